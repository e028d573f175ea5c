namespace Ky.Engine.Audio;

/// <summary>
/// How a voice sounds, as the engine works it out from its source, the listener and their positions.
/// </summary>
/// <param name="Volume">Gain from 0 to 1, the listener's volume and distance already applied.</param>
/// <param name="Pitch">Playback speed from 0 to 3: 2 plays twice as fast (an octave up); 0 holds the voice still.</param>
/// <param name="Pan">-1 full left, 0 centre, 1 full right.</param>
/// <param name="Loop">Go on from the start at the end of the clip.</param>
/// <param name="Mute">Play silently: time goes on as if heard.</param>
public readonly record struct AudioVoiceSettings(float Volume, float Pitch, float Pan, bool Loop, bool Mute)
{
    /// <summary>Full volume, normal speed, centred, not looping, not muted.</summary>
    public static AudioVoiceSettings Default => new(1f, 1f, 0f, false, false);
}
