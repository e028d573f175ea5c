using System.Diagnostics;
using Ky.Desktop.Audio;
using Ky.Engine.Assets;
using Ky.Engine.Audio;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;

namespace Ky.Desktop.Tests.Audio;

/// <summary>An engine host over a device from <see cref="DesktopAudio.Open"/>, and the warnings logged meanwhile.</summary>
public abstract class AudioHostStage : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-desktop-audio-").FullName;
    readonly List<string> m_warnings = new();
    EngineHost? m_host;
    IAudioDevice? m_ownedDevice;

    protected AudioHostStage()
    {
        Log.ConsoleLevel = LogLevel.Off;
        Log.MessageReceived += OnLog;
    }

    protected IReadOnlyList<string> Warnings => m_warnings;

    /// <summary>A temporary folder of the test's own.</summary>
    protected string Folder => m_folder;

    protected EngineHost Host => m_host ?? throw new InvalidOperationException($"Call {nameof(Start)} first.");

    /// <summary>
    /// Starts a host whose backend, headless but for its audio, plays through <paramref name="device"/> as the desktop
    /// backend's does; the device is disposed after the host when the stage <paramref name="owns"/> it. The package
    /// content is <paramref name="contentPath"/>, or the stage's folder.
    /// </summary>
    protected void Start(IAudioDevice device, bool owns, string? contentPath = null)
    {
        var backend = new HeadlessBackend();
        backend.Services.Set(device);
        m_ownedDevice = owns ? device : null;
        m_host = new EngineHost(backend, new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = contentPath ?? m_folder });
    }

    protected static AudioSource Source(string name, float seconds, int channels = 2, int frequency = 22050, bool loop = false)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.clip = AudioClip.FromEncoded(name, WavFixture.Tone(seconds, channels, frequency));
        source.loop = loop;
        return source;
    }

    /// <summary>
    /// Runs frames, each as long as it really took, until <paramref name="condition"/> holds; answers the real seconds
    /// that took. Playback through a real output goes at the speed of the clock, so no frame count bounds the wait.
    /// </summary>
    /// <exception cref="TimeoutException">It did not hold within <paramref name="maxSeconds"/>.</exception>
    protected double RunUntil(Func<bool> condition, double maxSeconds)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (!condition())
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now > maxSeconds)
                throw new TimeoutException($"The condition did not hold within {maxSeconds} s of real time.");
            Host.RunFrame((float)(now - last));
            last = now;
        }
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>Runs frames of real time for about <paramref name="seconds"/>.</summary>
    protected void RunFor(double seconds)
    {
        var clock = Stopwatch.StartNew();
        RunUntil(() => clock.Elapsed.TotalSeconds >= seconds, seconds + 10);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        m_host?.Dispose();
        m_ownedDevice?.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    void OnLog(string text, string stackTrace, LogType type)
    {
        if (type != LogType.Warning)
            return;
        lock (m_warnings)
            m_warnings.Add(text);
    }
}
