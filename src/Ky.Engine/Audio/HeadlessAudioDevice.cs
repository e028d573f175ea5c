using Ky.Engine.Assets;

namespace Ky.Engine.Audio;

/// <summary>
/// The audio device without sound: each voice keeps the time its clip would have played, by the real frame time the
/// engine hands to <see cref="Update"/> times the voice's pitch, and stops when the clip's length has passed (or goes
/// on from the start when it loops). So audio logic runs, and is tested, exactly as with a sound card, only silent.
/// Main thread only.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    // Frame lengths that add up to a clip's length in decimal (60 frames of 1/60 s for 1 s) reach it despite rounding.
    const double EndSlack = 1e-6;

    readonly Dictionary<int, Voice> m_voices = new();
    int m_lastVoice;

    /// <summary>Voices made and not yet destroyed.</summary>
    public int VoiceCount => m_voices.Count;

    /// <summary>The settings a voice was last given.</summary>
    public AudioVoiceSettings GetSettings(int voice) => Find(voice).Settings;

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        m_voices.Add(++m_lastVoice, new Voice(clip.length));
        return m_lastVoice;
    }

    public void DestroyVoice(int voice) => m_voices.Remove(voice);

    public void SetVoice(int voice, in AudioVoiceSettings settings) => Find(voice).Settings = settings;

    public void Play(int voice, float seconds)
    {
        var found = Find(voice);
        found.Time = Math.Clamp(seconds, 0f, found.Length);
        found.State = VoiceState.Running;
    }

    public void Pause(int voice)
    {
        var found = Find(voice);
        if (found.State == VoiceState.Running)
            found.State = VoiceState.Paused;
    }

    public void Resume(int voice)
    {
        var found = Find(voice);
        if (found.State == VoiceState.Paused)
            found.State = VoiceState.Running;
    }

    public void Stop(int voice)
    {
        var found = Find(voice);
        found.State = VoiceState.Stopped;
        found.Time = 0;
    }

    public void SetTime(int voice, float seconds)
    {
        var found = Find(voice);
        if (found.State != VoiceState.Stopped)
            found.Time = Math.Clamp(seconds, 0f, found.Length);
    }

    public bool IsPlaying(int voice) => Find(voice).State == VoiceState.Running;

    public float GetTime(int voice) => (float)Find(voice).Time;

    public void Update(float unscaledDeltaSeconds)
    {
        foreach (var voice in m_voices.Values)
        {
            if (voice.State == VoiceState.Running)
                voice.Advance(Math.Max(0f, unscaledDeltaSeconds) * voice.Settings.Pitch);
        }
    }

    public void Dispose() => m_voices.Clear();

    Voice Find(int voice) => m_voices.TryGetValue(voice, out var found)
        ? found
        : throw new ArgumentException($"The audio device has no voice {voice}; it was destroyed or never made.", nameof(voice));

    enum VoiceState
    {
        Stopped,
        Running,
        Paused,
    }

    sealed class Voice(float length)
    {
        public double Length { get; } = length;

        public VoiceState State { get; set; }

        public double Time { get; set; }

        public AudioVoiceSettings Settings { get; set; } = AudioVoiceSettings.Default;

        public void Advance(double seconds)
        {
            Time += seconds;
            if (Time + EndSlack < Length)
                return;
            if (Settings.Loop && Length > 0)
            {
                Time %= Length;
                if (Time + EndSlack >= Length)
                    Time = 0;
                return;
            }
            State = VoiceState.Stopped;
            Time = 0;
        }
    }
}
