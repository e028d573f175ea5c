using BenchmarkDotNet.Running;
using Ky.Benchmarks;

if (args.Length > 0 && args[0] == "--lua-ratios")
    LuaRatios.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30);
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
