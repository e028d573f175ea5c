using Ky.Engine.Audio;

namespace Ky.Desktop.Audio;

/// <summary>
/// One voice of the raylib device: the stopped / running / paused state the engine asked for, kept apart from what
/// raylib is told, since raylib also has to hold a voice still when its pitch is 0 (it refuses that pitch).
/// </summary>
internal abstract class RaylibVoice : IDisposable
{
    VoiceState m_state;
    bool m_held;

    protected RaylibVoice(float length) => Length = length;

    enum VoiceState
    {
        Stopped,
        Running,
        Paused,
    }

    public bool IsPlaying => m_state == VoiceState.Running;

    public float Time => m_state == VoiceState.Stopped ? 0f : Math.Clamp(ReadTime(), 0f, Length);

    protected float Length { get; }

    protected AudioVoiceSettings Settings { get; private set; } = AudioVoiceSettings.Default;

    bool ShouldHold => m_state == VoiceState.Paused || (m_state == VoiceState.Running && Settings.Pitch <= 0f);

    public void Apply(in AudioVoiceSettings settings)
    {
        Settings = settings;
        ApplyNative();
        SyncHold();
    }

    public void Play(float seconds)
    {
        m_state = VoiceState.Running;
        Start(seconds);
    }

    public void Pause()
    {
        if (m_state != VoiceState.Running)
            return;
        m_state = VoiceState.Paused;
        SyncHold();
    }

    public void Resume()
    {
        if (m_state != VoiceState.Paused)
            return;
        m_state = VoiceState.Running;
        SyncHold();
    }

    public void Stop()
    {
        m_state = VoiceState.Stopped;
        m_held = false;
        StopNative();
    }

    public void SetTime(float seconds)
    {
        if (m_state != VoiceState.Stopped)
            Start(seconds);
    }

    public void Update(float deltaSeconds)
    {
        if (m_state == VoiceState.Running && !m_held && !Advance(deltaSeconds))
            Stop();
    }

    public abstract void Dispose();

    /// <summary>Plays from <paramref name="seconds"/> into the clip, from wherever the voice was.</summary>
    protected abstract void StartNative(float seconds);

    protected abstract void PauseNative();

    protected abstract void ResumeNative();

    protected abstract void StopNative();

    /// <summary>Hands <see cref="Settings"/> to raylib.</summary>
    protected abstract void ApplyNative();

    protected abstract float ReadTime();

    /// <summary>The frame's update of a running voice; false once it has ended.</summary>
    protected abstract bool Advance(float deltaSeconds);

    void Start(float seconds)
    {
        m_held = false;
        StartNative(Math.Clamp(seconds, 0f, Length));
        SyncHold();
    }

    void SyncHold()
    {
        var hold = ShouldHold;
        if (hold == m_held)
            return;
        m_held = hold;
        if (hold)
            PauseNative();
        else
            ResumeNative();
    }
}
