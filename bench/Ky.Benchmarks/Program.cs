using BenchmarkDotNet.Running;
using Ky.Benchmarks;

// "fps" measures frames per second in a real window ("tilemap-fps" for a large tile map), "--lua-ratios [rounds]"
// takes the Lua calls in turns in one process, "--lua-memory [grids]" shows the peak memory of C# objects that Lua
// drops, "--net-load [clients] [seconds]" loads the demo game server, "--start-up [rounds]" times the client's and the
// demo's starts in turns; everything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "fps")
    return WindowFps.Run(args[1..]);
if (args.Length > 0 && args[0] == "tilemap-fps")
    return TileMapFps.Run(args[1..]);
if (args.Length > 0 && args[0] == "--lua-memory")
    return LuaMemory.Run(args[1..]);
if (args.Length > 0 && args[0] == "--net-load")
    return NetLoad.Run(args[1..]);
if (args.Length > 0 && args[0] == "--start-up")
{
    StartUpTurns.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20);
    return 0;
}
if (args.Length > 0 && args[0] == "--lua-ratios")
{
    LuaRatios.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30);
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
