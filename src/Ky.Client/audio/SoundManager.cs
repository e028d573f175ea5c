using System.Collections;
using Ky.Engine.Assets;
using Ky.Engine.Audio;
using Ky.Engine.Core;
using Ky.Resources;
using Ky.Scripting;

namespace Ky.Audio;

/// <summary>
/// Plays the game's music and sound effects. One music track at a time, cross-faded over
/// <see cref="SoundManagerSettings.MusicFadeTime"/> seconds of real time from the old track to the new one; up to
/// <see cref="MaxSounds"/> one-shot sounds (<see cref="MaxDuplicates"/> of one name), each on a pooled object under the
/// manager and handed to the caller as an <see cref="SMSound"/>; clips loaded from bundles on demand, one load at a time,
/// or kept ready in a table of preloaded clips. The player's volume and mute choices are applied at once and stored.
/// Pausable sounds hold still while the game's time scale is below 0.1 (with <see cref="SoundManagerSettings.AutoPause"/>);
/// music never pauses. The class operations work on <see cref="Instance"/> and do nothing (or answer null, false or 0)
/// without one. Main thread only.
/// </summary>
[LuaBind]
public sealed class SoundManager : Behaviour
{
    /// <summary>The scene object a manager made on first use is on.</summary>
    public const string ObjectName = "SoundManager (singleton)";

    /// <summary>The built-in data object that holds the settings.</summary>
    public const string SettingsName = "SoundManagerSettings";

    /// <summary>Sounds registered at once, at most.</summary>
    public const int MaxSounds = 17;

    /// <summary>Sounds of one name registered at once, at most.</summary>
    public const int MaxDuplicates = 9;

    const float AutoPauseBelowTimeScale = 0.1f;
    const int SoundPriority = 128;
    const int MusicPriority = 0;

    static SoundManager? s_instance;
    static bool s_inited;
    static bool s_applicationIsQuitting;

    SoundManagerSettings m_settings = null!;
    // In start order; the first finished one is retired each frame.
    readonly List<SMSound> m_sounds = [];
    readonly Dictionary<string, PreloadedClip> m_preloadedClips = new(16);
    SMMusic? m_music;
    string m_currentMusicName = string.Empty;
    // A voice-chat slot that nothing fills here; retired like any sound when it holds a finished one.
    SMSound? m_chatSound;
    readonly List<SMMusicFadingOut> m_musicFadingsOut = [];
    bool m_loadingInProgress;
    // Moves on with every switch or stop of the music, so that a track whose load ends after another request is dropped.
    int m_musicRequest;

