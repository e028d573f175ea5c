using System.Collections;
using BenchmarkDotNet.Attributes;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Tasks;

namespace Ky.Benchmarks;

/// <summary>
/// One engine frame over 10,000 enabled behaviours and 1,000 waiting frame tasks. Each benchmark
/// reports the time per behaviour (OperationsPerInvoke); the target is under 100 ns per behaviour and
/// frame. Behaviours without an Update override must cost nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    const int Behaviours = 10_000;
    const int WaitingTasks = 1_000;

    sealed class Mover : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    sealed class Idle : Behaviour
    {
    }

    sealed class TaskOwner : Behaviour
    {
        public IEnumerator Wait()
        {
            yield return new WaitForSeconds(1e9f);
        }
    }

    HeadlessHost? m_host;

    [Params(true, false)]
    public bool UpdateOverride { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new HeadlessHost(new Ky.Engine.Platform.ApplicationSettings { PersistentDataPath = Path.Combine(Path.GetTempPath(), "ky-bench") });
        for (var i = 0; i < Behaviours; i++)
        {
            var go = new GameObject($"b{i}");
            if (UpdateOverride)
                go.AddComponent<Mover>();
            else
                go.AddComponent<Idle>();
        }
        var owner = new GameObject("tasks").AddComponent<TaskOwner>();
        for (var i = 0; i < WaitingTasks; i++)
            owner.StartCoroutine(owner.Wait());
        m_host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(OperationsPerInvoke = Behaviours)]
    public void Frame() => m_host!.Step();
}
