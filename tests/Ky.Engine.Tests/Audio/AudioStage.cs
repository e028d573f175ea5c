using Ky.Engine.Assets;
using Ky.Engine.Audio;
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Audio;

/// <summary>A headless host with clips of known length and sources to play them.</summary>
public abstract class AudioStage : EngineFixture
{
    protected const float Frame = 1f / 60f;

    /// <summary>The host's silent device, to look at the voices the sources made.</summary>
    protected HeadlessAudioDevice Device => (HeadlessAudioDevice)Host.Backend.Services.Get<IAudioDevice>();

    /// <summary>A silent clip of exactly <paramref name="seconds"/> (at 1000 samples a second).</summary>
    protected static AudioClip Clip(float seconds, string name = "clip") => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    protected static AudioSource Source(string name, AudioClip? clip, bool loop = false)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    /// <summary>Steps whole frames of 1/60 s for <paramref name="seconds"/>.</summary>
    protected void Run(float seconds) => Host.Step((int)MathF.Round(seconds * 60f), Frame);
}
