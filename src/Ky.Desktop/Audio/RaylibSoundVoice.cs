using Raylib_cs;

namespace Ky.Desktop.Audio;

/// <summary>
/// A voice of a clip held in memory: an alias of the clip's shared sound, so that several voices of one clip overlap
/// with their own settings. raylib's sounds neither loop nor tell their position, so the voice counts its time by the
/// frame time and its pitch, plays the clip again when it ends while looping, and starts part-way from a sound of
/// the rest of the clip.
/// </summary>
internal sealed class RaylibSoundVoice : RaylibVoice
{
    readonly Sound m_alias;
    Sound m_rest;
    bool m_onRest;
    double m_time;

    public RaylibSoundVoice(RaylibClipSound clip)
        : base(clip.Length)
    {
        Clip = clip;
        // Making an alias of an invalid sound crashes raylib.
        if (clip.IsValid)
            m_alias = Raylib.LoadSoundAlias(clip.Sound);
    }

    public RaylibClipSound Clip { get; }

    Sound Current => m_onRest ? m_rest : m_alias;

    public override void Dispose()
    {
        Raylib.StopSound(Current);
        FreeRest();
        if (m_alias.Stream.Buffer != IntPtr.Zero)
            Raylib.UnloadSoundAlias(m_alias);
    }

    protected override void StartNative(float seconds)
    {
        Raylib.StopSound(Current);
        FreeRest();
        if (seconds > 0f && Clip.IsValid)
        {
            m_rest = Clip.LoadFrom(seconds);
            m_onRest = m_rest.Stream.Buffer != IntPtr.Zero;
        }
        m_time = seconds;
        ApplyNative();
        Raylib.PlaySound(Current);
    }

    protected override void PauseNative() => Raylib.PauseSound(Current);

    protected override void ResumeNative() => Raylib.ResumeSound(Current);

    protected override void StopNative()
    {
        Raylib.StopSound(Current);
        FreeRest();
        m_time = 0;
    }

    protected override void ApplyNative()
    {
        var sound = Current;
        Raylib.SetSoundVolume(sound, Settings.Mute ? 0f : Settings.Volume);
        if (Settings.Pitch > 0f)
            Raylib.SetSoundPitch(sound, Settings.Pitch);
        Raylib.SetSoundPan(sound, RaylibPan.Of(Settings.Pan));
    }

    protected override float ReadTime() => (float)m_time;

    protected override bool Advance(float deltaSeconds)
    {
        m_time += Math.Max(0f, deltaSeconds) * Settings.Pitch;
        if (Raylib.IsSoundPlaying(Current))
            return true;
        if (!Settings.Loop || !Clip.IsValid)
            return false;
        FreeRest();
        m_time = m_time >= Length && Length > 0f ? m_time % Length : 0;
        ApplyNative();
        Raylib.PlaySound(m_alias);
        return true;
    }

    void FreeRest()
    {
        if (!m_onRest)
            return;
        Raylib.UnloadSound(m_rest);
        m_rest = default;
        m_onRest = false;
    }
}
