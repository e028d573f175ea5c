using BenchmarkDotNet.Attributes;
using Ky.Audio;
using Ky.ContentBuilder;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Resources;

namespace Ky.Benchmarks;

/// <summary>
/// One headless frame while the sound manager plays its most sounds, 17 looping ones, and cross-fades the demo's two
/// music tracks (the old one fading out, the new one fading in), against an empty frame (the baseline). The
/// difference is the manager's cost per frame, its sources' audio step included. Target: under 20 µs.
/// </summary>
[MemoryDiagnoser]
public class SoundManagerBenchmarks
{
    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    readonly string m_folder = Path.Combine(Path.GetTempPath(), "ky-bench-sound");
    HeadlessHost? m_host;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(m_folder, "data") });
        m_host.Step();
    }

    [GlobalSetup(Target = nameof(SoundsAndCrossFade))]
    public void SetupSounds()
    {
        Log.ConsoleLevel = LogLevel.Off;
        var package = new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = BenchFiles.DemoContentFolder(), Output = Path.Combine(m_folder, "content") })
            .Build().PackageFolder;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(m_folder, "data"), ContentPath = package });
        var manifest = AssetBundleManager.Initialize(PackageContent.ManifestName);
        StepUntil(manifest.IsDone);
        var manager = SoundManager.Instance!;
        // Fades that never end within the run keep both tracks changing volume every frame.
        manager.GetSettings().MusicFadeTime = 1e9f;
        SoundManager.PlayMusic("calm");
        StepUntil(() => manager.Music is not null);
        SoundManager.PlayMusic("adventure");
        StepUntil(() => manager.Music is not null);
        var loop = AudioClip.Create("loop", 22050, 1, 22050);
        for (var i = 0; i < SoundManager.MaxSounds; i++)
            SoundManager.PlaySound(loop)!.SetLooped(true);
        if (manager.Sounds.Count != SoundManager.MaxSounds || manager.MusicFadingsOut.Count != 1 || !manager.Music!.FadingIn)
            throw new InvalidOperationException("The sound manager is not playing 17 sounds and a cross-fade.");
        m_host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => m_host!.Step();

    [Benchmark]
    public void SoundsAndCrossFade() => m_host!.Step();

    void StepUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > s_patience)
                throw new TimeoutException("The demo content's bundles did not open.");
            m_host!.Step();
        }
    }
}