    /// <summary>
    /// The manager: the one set up, or a new one on an object "SoundManager (singleton)". Null, with a warning, once a
    /// manager has been destroyed (the application is ending): none is made again.
    /// </summary>
    public static SoundManager? Instance
    {
        get
        {
            if (s_applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + nameof(SoundManager) + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            if (Current is { } current)
                return current;
            return new GameObject(ObjectName).AddComponent<SoundManager>();
        }
    }

    /// <summary>The manager set up, if any, without making one.</summary>
    internal static SoundManager? Current => s_inited && IsAlive(s_instance) ? s_instance : null;

    /// <summary>Sounds started and not yet retired, in start order.</summary>
    internal IReadOnlyList<SMSound> Sounds => m_sounds;

    /// <summary>The clips kept ready, by name.</summary>
    internal IReadOnlyDictionary<string, PreloadedClip> PreloadedClips => m_preloadedClips;

    /// <summary>The current music track, if any.</summary>
    internal SMMusic? Music => m_music;

    /// <summary>The old tracks still fading out.</summary>
    internal IReadOnlyList<SMMusicFadingOut> MusicFadingsOut => m_musicFadingsOut;

    /// <summary>False once the manager has been destroyed.</summary>
    public static bool IsValid() => !s_applicationIsQuitting;

    /// <summary>Switches the music to <paramref name="name"/> (the clip of that name in bundle "music/" + name + ".u3d"); the current name goes on playing.</summary>
    public static void PlayMusic(string? name) => Instance?.SwitchMusic(name);

    public static void PauseMusic()
    {
        if (Instance?.m_music?.Source is { } source && IsAlive(source))
            source.Pause();
    }

    public static void UnPauseMusic()
    {
        if (Instance?.m_music?.Source is { } source && IsAlive(source))
            source.UnPause();
    }

    /// <summary>Fades the current track out; no music plays afterwards.</summary>
    public static void StopMusic() => Instance?.FadeOutMusic();

    /// <summary>Plays <paramref name="clip"/>, held by the listener pause.</summary>
    public static SMSound? PlaySound(AudioClip? clip) => Instance?.PlayClip(clip, pausable: true);

    /// <summary>Plays <paramref name="clip"/> through the listener pause (an interface sound).</summary>
    public static SMSound? PlaySoundUI(AudioClip? clip) => Instance?.PlayClip(clip, pausable: false);

    /// <summary>Plays the clip <paramref name="name"/> of bundle <paramref name="assetBundleName"/>, held by the listener pause.</summary>
    public static SMSound? PlaySound(string? assetBundleName, string? name) => Instance?.PlayNamed(assetBundleName, name, pausable: true);

    /// <summary>Plays the clip <paramref name="name"/> of bundle <paramref name="assetBundleName"/> through the listener pause.</summary>
    public static SMSound? PlaySoundUI(string? assetBundleName, string? name) => Instance?.PlayNamed(assetBundleName, name, pausable: false);

    /// <summary>Plays the clip <paramref name="name"/> of bundle "sounds/" + lower-case name + ".u3d", held by the listener pause.</summary>
    public static SMSound? PlaySound(string? name) => Instance?.PlayNamed(SoundBundle(name), name, pausable: true);

    /// <summary>Plays the clip <paramref name="name"/> of bundle "sounds/" + lower-case name + ".u3d" through the listener pause.</summary>
    public static SMSound? PlaySoundUI(string? name) => Instance?.PlayNamed(SoundBundle(name), name, pausable: false);

    /// <summary>
    /// Plays the named clip after <paramref name="delay"/> seconds of game time (pausable) or real time (not pausable);
    /// a delay of 0 or less plays it in this call.
    /// </summary>
    public static void PlaySoundWithDelay(string? assetBundleName, string? name, float delay, bool pausable)
    {
        if (Instance is { } manager)
            manager.StartCoroutine(manager.PlayAfter(assetBundleName, name, delay, pausable));
    }

    /// <summary>Loads a clip into the preloaded table; loading a name again replaces its clip and raises its level by 1.</summary>
    public static void LoadSound(string? assetBundleName, string? name)
    {
        if (Instance is { } manager)
            manager.StartCoroutine(manager.Preload(assetBundleName, name));
    }

    /// <summary>
    /// Drops a clip from the preloaded table when its level is below 2, or when <paramref name="force"/>d, and frees its
    /// samples unless the clip keeps them itself. Nothing while the application is ending.
    /// </summary>
    public static void UnloadSound(string? name, bool force)
    {
        if (s_applicationIsQuitting || name is null || Instance is not { } manager)
            return;
        if (!manager.m_preloadedClips.TryGetValue(name, out var entry) || (entry.level >= 2 && !force))
            return;
        manager.m_preloadedClips.Remove(name);
        if (IsAlive(entry.clip) && !entry.clip.preloadAudioData)
            entry.clip.UnloadAudioData();
    }

    /// <summary>Holds the pausable sounds (the listener pause); only when the settings' AutoPause is off, which otherwise decides it.</summary>
    public static void Pause()
    {
        if (Instance is { } manager && !manager.m_settings.AutoPause)
            AudioListener.pause = true;
    }

    /// <summary>Lets the pausable sounds go on; only when the settings' AutoPause is off.</summary>
    public static void UnPause()
    {
        if (Instance is { } manager && !manager.m_settings.AutoPause)
            AudioListener.pause = false;
    }

    public static void StopAllPausableSounds()
    {
        if (Instance is not { } manager)
            return;
        foreach (var sound in manager.m_sounds)
        {
            if (IsAlive(sound.Source) && !sound.Source.ignoreListenerPause)
                manager.Stop(sound);
        }
    }

    /// <summary>Sets and stores the music volume (0 to 1) and takes the current track there at once, ending its fade-in.</summary>
    public static void SetMusicVolume(float volume)
    {
        if (Instance is not { } manager)
            return;
        manager.m_settings.VolumeMusic = volume;
        manager.m_settings.SaveSettings();
        manager.ApplyMusicVolume();
    }

    /// <summary>Sets and stores the sound volume (0 to 1) and applies it to every registered sound.</summary>
    public static void SetSoundVolume(float volume)
    {
        if (Instance is not { } manager)
            return;
        manager.m_settings.VolumeSound = volume;
        manager.m_settings.SaveSettings();
        manager.ApplySoundVolume();
    }

    /// <summary>Sets and stores the music mute and applies it to the music playing, fading tracks included.</summary>
    public static void SetMusicMuted(bool mute)
    {
        if (Instance is not { } manager)
            return;
        manager.m_settings.MutedMusic = mute;
        manager.m_settings.SaveSettings();
        manager.ApplyMusicMute();
    }

    /// <summary>Sets and stores the sound mute and applies it to every registered sound.</summary>
    public static void SetSoundMuted(bool mute)
    {
        if (Instance is not { } manager)
            return;
        manager.m_settings.MutedSound = mute;
        manager.m_settings.SaveSettings();
        manager.ApplySoundMute();
    }

    public static float GetMusicVolume() => Instance?.m_settings.VolumeMusic ?? 0f;

    public static float GetSoundVolume() => Instance?.m_settings.VolumeSound ?? 0f;

    public static bool GetMusicMuted() => Instance?.m_settings.MutedMusic ?? false;

    public static bool GetSoundMuted() => Instance?.m_settings.MutedSound ?? false;

    /// <summary>Accepted and ignored: voice chat is not played here.</summary>
    public static void PlayChatSound(string? url, int sampleSize, int channels)
    {
    }

    /// <summary>The settings in force.</summary>
    public SoundManagerSettings GetSettings() => m_settings;

    /// <summary>
    /// Stops a sound: one still waiting for its clip gives up the wait (and the load queue) and never starts; a playing
    /// one stops. The handle stays registered until it is retired, in a later frame.
    /// </summary>
    public void Stop(SMSound? smSound)
    {
        if (smSound is null)
            return;
        if (smSound.IsLoading)
        {
            StopCoroutine(smSound.LoadingCoroutine);
            if (smSound.IsPossessedLoading)
                m_loadingInProgress = false;
            smSound.IsPossessedLoading = false;
            smSound.IsLoading = false;
        }
        else if (IsAlive(smSound.Source))
        {
            smSound.Source.Stop();
        }
    }

    /// <summary>Forgets the manager of an ended session.</summary>
    internal static void Reset()
    {
        s_instance = null;
        s_inited = false;
        s_applicationIsQuitting = false;
    }

    protected override void Awake()
    {
        if (Current is not null)
        {
            enabled = false;
            Destroy(gameObject);
            return;
        }
        s_inited = true;
        s_instance = this;
        DontDestroyOnLoad(gameObject);
        if (GetComponent<AudioListener>() is null)
            gameObject.AddComponent<AudioListener>();
        m_settings = LoadSettingsAsset();
        m_settings.LoadSettings();
        foreach (var clip in m_settings.PreloadedLoadedClips)
        {
            if (IsAlive(clip))
                m_preloadedClips[clip.name] = new PreloadedClip(clip, 1);
        }
        LoadSound("sounds/se_ok.u3d", "se_ok");
        LoadSound("sounds/click.u3d", "click");
        ApplySoundVolume();
        ApplyMusicVolume();
        ApplySoundMute();
        ApplyMusicMute();
    }

    protected override void Update()
    {
        if (m_chatSound is { } chat && IsFinished(chat))
        {
            Retire(chat);
            m_chatSound = null;
        }
        RetireFirstFinished();
        if (m_settings.AutoPause)
        {
            var pause = Time.timeScale < AutoPauseBelowTimeScale;
            if (AudioListener.pause != pause)
                AudioListener.pause = pause;
        }
        FadeOldTracks(Time.unscaledDeltaTime);
        FadeInTrack(Time.unscaledDeltaTime);
    }

    protected override void LateUpdate()
    {
        foreach (var sound in m_sounds)
            sound.FollowAttach();
    }

    protected override void OnDestroy()
    {
        // A second manager removed at its set-up ends nothing.
        if (s_instance == this)
            s_applicationIsQuitting = true;
    }

    static SoundManagerSettings LoadSettingsAsset()
    {
        if (Ky.Engine.Assets.Resources.Load<SoundManagerSettings>(SettingsName) is { } settings)
            return settings;
        Log.Warning("SoundManagerSettings not founded resources. Using default settings");
        return ScriptableObject.CreateInstance<SoundManagerSettings>();
    }

    static string SoundBundle(string? name) => "sounds/" + (name ?? string.Empty).ToLowerInvariant() + ".u3d";

    static string MusicBundle(string name) => "music/" + name + ".u3d";

    /// <summary>Starts loading a clip through the resource facade; its host object advances the load frame by frame.</summary>
    static AssetBundleLoadAssetOperation LoadClipAsync(string assetBundleName, string name)
    {
        _ = AssetBundleManager.Instance;
        return ResourceManager.Instance.LoadAssetAsync(assetBundleName, name, typeof(AudioClip));
    }

    void SwitchMusic(string? musicName)
    {
        if (string.IsNullOrEmpty(musicName))
        {
            Log.Info("Music empty or null");
            return;
        }
        if (musicName == m_currentMusicName)
            return;
        if (m_currentMusicName.Length > 0)
            ResourceManager.Instance.UnloadAssetBundle(MusicBundle(m_currentMusicName), true, nameof(SoundManager));
        FadeOutMusic();
        m_currentMusicName = musicName;
        StartCoroutine(LoadMusic(musicName, m_musicRequest));
    }

    IEnumerator LoadMusic(string musicName, int request)
    {
        var operation = LoadClipAsync(MusicBundle(musicName), musicName);
        yield return operation;
        if (operation.GetAsset() is not AudioClip clip)
            yield break;
        // A track asked for before a later switch or stop is not started: it would play beside the one asked for
        // last. Its bundle, which no switch will release, goes now unless the track is asked for again meanwhile.
        if (request != m_musicRequest)
        {
            if (musicName != m_currentMusicName)
                ResourceManager.Instance.UnloadAssetBundle(MusicBundle(musicName), true, nameof(SoundManager));
            yield break;
        }
        var holder = new GameObject("Music: " + musicName);
        holder.transform.SetParent(transform, false);
        var source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputAudioMixerGroup = m_settings.MusicAudioMixerGroup;
        source.loop = true;
        source.priority = MusicPriority;
        source.mute = m_settings.MutedMusic;
        source.ignoreListenerPause = true;
        source.clip = clip;
        source.volume = 0f;
        source.Play();
        m_music = new SMMusic
        {
            _name = musicName,
            Source = source,
            FadingIn = true,
            Timer = 0f,
            TargetVolume = m_settings.MusicTargetVolume,
            FadingTime = m_settings.MusicFadeTime,
        };
    }

    void FadeOutMusic()
    {
        m_currentMusicName = string.Empty;
        m_musicRequest++;
        if (m_music is not { } music)
            return;
        m_music = null;
        if (!IsAlive(music.Source))
            return;
        m_musicFadingsOut.Add(new SMMusicFadingOut
        {
            _name = music._name,
            Source = music.Source,
            Timer = 0f,
            FadingTime = m_settings.MusicFadeTime,
            StartVolume = music.Source.volume,
        });
    }

    void FadeOldTracks(float realDelta)
    {
        for (var i = m_musicFadingsOut.Count - 1; i >= 0; i--)
        {
            var fading = m_musicFadingsOut[i];
            if (!IsAlive(fading.Source))
            {
                m_musicFadingsOut.RemoveAt(i);
                continue;
            }
            fading.Timer += realDelta;
            if (fading.Timer >= fading.FadingTime)
            {
                Destroy(fading.Source.gameObject);
                m_musicFadingsOut.RemoveAt(i);
            }
            else
            {
                fading.Source.volume = fading.StartVolume * (1f - Mathf.Clamp01(fading.Timer / fading.FadingTime));
            }
        }
    }

    void FadeInTrack(float realDelta)
    {
        if (m_music is not { FadingIn: true } music || !IsAlive(music.Source))
            return;
        music.Timer += realDelta;
        if (music.Timer >= music.FadingTime)
        {
            music.Source.volume = music.TargetVolume;
            music.FadingIn = false;
        }
        else
        {
            music.Source.volume = music.TargetVolume * Mathf.Clamp01(music.Timer / music.FadingTime);
        }
    }

    SMSound PlayClip(AudioClip? clip, bool pausable)
    {
        if (!IsAlive(clip))
        {
            Log.Info("Sound null or empty");
            return new SMSound();
        }
        var sound = new SMSound { Name = clip.name };
        if (m_sounds.Count >= MaxSounds)
        {
            Log.Info("Too much sounds");
            return sound;
        }
        Register(sound, pausable);
        sound.Source!.clip = clip;
        sound.Source.Play();
        return sound;
    }

    SMSound PlayNamed(string? assetBundleName, string? name, bool pausable)
    {
        var sound = new SMSound { assetBundleName = assetBundleName ?? string.Empty, Name = name ?? string.Empty };
        if (string.IsNullOrEmpty(name))
        {
            Log.Info("Sound null or empty");
            return sound;
        }
        if (CountNamed(name) >= MaxDuplicates)
        {
            Log.Info("Too much duplicates for sound: " + name);
            return sound;
        }
        if (m_sounds.Count >= MaxSounds)
        {
            Log.Info("Too much sounds");
            return sound;
        }
        Register(sound, pausable);
        if (m_preloadedClips.TryGetValue(name, out var preloaded) && IsAlive(preloaded.clip))
        {
            sound.Source!.clip = preloaded.clip;
            sound.Source.Play();
        }
        else
        {
            sound.LoadingCoroutine = StartCoroutine(WaitForClip(sound));
        }
        return sound;
    }

    int CountNamed(string name)
    {
        var count = 0;
        foreach (var sound in m_sounds)
        {
            if (sound.Name == name)
                count++;
        }
        return count;
    }

    /// <summary>Gives the sound a pooled source under the manager, set up as a fresh one (a reused source keeps nothing of its last sound).</summary>
    void Register(SMSound sound, bool pausable)
    {
        var holder = ObjectPool.Spawn();
        holder.name = "Sound: " + sound.Name;
        holder.transform.SetParent(transform, false);
        var source = holder.GetComponent<AudioSource>() ?? holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = null;
        source.outputAudioMixerGroup = m_settings.SoundAudioMixerGroup;
        source.priority = SoundPriority;
        source.loop = false;
        source.pitch = 1f;
        source.spatialBlend = 0f;
        source.mute = m_settings.MutedSound;
        source.volume = m_settings.SoundVolume(sound.SelfVolume);
        source.ignoreListenerPause = !pausable;
        sound.Source = source;
        sound.IsValid = true;
        m_sounds.Add(sound);
    }

    /// <summary>Waits for the load queue, then loads the sound's clip and plays it; a sound stopped meanwhile never gets here.</summary>
    IEnumerator WaitForClip(SMSound sound)
    {
        sound.IsLoading = true;
        while (m_loadingInProgress)
            yield return null;
        m_loadingInProgress = true;
        sound.IsPossessedLoading = true;
        var operation = LoadClipAsync(sound.assetBundleName, sound.Name);
        yield return operation;
        sound.IsPossessedLoading = false;
        m_loadingInProgress = false;
        var clip = operation.GetAsset() as AudioClip;
        if (clip is null)
            Log.Info("Sound not loaded: " + sound.Name);
        sound.IsLoading = false;
        if (clip is not null && IsAlive(sound.Source))
        {
            sound.Source.clip = clip;
            sound.Source.Play();
        }
    }

    IEnumerator PlayAfter(string? assetBundleName, string? name, float delay, bool pausable)
    {
        var timer = delay;
        while (timer > 0f)
        {
            timer -= pausable ? Time.deltaTime : Time.unscaledDeltaTime;
            yield return null;
        }
        PlayNamed(assetBundleName, name, pausable);
    }

    IEnumerator Preload(string? assetBundleName, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Info("Sound null or empty");
            yield break;
        }
        var operation = LoadClipAsync(assetBundleName ?? string.Empty, name);
        yield return operation;
        if (operation.GetAsset() is not AudioClip clip)
            yield break;
        if (!clip.preloadAudioData)
            clip.LoadAudioData();
        m_preloadedClips[name] = m_preloadedClips.TryGetValue(name, out var entry)
            ? new PreloadedClip(clip, entry.level + 1)
            : new PreloadedClip(clip, 1);
    }

