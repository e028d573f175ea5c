using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> at the position of its scene object. The source holds what the game asks for;
/// the host's <see cref="IAudioDevice"/> plays it through a voice that the source makes on its first
/// <see cref="Play"/> and frees when it is disabled, destroyed or given another clip.
/// <list type="bullet">
/// <item>A source that plays to the end of its clip (without <see cref="loop"/>) stops: <see cref="isPlaying"/> is false
/// from the audio step of that frame on, and <see cref="time"/> is 0.</item>
/// <item>Time runs in real time (not scaled by <see cref="Time.timeScale"/>), <see cref="pitch"/> times as fast.</item>
/// <item>While <see cref="AudioListener.pause"/> is on, every source holds still except those with
/// <see cref="ignoreListenerPause"/>; a held or <see cref="Pause"/>d source is not <see cref="isPlaying"/>.</item>
/// <item>The heard volume is <see cref="volume"/> times <see cref="AudioListener.volume"/>, and for a 3D source
/// (<see cref="spatialBlend"/> above 0) the fall-off with the distance to the listener.</item>
/// </list>
/// Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    const float MaxPitch = 3f;
    const int MaxPriority = 256;

    [SerializeField] AudioClip? m_clip;
    [SerializeField] AudioMixerGroup? m_outputAudioMixerGroup;
    [SerializeField] float m_volume = 1f;
    [SerializeField] float m_pitch = 1f;
    [SerializeField] bool m_loop;
    [SerializeField] bool m_mute;
    [SerializeField] bool m_playOnAwake = true;
    [SerializeField] bool m_ignoreListenerPause;
    [SerializeField] int m_priority = 128;
    [SerializeField] float m_spatialBlend;
    [SerializeField] float m_minDistance = 1f;
    [SerializeField] float m_maxDistance = 500f;

    int m_voice;
    IAudioDevice? m_device;
    SourceState m_state;
    bool m_voicePaused;
    float m_startTime;
    AudioVoiceSettings m_applied;
    Refusals m_warned;

    internal int PlaybackSlot = -1;

    /// <summary>The device's voice of this source; 0 while it has none.</summary>
    internal int Voice => m_voice;

    enum SourceState
    {
        Stopped,
        Playing,
        Paused,
    }

    [Flags]
    enum Refusals
    {
        NoClip = 1,
        ClipFailed = 2,
        Inactive = 4,
    }

    /// <summary>The clip played. Setting another clip stops the source.</summary>
    public AudioClip? clip
    {
        get
        {
            ThrowIfDestroyed();
            return m_clip;
        }
        set
        {
            ThrowIfDestroyed();
            if (ReferenceEquals(m_clip, value))
                return;
            ReleaseVoice();
            m_clip = value;
        }
    }

    /// <summary>The mixer group the sound is routed to. Ky mixes every source into one output, so this is kept for the game to read.</summary>
    public AudioMixerGroup? outputAudioMixerGroup
    {
        get
        {
            ThrowIfDestroyed();
            return m_outputAudioMixerGroup;
        }
        set
        {
            ThrowIfDestroyed();
            m_outputAudioMixerGroup = value;
        }
    }

    /// <summary>Gain from 0 to 1 (clamped).</summary>
    public float volume
    {
        get
        {
            ThrowIfDestroyed();
            return m_volume;
        }
        set
        {
            ThrowIfDestroyed();
            m_volume = Mathf.Clamp01(value);
            ApplySettings();
        }
    }

    /// <summary>Playback speed from 0 to 3 (clamped): time and tone go <c>pitch</c> times as fast; 0 holds the sound still.</summary>
    public float pitch
    {
        get
        {
            ThrowIfDestroyed();
            return m_pitch;
        }
        set
        {
            ThrowIfDestroyed();
            m_pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
            ApplySettings();
        }
    }

    /// <summary>Go on from the start at the end of the clip, instead of stopping.</summary>
    public bool loop
    {
        get
        {
            ThrowIfDestroyed();
            return m_loop;
        }
        set
        {
            ThrowIfDestroyed();
            m_loop = value;
            ApplySettings();
        }
    }

    /// <summary>Play silently; time and playing state go on as if heard.</summary>
    public bool mute
    {
        get
        {
            ThrowIfDestroyed();
            return m_mute;
        }
        set
        {
            ThrowIfDestroyed();
            m_mute = value;
            ApplySettings();
        }
    }

    /// <summary>Play (when there is a clip) each time the source is enabled on an active object. On by default.</summary>
    public bool playOnAwake
    {
        get
        {
            ThrowIfDestroyed();
            return m_playOnAwake;
        }
        set
        {
            ThrowIfDestroyed();
            m_playOnAwake = value;
        }
    }

    /// <summary>Keep playing while <see cref="AudioListener.pause"/> is on (music, interface sounds).</summary>
    public bool ignoreListenerPause
    {
        get
        {
            ThrowIfDestroyed();
            return m_ignoreListenerPause;
        }
        set
        {
            ThrowIfDestroyed();
            m_ignoreListenerPause = value;
            ApplyRunState();
        }
    }

    /// <summary>0 (most important) to 256 (clamped); 128 by default. Ky plays every source, so this is kept for the game to read.</summary>
    public int priority
    {
        get
        {
            ThrowIfDestroyed();
            return m_priority;
        }
        set
        {
            ThrowIfDestroyed();
            m_priority = Math.Clamp(value, 0, MaxPriority);
        }
    }

    /// <summary>0 plays the sound flat (2D), 1 places it at the source's position relative to the listener (3D); clamped.</summary>
    public float spatialBlend
    {
        get
        {
            ThrowIfDestroyed();
            return m_spatialBlend;
        }
        set
        {
            ThrowIfDestroyed();
            m_spatialBlend = Mathf.Clamp01(value);
            ApplySettings();
        }
    }

    /// <summary>Within this distance of the listener a 3D sound is at full volume; beyond it the volume falls as minDistance / distance.</summary>
    public float minDistance
    {
        get
        {
            ThrowIfDestroyed();
            return m_minDistance;
        }
        set
        {
            ThrowIfDestroyed();
            m_minDistance = Math.Max(0f, value);
            m_maxDistance = Math.Max(m_maxDistance, m_minDistance);
            ApplySettings();
        }
    }

    /// <summary>Beyond this distance a 3D sound falls no further.</summary>
    public float maxDistance
    {
        get
        {
            ThrowIfDestroyed();
            return m_maxDistance;
        }
        set
        {
            ThrowIfDestroyed();
            m_maxDistance = Math.Max(value, m_minDistance);
            ApplySettings();
        }
    }

    /// <summary>
    /// Whether the clip is being heard: played, not ended, not <see cref="Pause"/>d and not held by the listener's pause.
    /// An ending is seen at the audio step of a frame and holds for the rest of it.
    /// </summary>
    public bool isPlaying
    {
        get
        {
            ThrowIfDestroyed();
            return m_state == SourceState.Playing && !IsHeld;
        }
    }

    /// <summary>
    /// Seconds into the clip. While stopped it reads 0, or the time set since, where the next <see cref="Play"/> starts.
    /// Setting it moves a playing or paused source; values past the clip's length go to its end.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not a number.</exception>
    public float time
    {
        get
        {
            ThrowIfDestroyed();
            return m_state == SourceState.Stopped ? m_startTime : m_device!.GetTime(m_voice);
        }
        set
        {
            ThrowIfDestroyed();
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(time)} is a number of seconds of at least 0.");
            var clamped = Object.IsAlive(m_clip) ? Math.Min(value, m_clip.length) : value;
            if (m_state == SourceState.Stopped)
                m_startTime = clamped;
            else
                m_device!.SetTime(m_voice, clamped);
        }
    }

    /// <summary>
    /// Plays the clip from the start (or from the <see cref="time"/> set while stopped), restarting it if it played.
    /// Without a living clip, with a clip whose samples failed to decode, or on a source that is disabled or on an
    /// inactive object, nothing plays and a warning says why (once per source and cause).
    /// </summary>
    public void Play()
    {
        ThrowIfDestroyed();
        EngineThread.Check(nameof(Play));
        if (!CanPlay())
            return;
        if (m_voice == 0)
        {
            m_device = AudioPlayback.Device;
            m_voice = m_device.CreateVoice(m_clip!);
            m_applied = AudioVoiceSettings.Default;
        }
        ApplySettings();
        m_device!.Play(m_voice, m_startTime);
        m_startTime = 0f;
        m_state = SourceState.Playing;
        m_voicePaused = false;
        ApplyRunState();
    }

    /// <summary>Stops the clip and goes back to its start.</summary>
    public void Stop()
    {
        ThrowIfDestroyed();
        EngineThread.Check(nameof(Stop));
        m_startTime = 0f;
        if (m_state == SourceState.Stopped)
            return;
        m_device!.Stop(m_voice);
        m_state = SourceState.Stopped;
        m_voicePaused = false;
    }

    /// <summary>Holds a playing clip where it is, until <see cref="UnPause"/> (or <see cref="Play"/>, which starts again).</summary>
    public void Pause()
    {
        ThrowIfDestroyed();
        EngineThread.Check(nameof(Pause));
        if (m_state != SourceState.Playing)
            return;
        m_state = SourceState.Paused;
        ApplyRunState();
    }

    /// <summary>Goes on with a paused clip from where it was held.</summary>
    public void UnPause()
    {
        ThrowIfDestroyed();
        EngineThread.Check(nameof(UnPause));
        if (m_state != SourceState.Paused)
            return;
        m_state = SourceState.Playing;
        ApplyRunState();
    }

    protected override void OnEnable()
    {
        AudioPlayback.Add(this);
        if (m_playOnAwake && Object.IsAlive(m_clip))
            Play();
    }

    protected override void OnDisable()
    {
        ReleaseVoice();
        AudioPlayback.Remove(this);
    }

    bool IsHeld => AudioListener.pause && !m_ignoreListenerPause;

    /// <summary>The audio step, after the device's update: sees an ending, a clip destroyed, and the source or listener moved.</summary>
    internal void FollowDevice()
    {
        if (m_voice == 0)
            return;
        if (!Object.IsAlive(m_clip))
        {
            ReleaseVoice();
            return;
        }
        if (m_state == SourceState.Playing && !m_voicePaused && !m_device!.IsPlaying(m_voice))
            m_state = SourceState.Stopped;
        ApplySettings();
    }

    /// <summary>Pauses or resumes the voice to match the source's state and the listener's pause.</summary>
    internal void ApplyRunState()
    {
        if (m_voice == 0 || m_state == SourceState.Stopped)
            return;
        var paused = m_state == SourceState.Paused || IsHeld;
        if (paused == m_voicePaused)
            return;
        m_voicePaused = paused;
        if (paused)
            m_device!.Pause(m_voice);
        else
            m_device!.Resume(m_voice);
    }

    /// <summary>Hands the device the settings as heard now, when they changed.</summary>
    internal void ApplySettings()
    {
        if (m_voice == 0)
            return;
        var (gain, pan) = Spatialize();
        var settings = new AudioVoiceSettings(m_volume * AudioListener.volume * gain, m_pitch, pan, m_loop, m_mute);
        if (settings == m_applied)
            return;
        m_applied = settings;
        m_device!.SetVoice(m_voice, settings);
    }

    bool CanPlay()
    {
        if (!Object.IsAlive(m_clip))
            return Refuse(Refusals.NoClip, $"The AudioSource on '{Owner.RawName}' has no audio clip to play.");
        if (m_clip.loadState == AudioDataLoadState.Failed)
            return Refuse(Refusals.ClipFailed, $"The AudioSource on '{Owner.RawName}' cannot play the audio clip '{m_clip.name}': its samples could not be decoded.");
        if (!isActiveAndEnabled)
            return Refuse(Refusals.Inactive, $"The AudioSource on '{Owner.RawName}' cannot play while it is disabled or its object is inactive.");
        return true;
    }

    bool Refuse(Refusals cause, string warning)
    {
        if ((m_warned & cause) == 0)
        {
            m_warned |= cause;
            Log.Warning(warning, this);
        }
        return false;
    }

    /// <summary>
    /// The distance gain and the pan of a 3D source, blended with the flat sound by <see cref="spatialBlend"/>.
    /// Without a listener, sources play flat.
    /// </summary>
    (float Gain, float Pan) Spatialize()
    {
        if (m_spatialBlend <= 0f || AudioListener.Current is not { } listener)
            return (1f, 0f);
        var ears = listener.transform;
        var offset = transform.position - ears.position;
        var distance = offset.magnitude;
        var gain = distance <= m_minDistance ? 1f : m_minDistance / Math.Min(distance, m_maxDistance);
        var side = distance > 0f ? (Quaternion.Inverse(ears.rotation) * offset).x / distance : 0f;
        return (Mathf.Lerp(1f, gain, m_spatialBlend), side * m_spatialBlend);
    }

    void ReleaseVoice()
    {
        if (m_voice == 0)
            return;
        m_device!.DestroyVoice(m_voice);
        m_voice = 0;
        m_device = null;
        m_state = SourceState.Stopped;
        m_voicePaused = false;
        m_startTime = 0f;
    }
}
