using System.Diagnostics;
using System.Globalization;

namespace Ky.Benchmarks;

/// <summary>
/// The start-up benchmark's two programs taken in turns, the client then the demo, round after round: on this shared
/// machine the load of other work drifts over a run, and BenchmarkDotNet times every run of one program before the
/// other's, so its ratio moves by a tenth from run to run. Prints the median times and the median of the per-round
/// ratios. Run with <c>xvfb-run -a bench/run --start-up [rounds]</c>.
/// </summary>
public static class StartUpTurns
{
    const int WarmUpRounds = 3;

    public static void Run(int rounds)
    {
        var benchmark = new StartUpBenchmarks();
        benchmark.Setup();
        try
        {
            var client = new List<double>();
            var demo = new List<double>();
            var clock = new Stopwatch();
            for (var round = 0; round < WarmUpRounds + rounds; round++)
            {
                clock.Restart();
                benchmark.ClientFirstFrame();
                var clientTime = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                benchmark.DemoToMain();
                var demoTime = clock.Elapsed.TotalMilliseconds;
                benchmark.EndProcess();
                if (round < WarmUpRounds)
                    continue;
                client.Add(clientTime);
                demo.Add(demoTime);
            }
            var ratios = client.Zip(demo, (c, d) => d / c).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{rounds} rounds: the client to its first frame {Statistics.Median(client):F0} ms, the launcher to Lua's main {Statistics.Median(demo):F0} ms; median ratio {Statistics.Median(ratios):F2} (target 1.5)"));
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
