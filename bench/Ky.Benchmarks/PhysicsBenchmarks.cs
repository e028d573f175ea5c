using BenchmarkDotNet.Attributes;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Physics;
using Ky.Engine.Platform;

namespace Ky.Benchmarks;

/// <summary>
/// One frame of one fixed step with <see cref="Colliders"/> 2D colliders spread over a 200 × 200 area, a
/// third of them on dynamic bodies that drift, every one with a behaviour that counts its trigger calls.
/// The time is per frame; the sort-and-sweep broad phase keeps it close to linear in the collider count.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    sealed class Counter : Behaviour
    {
        public int Calls;

        protected override void OnTriggerEnter2D(Collider2D other) => Calls++;
        protected override void OnTriggerStay2D(Collider2D other) => Calls++;
        protected override void OnTriggerExit2D(Collider2D other) => Calls++;
    }

    HeadlessHost? m_host;

    [Params(250, 1000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(Path.GetTempPath(), "ky-bench") });
        Physics2D.gravity = Vector2.zero;
        var random = new System.Random(5);
        for (var i = 0; i < Colliders; i++)
        {
            var go = new GameObject($"c{i}");
            go.transform.position = new Vector3((float)random.NextDouble() * 200f, (float)random.NextDouble() * 200f, 0f);
            var collider = i % 2 == 0 ? (Collider2D)go.AddComponent<BoxCollider2D>() : go.AddComponent<CircleCollider2D>();
            collider.isTrigger = true;
            if (i % 3 == 0)
                go.AddComponent<Rigidbody2D>().velocity = new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            go.AddComponent<Counter>();
        }
        m_host.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark]
    public void FixedStep() => m_host!.Step(0.02f);
}