    void RetireFirstFinished()
    {
        for (var i = 0; i < m_sounds.Count; i++)
        {
            if (!IsFinished(m_sounds[i]))
                continue;
            var sound = m_sounds[i];
            m_sounds.RemoveAt(i);
            Retire(sound);
            return;
        }
    }

    /// <summary>
    /// Not waiting for its clip and not playing; a sound with a clip also not merely paused (a pausable one while the
    /// listener pause holds it) nor waiting for its samples.
    /// </summary>
    static bool IsFinished(SMSound sound)
    {
        if (sound.IsLoading)
            return false;
        if (!IsAlive(sound.Source))
            return true;
        var source = sound.Source;
        if (source.isPlaying)
            return false;
        if (!IsAlive(source.clip))
            return true;
        var heldByPause = AudioListener.pause && !source.ignoreListenerPause;
        return source.clip.loadState != AudioDataLoadState.Loading && !heldByPause;
    }

    static void Retire(SMSound sound)
    {
        sound.IsValid = false;
        if (!IsAlive(sound.Source))
            return;
        sound.Source.Stop();
        sound.Source.clip = null;
        ObjectPool.Recycle(sound.Source.gameObject);
    }

    void ApplySoundVolume()
    {
        foreach (var sound in m_sounds)
        {
            if (IsAlive(sound.Source))
                sound.Source.volume = m_settings.SoundVolume(sound.SelfVolume);
        }
    }

    void ApplySoundMute()
    {
        foreach (var sound in m_sounds)
        {
            if (IsAlive(sound.Source))
                sound.Source.mute = m_settings.MutedSound;
        }
    }

    void ApplyMusicVolume()
    {
        if (m_music is not { } music)
            return;
        music.FadingIn = false;
        music.TargetVolume = m_settings.MusicTargetVolume;
        if (IsAlive(music.Source))
            music.Source.volume = music.TargetVolume;
    }

    void ApplyMusicMute()
    {
        if (m_music is { } music && IsAlive(music.Source))
            music.Source.mute = m_settings.MutedMusic;
        // A track fading out is still heard: muting music mutes it too.
        foreach (var fading in m_musicFadingsOut)
        {
            if (IsAlive(fading.Source))
                fading.Source.mute = m_settings.MutedMusic;
        }
    }
}
