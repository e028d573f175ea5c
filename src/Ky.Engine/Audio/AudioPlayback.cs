using Ky.Engine.Hosting;

namespace Ky.Engine.Audio;

/// <summary>The enabled sources and listeners of the session, and the frame's audio step.</summary>
internal static class AudioPlayback
{
    static readonly Core.BehaviourList s_sources = new(static b => ref ((AudioSource)b).PlaybackSlot);
    static readonly Core.BehaviourList s_listeners = new(static b => ref ((AudioListener)b).ListenerSlot);

    /// <summary>The running backend's device.</summary>
    internal static IAudioDevice Device => (EngineHost.Current
        ?? throw new InvalidOperationException("Audio plays only while an EngineHost runs; start one (HeadlessHost in tests) first."))
        .Backend.Services.Get<IAudioDevice>();

    internal static AudioListener? CurrentListener
    {
        get
        {
            var count = s_listeners.BeginWalk();
            for (var i = 0; i < count; i++)
            {
                if (s_listeners[i] is AudioListener listener)
                    return listener;
            }
            return null;
        }
    }

    internal static void Add(AudioSource source) => s_sources.Add(source);

    internal static void Remove(AudioSource source) => s_sources.Remove(source);

    internal static void Add(AudioListener listener) => s_listeners.Add(listener);

    internal static void Remove(AudioListener listener) => s_listeners.Remove(listener);

    /// <summary>
    /// The audio step, early in the frame: the device advances its voices by the real time since the last frame,
    /// then every source sees whether its voice ended and follows the listener and its own position.
    /// </summary>
    internal static void RunFrame(IAudioDevice device, float unscaledDeltaSeconds)
    {
        device.Update(unscaledDeltaSeconds);
        var count = s_sources.BeginWalk();
        for (var i = 0; i < count; i++)
            (s_sources[i] as AudioSource)?.FollowDevice();
    }

    internal static void ApplyRunStates()
    {
        var count = s_sources.BeginWalk();
        for (var i = 0; i < count; i++)
            (s_sources[i] as AudioSource)?.ApplyRunState();
    }

    internal static void ApplySettings()
    {
        var count = s_sources.BeginWalk();
        for (var i = 0; i < count; i++)
            (s_sources[i] as AudioSource)?.ApplySettings();
    }

    internal static void Reset()
    {
        s_sources.Clear();
        s_listeners.Clear();
    }
}
