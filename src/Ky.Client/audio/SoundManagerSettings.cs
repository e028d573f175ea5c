using Ky.Engine.Assets;
using Ky.Engine.Audio;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Scripting;

namespace Ky.Audio;

/// <summary>
/// What the sound manager plays with: the game's corrections, fade time, outputs and preloaded clips (the built-in
/// data object "SoundManagerSettings"), and the player's volume and mute choices, kept in the stored settings.
/// </summary>
[LuaBind]
public sealed class SoundManagerSettings : ScriptableObject
{
    /// <summary>The stored music volume, a float.</summary>
    public const string MusicVolumeKey = "Ky_SM_MusicVolume";

    /// <summary>The stored sound volume, a float.</summary>
    public const string SoundVolumeKey = "Ky_SM_SoundVolume";

    /// <summary>The stored music mute: 1 muted; any other integer is not muted.</summary>
    public const string MusicMuteKey = "Ky_SM_MusicMute";

    /// <summary>The stored sound mute, as the music mute.</summary>
    public const string SoundMuteKey = "Ky_SM_SoundMute";

    /// <summary>The volume of a player who never chose one.</summary>
    public const float DefaultVolume = 0.5f;

    const int Muted = 1;

    /// <summary>Pausable sounds hold still while the game's time scale is below 0.1.</summary>
    public bool AutoPause = true;

    /// <summary>Factor on the music volume.</summary>
    public float MusicVolumeCorrection = 1f;

    /// <summary>Factor on the sound volume.</summary>
    public float SoundVolumeCorrection = 1f;

    /// <summary>Seconds of real time a track takes to fade in, and an old one to fade out.</summary>
    public float MusicFadeTime = 2f;

    /// <summary>The output of music.</summary>
    public AudioMixerGroup? MusicAudioMixerGroup;

    /// <summary>The output of sound effects.</summary>
    public AudioMixerGroup? SoundAudioMixerGroup;

    /// <summary>Clips kept ready for instant play from the start, each at level 1.</summary>
    public List<AudioClip> PreloadedLoadedClips = [];

    float m_volumeMusic = DefaultVolume;
    float m_volumeSound = DefaultVolume;
    bool m_mutedMusic;
    bool m_mutedSound;

    /// <summary>The player's music volume, 0 to 1.</summary>
    public float VolumeMusic
    {
        get => m_volumeMusic;
        internal set => m_volumeMusic = ClampVolume(value, m_volumeMusic);
    }

    /// <summary>The player's sound volume, 0 to 1.</summary>
    public float VolumeSound
    {
        get => m_volumeSound;
        internal set => m_volumeSound = ClampVolume(value, m_volumeSound);
    }

    public bool MutedMusic
    {
        get => m_mutedMusic;
        internal set => m_mutedMusic = value;
    }

    public bool MutedSound
    {
        get => m_mutedSound;
        internal set => m_mutedSound = value;
    }

    /// <summary>The volume music aims at: the player's music volume times the correction.</summary>
    public float MusicTargetVolume => m_volumeMusic * MusicVolumeCorrection;

    /// <summary>The source volume of a sound of <paramref name="selfVolume"/>: times the player's sound volume and the correction.</summary>
    public float SoundVolume(float selfVolume) => selfVolume * m_volumeSound * SoundVolumeCorrection;

    /// <summary>Reads the player's choices from the stored settings; what was never stored takes its default.</summary>
    public void LoadSettings()
    {
        m_volumeMusic = ClampVolume(StoredSettings.GetFloat(MusicVolumeKey, DefaultVolume), DefaultVolume);
        m_volumeSound = ClampVolume(StoredSettings.GetFloat(SoundVolumeKey, DefaultVolume), DefaultVolume);
        m_mutedMusic = StoredSettings.GetInt(MusicMuteKey, 0) == Muted;
        m_mutedSound = StoredSettings.GetInt(SoundMuteKey, 0) == Muted;
    }

    /// <summary>Writes all four choices to the stored settings and saves them (the store logs a save that fails).</summary>
    public void SaveSettings()
    {
        StoredSettings.SetFloat(MusicVolumeKey, m_volumeMusic);
        StoredSettings.SetFloat(SoundVolumeKey, m_volumeSound);
        StoredSettings.SetInt(MusicMuteKey, m_mutedMusic ? Muted : 0);
        StoredSettings.SetInt(SoundMuteKey, m_mutedSound ? Muted : 0);
        StoredSettings.Save();
    }

    // A stored or given value outside 0..1 is brought into it; one that is not a number keeps what was there.
    static float ClampVolume(float value, float fallback) => float.IsNaN(value) ? fallback : Mathf.Clamp01(value);
}
