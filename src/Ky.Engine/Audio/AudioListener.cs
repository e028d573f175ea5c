using Ky.Engine.Core;

namespace Ky.Engine.Audio;

/// <summary>
/// The ears of the scene: 3D sources are heard from its position and facing. The first listener enabled (of those
/// still enabled) is the one heard through; without one, every source plays flat. <see cref="pause"/> and
/// <see cref="volume"/> apply to every source. Main thread only.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static bool s_pause;
    static float s_volume = 1f;

    internal int ListenerSlot = -1;

    /// <summary>
    /// Holds every source still, except those with <see cref="AudioSource.ignoreListenerPause"/>; turning it off lets
    /// them go on from where they were.
    /// </summary>
    public static bool pause
    {
        get => s_pause;
        set
        {
            EngineThread.Check(nameof(pause));
            if (s_pause == value)
                return;
            s_pause = value;
            AudioPlayback.ApplyRunStates();
        }
    }

    /// <summary>The gain on everything heard, from 0 to 1 (clamped).</summary>
    public static float volume
    {
        get => s_volume;
        set
        {
            EngineThread.Check(nameof(volume));
            s_volume = Mathf.Clamp01(value);
            AudioPlayback.ApplySettings();
        }
    }

    /// <summary>The listener heard through, if any.</summary>
    internal static AudioListener? Current => AudioPlayback.CurrentListener;

    internal static void Reset()
    {
        s_pause = false;
        s_volume = 1f;
    }

    protected override void OnEnable() => AudioPlayback.Add(this);

    protected override void OnDisable() => AudioPlayback.Remove(this);
}
