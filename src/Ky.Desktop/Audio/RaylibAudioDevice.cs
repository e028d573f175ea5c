using Ky.Engine.Assets;
using Ky.Engine.Audio;
using Raylib_cs;

namespace Ky.Desktop.Audio;

/// <summary>
/// Plays voices through raylib's audio device, which <see cref="DesktopAudio.Open"/> has opened. Clips up to
/// <see cref="StreamingThreshold"/> seconds play from memory as sounds, from the samples the engine decodes (a clip
/// not yet loaded is loaded for it), one copy per clip however many voices play it; longer ones made from a file
/// stream from that file as music, each voice its own stream. Disposing it frees every voice and closes raylib's audio device. Main thread only,
/// like every raylib call.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this many seconds are streamed rather than decoded whole.</summary>
    public const float StreamingThreshold = 10f;

    readonly Dictionary<int, RaylibVoice> m_voices = new();
    readonly Dictionary<AudioClip, RaylibClipSound> m_sounds = new(ReferenceEqualityComparer.Instance);
    int m_lastVoice;
    bool m_disposed;

    internal RaylibAudioDevice()
    {
    }

    internal int VoiceCount => m_voices.Count;

    /// <summary>Clips held in memory for the sound voices that play them.</summary>
    internal int SharedSoundCount => m_sounds.Count;

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        RaylibVoice voice = IsStreamed(clip) ? new RaylibMusicVoice(clip) : new RaylibSoundVoice(Share(clip));
        m_voices.Add(++m_lastVoice, voice);
        return m_lastVoice;
    }

    public void DestroyVoice(int voice)
    {
        if (!m_voices.Remove(voice, out var found))
            return;
        found.Dispose();
        if (found is RaylibSoundVoice { Clip: var shared } && --shared.Users == 0)
        {
            m_sounds.Remove(shared.Clip);
            shared.Dispose();
        }
    }

    public void SetVoice(int voice, in AudioVoiceSettings settings) => Find(voice).Apply(settings);

    public void Play(int voice, float seconds) => Find(voice).Play(seconds);

    public void Pause(int voice) => Find(voice).Pause();

    public void Resume(int voice) => Find(voice).Resume();

    public void Stop(int voice) => Find(voice).Stop();

    public void SetTime(int voice, float seconds) => Find(voice).SetTime(seconds);

    public bool IsPlaying(int voice) => Find(voice).IsPlaying;

    public float GetTime(int voice) => Find(voice).Time;

    public void Update(float unscaledDeltaSeconds)
    {
        foreach (var voice in m_voices.Values)
            voice.Update(unscaledDeltaSeconds);
    }

    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        foreach (var voice in m_voices.Values)
            voice.Dispose();
        m_voices.Clear();
        foreach (var sound in m_sounds.Values)
            sound.Dispose();
        m_sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    static bool IsStreamed(AudioClip clip) =>
        clip.length > StreamingThreshold && clip.Encoding != AudioClipEncoding.Pcm && !clip.EncodedData.IsEmpty;

    RaylibClipSound Share(AudioClip clip)
    {
        if (!m_sounds.TryGetValue(clip, out var shared))
        {
            shared = new RaylibClipSound(clip);
            m_sounds.Add(clip, shared);
        }
        shared.Users++;
        return shared;
    }

    RaylibVoice Find(int voice) => m_voices.TryGetValue(voice, out var found)
        ? found
        : throw new ArgumentException($"The audio device has no voice {voice}; it was destroyed or never made.", nameof(voice));
}
