using System.Collections;
using BenchmarkDotNet.Attributes;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Tasks;

namespace Ky.Benchmarks;

/// <summary>
/// One engine frame with 1,000 waiting frame tasks, and 10,000 behaviours that override Update, or
/// 10,000 that do not, or none (the baseline). Times are per frame divided by 10,000, so
/// (UpdatingBehaviours − EmptyScene) is the cost of one behaviour's Update per frame (target: under
/// 100 ns), and IdleBehaviours at a ratio of 1.00 shows that behaviours without Update cost nothing.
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

    [GlobalSetup(Target = nameof(EmptyScene))]
    public void SetupEmpty() => Setup(null);

    [GlobalSetup(Target = nameof(IdleBehaviours))]
    public void SetupIdle() => Setup(typeof(Idle));

    [GlobalSetup(Target = nameof(UpdatingBehaviours))]
    public void SetupUpdating() => Setup(typeof(Mover));

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Behaviours)]
    public void EmptyScene() => m_host!.Step();

    [Benchmark(OperationsPerInvoke = Behaviours)]
    public void IdleBehaviours() => m_host!.Step();

    [Benchmark(OperationsPerInvoke = Behaviours)]
    public void UpdatingBehaviours() => m_host!.Step();

    void Setup(Type? behaviour)
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(Path.GetTempPath(), "ky-bench") });
        if (behaviour is not null)
        {
            for (var i = 0; i < Behaviours; i++)
                new GameObject($"b{i}").AddComponent(behaviour);
        }
        var owner = new GameObject("tasks").AddComponent<TaskOwner>();
        for (var i = 0; i < WaitingTasks; i++)
            owner.StartCoroutine(owner.Wait());
        m_host.Step();
    }
}
