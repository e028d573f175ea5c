using System.Diagnostics;
using System.Globalization;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Benchmarks;

/// <summary>
/// What C# memory that Lua holds does to the process: a Lua loop makes 500 × 500 path grids (about 14 MB of
/// C# objects each, 56 bytes of Lua userdata) and drops each at once, with no <c>collectgarbage</c> call.
/// Prints the process's peak working set, the managed heap and the Lua heap at every tenth grid.
/// Usage: bench/run --lua-memory [grids]
/// </summary>
internal static class LuaMemory
{
    const int Side = 500;

    internal static int Run(string[] args)
    {
        var grids = 40;
        if (args.Length > 1 || (args.Length == 1 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out grids) || grids < 1)))
        {
            Console.Error.WriteLine("Usage: bench/run --lua-memory [grids], grids a whole number from 1 (40 by default)");
            return 2;
        }
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        var peakBefore = PeakWorkingSetMb();
        Console.WriteLine($"{grids} dropped {Side} × {Side} AStarGrid objects from one Lua loop; peak working set at start {peakBefore:0} MB");
        Console.WriteLine($"| {"grids",5} | {"peak working set MB",19} | {"managed heap MB",15} | {"Lua heap KB",11} |");
        Console.WriteLine($"|{new string('-', 7)}|{new string('-', 21)}|{new string('-', 17)}|{new string('-', 13)}|");
        var make = (LuaFunction)lua.DoString($"return function(n) for i = 1, n do local grid = AStarGrid.New({Side}, {Side}, nil) end return collectgarbage('count') end")[0]!;
        const int Step = 10;
        for (var made = 0; made < grids; made += Step)
        {
            var count = Math.Min(Step, grids - made);
            var luaKb = Convert.ToDouble(make.Call(count)[0], CultureInfo.InvariantCulture);
            Console.WriteLine($"| {made + count,5} | {PeakWorkingSetMb(),19:0} | {GC.GetTotalMemory(false) / 1048576.0,15:0} | {luaKb,11:0} |");
        }
        return 0;
    }

    static double PeakWorkingSetMb()
    {
        using var process = Process.GetCurrentProcess();
        return process.PeakWorkingSet64 / 1048576.0;
    }
}
