using Ky.Audio;
using Ky.Engine.Core;
using Ky.Engine.Tests.Net;
using Ky.Resources;

namespace Ky.Client.Tests.Audio;

/// <summary>A headless session over a package of <see cref="SoundContent"/> with the bundle manifest open, and the log lines it wrote.</summary>
sealed class SoundStage : IDisposable
{
    public const float Frame = 1f / 60f;

    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    readonly List<(LogType Type, string Text)> m_log = [];

    public SoundStage(string packageFolder)
    {
        Session = new ClientSession(contentFrom: packageFolder);
        Log.MessageReceived += Record;
        var manifest = AssetBundleManager.Initialize(PackageContent.ManifestName);
        Session.Host.StepUntil(manifest.IsDone, s_patience);
    }

    public ClientSession Session { get; }

    public IReadOnlyList<(LogType Type, string Text)> Logged => m_log;

    /// <summary>The manager, made now if there is none, with its two preloaded clips in.</summary>
    public SoundManager Manager()
    {
        var manager = SoundManager.Instance!;
        StepUntil(() => manager.PreloadedClips.Count >= 2);
        return manager;
    }

    public void Step(int frames = 1, float seconds = Frame) => Session.Host.Step(frames, seconds);

    /// <summary>Steps frames of 1/60 s until the condition holds; bundles open on a worker, so real time bounds the wait.</summary>
    public void StepUntil(Func<bool> condition) => Session.Host.StepUntil(condition, s_patience);

    public bool LoggedText(string text) => m_log.Exists(line => line.Text == text);

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        Session.Dispose();
    }

    void Record(string text, string stackTrace, LogType type) => m_log.Add((type, text));
}
