using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Ky.Benchmarks;

/// <summary>
/// The Lua benchmarks in one process, taken in turns round after round, so that every ratio compares
/// calls measured seconds apart on the same warm process: BenchmarkDotNet runs each benchmark in its
/// own process, and on this noisy machine the ratios of separate processes drift by a third. Prints the
/// median time per call and the medians of the per-round ratios to the raw function, to NLua, and, for
/// an overload set, to the single method of the same shape.
/// Run with <c>bench/run --lua-ratios [rounds]</c>.
/// </summary>
public static class LuaRatios
{
    const int WarmUpRounds = 5;

    public static void Run(int rounds)
    {
        var benchmarks = new LuaBenchmarks();
        benchmarks.Setup();
        try
        {
            var cases = typeof(LuaBenchmarks).GetMethods()
                .Where(m => m.IsDefined(typeof(BenchmarkAttribute)))
                .Select(m => (m.Name, Run: m.CreateDelegate<Action>(benchmarks), Calls: m.GetCustomAttribute<BenchmarkAttribute>()!.OperationsPerInvoke))
                .ToArray();
            var times = cases.ToDictionary(c => c.Name, _ => new List<double>());
            var stopwatch = new Stopwatch();
            for (var round = 0; round < WarmUpRounds + rounds; round++)
            {
                foreach (var (name, run, calls) in cases)
                {
                    stopwatch.Restart();
                    run();
                    stopwatch.Stop();
                    if (round >= WarmUpRounds)
                        times[name].Add(stopwatch.Elapsed.TotalNanoseconds / calls);
                }
            }

            var raw = times[nameof(LuaBenchmarks.RawKeraLuaFunction)];
            Console.WriteLine($"{rounds} rounds, medians of the per-round values");
            Console.WriteLine($"| {"Call",-34} | {"ns/call",8} | {"x raw",6} | {"NLua / Ky",9} | {"x single",8} |");
            Console.WriteLine($"|{new string('-', 36)}|{new string('-', 10)}|{new string('-', 8)}|{new string('-', 11)}|{new string('-', 10)}|");
            foreach (var (name, _, _) in cases)
            {
                var own = times[name];
                var nlua = NLuaCounterpart(name) is { } other && times.TryGetValue(other, out var found) ? found : null;
                var versusNLua = nlua is null ? "" : Statistics.Median(own.Select((t, i) => nlua[i] / t)).ToString("0.00", CultureInfo.InvariantCulture);
                var single = SingleCounterpart(name) is { } shape ? times[shape] : null;
                var versusSingle = single is null ? "" : Statistics.Median(own.Select((t, i) => t / single[i])).ToString("0.00", CultureInfo.InvariantCulture);
                Console.WriteLine($"| {name,-34} | {Statistics.Median(own),8:0.0} | {Statistics.Median(own.Select((t, i) => t / raw[i])),6:0.00} | {versusNLua,9} | {versusSingle,8} |");
            }
        }
        finally
        {
            benchmarks.Cleanup();
        }
    }

    /// <summary>The NLua benchmark of the same member: KyPropertyRead against NLuaPropertyRead.</summary>
    static string? NLuaCounterpart(string name) =>
        name.StartsWith("Ky", StringComparison.Ordinal) ? "NLua" + name[2..] : null;

    /// <summary>The single method that an overload set's benchmark is set against.</summary>
    static string? SingleCounterpart(string name) =>
        name.StartsWith("KyOverloaded", StringComparison.Ordinal) ? nameof(LuaBenchmarks.KyStaticTwoArguments) : null;
}
