using BenchmarkDotNet.Attributes;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Resources;

namespace Ky.Benchmarks;

/// <summary>
/// One spawn and one recycle of a pooled copy (a template with two children and a behaviour, and a plain empty
/// object), against switching one such object on and off with SetActive (the baseline). Target: a pair within 3× of
/// the baseline, allocating nothing.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    const string Bundle = "fx/effects.u3d";
    const string Asset = "Spark";

    sealed class Effect : Behaviour
    {
    }

    // Stands for the resource facade: only the first spawn of the benchmark makes a copy.
    sealed class MadeTemplates : IPoolTemplateSource
    {
        public GameObject? InstantiateGameObjectLoad(string assetBundleName, string assetName) => MakeEffect();

        public void SetAssetBundleUnLoad(string assetBundleName)
        {
        }
    }

    HeadlessHost? m_host;
    GameObject? m_toggled;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(Path.GetTempPath(), "ky-bench") });
        ObjectPool.TemplateSource = new MadeTemplates();
        m_toggled = MakeEffect();
        ObjectPool.Recycle(ObjectPool.Spawn(Bundle, Asset));
        ObjectPool.Recycle(ObjectPool.Spawn());
        m_host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(Baseline = true)]
    public void SetActiveOnAndOff()
    {
        m_toggled!.SetActive(true);
        m_toggled.SetActive(false);
    }

    [Benchmark]
    public void SpawnAndRecycleACopy() => ObjectPool.Recycle(ObjectPool.Spawn(Bundle, Asset));

    [Benchmark]
    public void SpawnAndRecycleAnEmptyObject() => ObjectPool.Recycle(ObjectPool.Spawn());

    static GameObject MakeEffect()
    {
        var effect = new GameObject(Asset, typeof(Effect));
        new GameObject("Glow").transform.SetParent(effect.transform, false);
        new GameObject("Trail").transform.SetParent(effect.transform, false);
        return effect;
    }
}
