/*
 * Checks the sound manager's limits, clip loading, volumes, pausing, music fades and stored
 * settings by calling its static API and then stepping frames. Every test gets its own stage, made
 * on first use of Stage and disposed after the test, while the built content is shared by the
 * class. Sounds from Clip need no bundle, so they suit tests of playback; sounds played by name go
 * through the preloaded clips or the load queue. A step is a sixtieth of a second, so 60 steps
 * match the one-second fade of the settings asset.
 */
using Ky.Audio;
using Ky.Engine.Assets;
using Ky.Engine.Audio;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Resources;

namespace Ky.Client.Tests.Audio;

/// <summary>The sound manager on the headless audio device, whose sources keep time by the frames stepped.</summary>
public sealed class SoundManagerTests : IClassFixture<SoundContent>, IDisposable
{
    const float Tolerance = 1e-4f;

    readonly SoundContent m_content;
    SoundStage? m_stage;

    public SoundManagerTests(SoundContent content) => m_content = content;

    public void Dispose() => m_stage?.Dispose();

    /// <summary>
    /// Made lazily so that a test can first assign m_stage a stage on another package. Touching
    /// this property before such an assignment would start a second stage.
    /// </summary>
    SoundStage Stage => m_stage ??= new SoundStage(m_content.PackageFolder);

    /// <summary>
    /// Gives a clip in memory at 8000 samples a second, so 0.05 s is 400 samples. It plays without
    /// waiting in the load queue.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);

    [Fact]
    public void TheManagerIsMadeOnFirstUseWithAListenerTheSettingsAssetAndTheTwoClipsPreloaded()
    {
        var manager = Stage.Manager();

        Assert.Equal(SoundManager.ObjectName, manager.gameObject.name);
        Assert.NotNull(manager.GetComponent<AudioListener>());
        Assert.Same(manager, SoundManager.Instance);
        Assert.Equal(SoundContent.FadeTime, manager.GetSettings().MusicFadeTime);
        Assert.Equal(["click", "se_ok"], manager.PreloadedClips.Keys.Order());
        // Level 1 is the state after the preload alone; a further LoadSound raises it to 2, which
        // changes how UnloadSound treats the clip.
        Assert.All(manager.PreloadedClips.Values, entry => Assert.Equal(1, entry.level));
        Assert.DoesNotContain(Stage.Logged, line => line.Type == LogType.Warning);
    }

    [Fact]
    public void WithoutTheSettingsAssetTheDefaultsHoldAfterAWarning()
    {
        m_stage = new SoundStage(m_content.PackageWithoutSettings);

        var settings = SoundManager.Instance!.GetSettings();

        Assert.Contains((LogType.Warning, "SoundManagerSettings not founded resources. Using default settings"), Stage.Logged);
        // The fade time tells the two sources apart: 2 s is the built-in default, while the asset
        // says 1 s. The other three values are the same in both.
        Assert.Equal((true, 1f, 1f, 2f), (settings.AutoPause, settings.MusicVolumeCorrection, settings.SoundVolumeCorrection, settings.MusicFadeTime));
        Assert.Equal((0.5f, 0.5f, false, false), (settings.VolumeMusic, settings.VolumeSound, settings.MutedMusic, settings.MutedSound));
    }

    [Fact]
    public void OnceTheManagerIsDestroyedNoneIsMadeAgain()
    {
        var manager = Stage.Manager();

        Object.Destroy(manager.gameObject);
        // Destruction takes effect at the end of the frame, so a step must pass before the manager
        // counts as gone.
        Stage.Step();

        Assert.False(SoundManager.IsValid());
        Assert.Null(SoundManager.Instance);
        // With no manager the call gives null, unlike a refused sound, which comes back as an
        // invalid handle.
        Assert.Null(SoundManager.PlaySound("Hit"));
        Assert.Contains((LogType.Warning, "[Singleton] Instance 'SoundManager' already destroyed on application quit. Won't create again - returning null."), Stage.Logged);
    }

    [Fact]
    public void TheEighteenthSoundIsRefusedUntilAFinishedOneIsRetired()
    {
        var manager = Stage.Manager();
        // Every clip has its own name, so the limit on duplicates can't refuse one before the
        // total limit does. The long clips and the short one together make exactly MaxSounds.
        var sounds = Enumerable.Range(0, SoundManager.MaxSounds - 1).Select(i => SoundManager.PlaySound(Clip($"long {i}", 10f))!).ToList();
        var shortOne = SoundManager.PlaySound(Clip("short", 0.1f))!;

        var refused = SoundManager.PlaySound(Clip("one too many", 1f))!;

        Assert.True(sounds.TrueForAll(s => s.IsValid) && shortOne.IsValid);
        Assert.False(refused.IsValid);
        Assert.Null(refused.Source);
        Assert.Contains((LogType.Log, "Too much sounds"), Stage.Logged);
        // The 10 s clips outlast the wait, so the short sound alone ends and frees one place.
        Stage.StepUntil(() => !shortOne.Source!.isPlaying);
        Assert.False(shortOne.IsValid);
        Assert.Equal(SoundManager.MaxSounds - 1, manager.Sounds.Count);
        Assert.True(SoundManager.PlaySound(Clip("accepted", 1f))!.IsValid);
    }

    /// <summary>
    /// With 8 playing the next is the ninth and is accepted; with 9 it is the tenth and is refused.
    /// No frame is stepped, so none of the 0.1 s clicks can retire in between.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void ANameIsPlayedAtMostNineTimesAtOnce(int playing, bool accepted)
    {
        Stage.Manager();
        for (var i = 0; i < playing; i++)
            Assert.True(SoundManager.PlaySound("click")!.IsValid);

        // Played as an interface sound to show that both kinds count towards the same limit for a
        // name.
        var next = SoundManager.PlaySoundUI("click")!;

        Assert.Equal(accepted, next.IsValid);
        Assert.Equal(!accepted, Stage.LoggedText("Too much duplicates for sound: click"));
        // The limit is held per name, so another clip still plays.
        Assert.True(SoundManager.PlaySound("se_ok")!.IsValid);
    }

    [Fact]
    public void OnlyOneFinishedSoundIsRetiredPerFrame()
    {
        var manager = Stage.Manager();
        var sounds = Enumerable.Range(0, 3).Select(i => SoundManager.PlaySound(Clip($"blip {i}", 0.05f))!).ToList();

        Stage.StepUntil(() => sounds.TrueForAll(s => !s.Source!.isPlaying));
        // The three equal clips end in the same frame, and that frame already retires one, so the
        // first count is 2. The two steps that follow give 1 and 0.
        var countsAfterEachFrame = new List<int> { manager.Sounds.Count };
        while (manager.Sounds.Count > 0)
        {
            Stage.Step();
            countsAfterEachFrame.Add(manager.Sounds.Count);
        }

        Assert.Equal([2, 1, 0], countsAfterEachFrame);
    }

    [Fact]
    public void PlayingANameLoadsTheClipOfThatNameFromItsLowerCaseSoundBundle()
    {
        Stage.Manager();

        var hit = SoundManager.PlaySound("Hit")!;

        // A handle is valid from the moment the sound is accepted, before its clip has arrived, so
        // callers can chain settings onto it straight away.
        Assert.True(hit.IsValid && hit.IsLoading);
        Assert.Equal("sounds/hit.u3d", hit.assetBundleName);
        Stage.StepUntil(() => hit.Source!.isPlaying);
        // Lower case applies to the bundle path alone; the clip is looked up under the name as
        // given.
        Assert.Equal("Hit", hit.Source!.clip!.name);
        Assert.NotNull(ResourceManager.Instance.GetLoadedAssetBundle("sounds/hit.u3d"));
        Assert.False(hit.IsLoading);
    }

    [Fact]
    public void ClipLoadsAreMadeOneAtATime()
    {
        Stage.Manager();
        var first = SoundManager.PlaySound("Hit")!;
        var second = SoundManager.PlaySound("Boom")!;

        // Both sounds count as loading, but IsPossessedLoading marks the one whose turn it is. The
        // second waits until the first gives the turn up.
        Assert.True(first.IsPossessedLoading);
        Assert.True(second.IsLoading && !second.IsPossessedLoading);
        var bothLoading = false;
        string? firstClip = null, secondClip = null;
        // The condition runs as frames are stepped, so it also serves as a probe: an overlap seen
        // in any check stays recorded in bothLoading.
        Stage.StepUntil(() =>
        {
            bothLoading |= first.IsPossessedLoading && second.IsPossessedLoading;
            // A short clip may play out and retire while the other still loads: note each clip as it arrives.
            firstClip ??= first.Source!.clip?.name;
            secondClip ??= second.Source!.clip?.name;
            return firstClip is not null && secondClip is not null;
        });
        Assert.False(bothLoading);
        Assert.Equal(("Hit", "Boom"), (firstClip, secondClip));
    }

    [Fact]
    public void ASoundStoppedWhileItsClipLoadsNeverStartsAndFreesTheQueue()
    {
        var manager = Stage.Manager();
        var stopped = SoundManager.PlaySound("Boom")!;

        stopped.Stop();
        var next = SoundManager.PlaySound("Hit")!;

        // Checked without a step: stopping the sound must hand over the loading turn at once, or
        // every later sound would wait behind a load nobody wants.
        Assert.True(next.IsPossessedLoading);
        Stage.StepUntil(() => next.Source!.isPlaying && !stopped.IsValid);
        Assert.DoesNotContain(stopped, manager.Sounds);
        // The bundle may go on opening after the stop. Waiting for it to finish, plus five frames,
        // gives a late clip the chance to reach the stopped sound, which must ignore it.
        Stage.StepUntil(() => !ResourceLoader.IsOpening("sounds/boom.u3d"));
        Stage.Step(5);
        Assert.Null(stopped.Source!.clip);
    }

    [Fact]
    public void AClipThatDoesNotArriveIsLoggedAndTheSoundRetiresAtTheNextCheck()
    {
        var manager = Stage.Manager();

        // The package has no sound of this name, so the load fails. The sound queued behind it
        // must still get its turn and play.
        var missing = SoundManager.PlaySound("Nothing")!;
        var after = SoundManager.PlaySound("Hit")!;

        Stage.StepUntil(() => !missing.IsLoading);
        Assert.True(Stage.LoggedText("Sound not loaded: Nothing"));
        Stage.Step();
        Assert.DoesNotContain(missing, manager.Sounds);
        Stage.StepUntil(() => after.Source!.isPlaying);
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s is 30 frames. A pausable sound counts game time, so at time
    /// scale 0.5 it needs 60; one that is not pausable counts real time and still needs 30. Zero
    /// and negative delays do not wait.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1f, 0)]
    [InlineData(-1f, false, 1f, 0)]
    [InlineData(0.5f, true, 1f, 30)]
    [InlineData(0.5f, true, 0.5f, 60)]
    [InlineData(0.5f, false, 0.5f, 30)]
    public void ADelayedSoundWaitsItsDelayInGameOrRealTime(float delay, bool pausable, float timeScale, int framesBefore)
    {
        var manager = Stage.Manager();
        Time.timeScale = timeScale;

        SoundManager.PlaySoundWithDelay("sounds/click.u3d", "click", delay, pausable);

        var frames = 0;
        // The cap of 200 frames, well above the longest expected wait of 60, ends the loop if the
        // sound is not played.
        for (; manager.Sounds.Count == 0 && frames < 200; frames++)
            Stage.Step();

        // The call itself takes off the delta of the frame it is made in, as every later step does.
        Assert.InRange(frames, Math.Max(0, framesBefore - 1), framesBefore + 1);
        Assert.Equal(!pausable, manager.Sounds[0].Source!.ignoreListenerPause);
    }

    /// <summary>
    /// The product is clamped to 1 at the source: 0.5 * 0.8 * 1 gives 0.4, while 2 * 1 * 1 is heard
    /// as 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f, 1f, 0.4f)]
    [InlineData(1f, 0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.5f, 0.25f)]
    [InlineData(2f, 1f, 1f, 1f)]
    public void ASoundPlaysAtItsOwnVolumeTimesTheSoundVolumeAndTheCorrection(float self, float soundVolume, float correction, float heard)
    {
        var manager = Stage.Manager();
        manager.GetSettings().SoundVolumeCorrection = correction;
        SoundManager.SetSoundVolume(soundVolume);
        var sound = SoundManager.PlaySound("click")!;

        Assert.Same(sound, sound.SetVolume(self));

        // The handle keeps its own volume unclamped. In the last row it stays 2, so halving the
        // sound volume still gives 2 * 0.5 = 1; had it been cut to 1, the result would be 0.5.
        Assert.Equal(self, sound.GetVolume());
        Assert.Equal(heard, sound.Source!.volume, Tolerance);
        // A new sound volume must reach sounds that are already playing, not just later ones.
        SoundManager.SetSoundVolume(soundVolume / 2f);
        Assert.Equal(Math.Min(1f, self * soundVolume / 2f * correction), sound.Source.volume, Tolerance);
    }

    [Fact]
    public void AnInvalidHandleKeepsItsOwnVolumeAndAttachmentButTouchesNoSource()
    {
        Stage.Manager();
        var refused = SoundManager.PlaySound("")!;
        var target = new GameObject("target");

        // Chained calls must work on a refused handle, since callers get one instead of null and
        // don't test it before setting it up. The values are kept on the handle although there is
        // no source to apply them to.
        refused.SetVolume(0.3f).SetLooped(true).SetPausable(false).Set3D(true).AttachToObject(target).SetPosition(Vector3.one).Stop();

        Assert.False(refused.IsValid);
        Assert.Equal((0.3f, true, target), (refused.SelfVolume, refused.IsAttachedToTransform, refused.Attach));
        Assert.Contains((LogType.Log, "Sound null or empty"), Stage.Logged);
    }

    [Fact]
    public void AnAttachedSoundFollowsItsObjectEveryFrame()
    {
        Stage.Manager();
        var target = new GameObject("target");
        target.transform.position = new Vector3(3f, 4f, 0f);
        var sound = SoundManager.PlaySound(Clip("engine", 5f))!.Set3D(true).AttachToObject(target);

        // Attaching moves the source at once, before any step, so the sound doesn't start at its
        // old place.
        Assert.Equal(new Vector3(3f, 4f, 0f), sound.Source!.transform.position);
        target.transform.position = new Vector3(-2f, 1f, 5f);
        Stage.Step();

        Assert.Equal(new Vector3(-2f, 1f, 5f), sound.Source.transform.position);
        Assert.Equal(1f, sound.Source.spatialBlend);
    }

    [Fact]
    public void AReusedSourceKeepsNothingOfItsLastSound()
    {
        var manager = Stage.Manager();
        // Changes the settings that a careless reuse would leak into the next sound. Looping stays
        // off, since a looped sound would not end and give its source back.
        var first = SoundManager.PlaySound(Clip("first", 0.05f))!.SetLooped(false).Set3D(true).SetPausable(false);
        first.Source!.pitch = 2f;
        var holder = first.Source.gameObject;
        // The source is free for reuse once its sound has retired, not merely when it stops
        // playing.
        Stage.StepUntil(() => manager.Sounds.Count == 0);

        var second = SoundManager.PlaySound(Clip("second", 0.05f))!;

        Assert.Same(holder, second.Source!.gameObject);
        Assert.Equal("Sound: second", holder.name);
        Assert.Same(manager.transform, holder.transform.parent);
        // These are the values of a fresh source: no loop, flat 2D sound, normal pitch, held by
        // the listener's pause, and middle priority.
        Assert.Equal((false, 0f, 1f, false, 128), (second.Source.loop, second.Source.spatialBlend, second.Source.pitch, second.Source.ignoreListenerPause, second.Source.priority));
    }

    [Fact]
    public void ListenerPauseHoldsPausableSoundsWithoutRetiringThemWhileMusicAndInterfaceSoundsPlayOn()
    {
        var manager = Stage.Manager();
        StartMusic("calm");
        var effect = SoundManager.PlaySound(Clip("effect", 0.5f))!;
        var ui = SoundManager.PlaySoundUI(Clip("ui", 5f))!;

        // A time scale this close to zero makes the manager pause the listener by itself, as
        // AutoPause is on.
        Time.timeScale = 0.05f;
        // 120 frames are 2 s of real time, four times the length of the effect, so it would have
        // ended if the pause didn't hold it. The interface sound lasts 5 s and can't end by itself
        // here.
        Stage.Step(120);

        Assert.True(AudioListener.pause);
        Assert.True(manager.Music!.Source!.isPlaying);
        Assert.True(ui.Source!.isPlaying);
        Assert.False(effect.Source!.isPlaying);
        // A held sound reports isPlaying as false just as a finished one does, so retiring on that
        // flag alone would lose it.
        Assert.True(effect.IsValid);
        Time.timeScale = 1f;
        Stage.Step();
        Assert.False(AudioListener.pause);
        Assert.True(effect.Source.isPlaying);
    }

    [Fact]
    public void WithoutAutoPauseTheGameSetsTheListenerPauseItself()
    {
        var manager = Stage.Manager();
        // While AutoPause is on, a manual Pause has no effect.
        SoundManager.Pause();
        Assert.False(AudioListener.pause);

        manager.GetSettings().AutoPause = false;
        SoundManager.Pause();
        Time.timeScale = 1f;
        // The step at normal time scale shows that the manager no longer lifts the pause by itself
        // once AutoPause is off.
        Stage.Step();
        Assert.True(AudioListener.pause);
        SoundManager.UnPause();
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void StoppingThePausableSoundsLeavesTheInterfaceSounds()
    {
        Stage.Manager();
        var effect = SoundManager.PlaySound(Clip("effect", 5f))!;
        var ui = SoundManager.PlaySoundUI(Clip("ui", 5f))!;
        // Still waiting for its clip, this sound has to be cancelled too, or it would start after
        // everything else was stopped.
        var loading = SoundManager.PlaySound("Boom")!;

        SoundManager.StopAllPausableSounds();

        Assert.False(effect.Source!.isPlaying);
        Assert.False(loading.IsLoading);
        Assert.True(ui.Source!.isPlaying);
    }

    [Fact]
    public void PlayingTheCurrentTrackAgainDoesNotRestartIt()
    {
        var manager = Stage.Manager();
        var source = StartMusic("calm");
        Stage.Step(30);
        var time = source.time;

        // The same source must go on from where it was: a restart would swap the source or set its
        // time back, and a fade would leave an entry in MusicFadingsOut.
        SoundManager.PlayMusic("calm");
        Stage.Step();

        Assert.Same(source, manager.Music!.Source);
        Assert.True(source.time > time);
        Assert.Empty(manager.MusicFadingsOut);
    }

    [Fact]
    public void ANewTrackCrossFadesWithTheOldOneOverTheFadeTimeOfRealTime()
    {
        var manager = Stage.Manager();
        var calm = StartMusic("calm");
        Stage.Step(60);
        // One second has completed the fade-in, so the track is at the default music volume of 0.5
        // times a correction of 1.
        Assert.Equal(0.5f, calm.volume, Tolerance);
        // The new track's bundle is open already, so its clip arrives within frames, not after a worker's file read.
        ResourceManager.Instance.LoadAsset("music/storm.u3d", "storm", typeof(AudioClip));

        SoundManager.PlayMusic("storm");
        // Game time stands still for the whole cross-fade, so the fades finish only if they run on
        // real time. The check on Time.time at the end proves that it did not move.
        Time.timeScale = 0f;
        var gameTime = Time.time;
        Stage.StepUntil(() => manager.Music is not null);
        var storm = manager.Music!.Source!;
        var samples = new List<(float Old, float New)>();
        // The old source is destroyed when its fade ends, so it is read as 0 from then on rather
        // than touched.
        while (Object.IsAlive(calm) || manager.Music.FadingIn)
        {
            samples.Add((Object.IsAlive(calm) ? calm.volume : 0f, storm.volume));
            Stage.Step(15);
        }

        // Sampled every quarter second: the old track falls by a quarter of its volume, the new one rises by as much.
        Assert.InRange(samples.Count, 4, 6);
        // Fifteen frames are a quarter of the fade, or 0.5 / 4 = 0.125 of volume. Samples at
        // either end of the range are skipped, as the last piece of a fade may be shorter than a
        // full step.
        for (var i = 1; i < samples.Count; i++)
        {
            if (samples[i].Old > 0f)
                Assert.Equal(samples[i - 1].Old - 0.125f, samples[i].Old, Tolerance);
            if (samples[i].New < 0.5f)
                Assert.Equal(samples[i - 1].New + 0.125f, samples[i].New, Tolerance);
        }
        Assert.Equal(0.5f, storm.volume, Tolerance);
        Assert.Equal(gameTime, Time.time);
        Assert.Empty(manager.MusicFadingsOut);
        Assert.True(storm.isPlaying && storm.loop && storm.ignoreListenerPause);
        Assert.Equal(0, storm.priority);
        // The end of the fade-out also releases the old track's bundle.
        Assert.Null(ResourceManager.Instance.GetLoadedAssetBundle("music/calm.u3d"));
        Assert.Equal(["Music: storm"], MusicObjects(manager));
    }

    [Fact]
    public void StoppingTheMusicFadesItOutAndLeavesNoTrack()
    {
        var manager = Stage.Manager();
        var calm = StartMusic("calm");
        // Half the fade time, so the track is stopped partway through its fade-in. The fade-out
        // then starts from the volume reached, not from the full one, and halves it in the next 30
        // frames.
        Stage.Step(30);

        SoundManager.StopMusic();
        var start = calm.volume;
        Stage.Step(30);

        Assert.Null(manager.Music);
        Assert.Equal(start / 2f, calm.volume, Tolerance);
        // One frame more than the 60 the fade takes, so that the source has been destroyed as
        // well.
        Stage.Step(31);
        Assert.False(Object.IsAlive(calm));
        Assert.Empty(MusicObjects(manager));
    }

    /// <summary>
    /// No frame passes between the two requests, so the answer for calm comes when it is no longer
    /// wanted. It must neither become the current track nor keep its bundle open.
    /// </summary>
    [Theory]
    [InlineData("storm")]
    [InlineData(null)]
    public void ATrackWhoseLoadEndsAfterAnotherRequestIsDroppedWithItsBundle(string? next)
    {
        var manager = Stage.Manager();

        SoundManager.PlayMusic("calm");
        if (next is null)
            SoundManager.StopMusic();
        else
            SoundManager.PlayMusic(next);

        // Waits for both bundles, whichever opens first, and then a few frames more for the clips
        // to be handled.
        Stage.StepUntil(() => !ResourceLoader.IsOpening("music/calm.u3d") && !ResourceLoader.IsOpening("music/storm.u3d"));
        Stage.Step(5);
        Assert.Equal(next is null ? new List<string>() : ["Music: " + next], MusicObjects(manager));
        Assert.Equal(next, manager.Music?._name);
        Assert.Null(ResourceManager.Instance.GetLoadedAssetBundle("music/calm.u3d"));
    }

    [Fact]
    public void TheMusicVolumeEndsTheFadeInAndTheMuteReachesTheTracks()
    {
        var manager = Stage.Manager();
        var calm = StartMusic("calm");
        Stage.Step(10);

        SoundManager.SetMusicVolume(0.8f);
        SoundManager.SetMusicMuted(true);

        // Setting the volume ends the fade-in and jumps to the target; otherwise the running fade
        // would go on writing its own values over the new one.
        Assert.False(manager.Music!.FadingIn);
        Assert.Equal((0.8f, 0.8f), (manager.Music.TargetVolume, calm.volume));
        Assert.True(calm.mute);
        // The track now belongs to the fading list, and unmuting must still reach it there.
        SoundManager.StopMusic();
        SoundManager.SetMusicMuted(false);
        Assert.False(calm.mute);
    }

    [Fact]
    public void TheSettingsAreStoredUnderTheirFourKeys()
    {
        Stage.Manager();
        var sound = SoundManager.PlaySound(Clip("effect", 5f))!;

        SoundManager.SetMusicVolume(0.25f);
        SoundManager.SetSoundVolume(0.75f);
        SoundManager.SetMusicMuted(true);
        SoundManager.SetSoundMuted(true);

        // The mutes are stored as integers, with 1 for muted. The getters and the playing sound
        // must agree with what was stored.
        Assert.Equal((0.25f, 0.75f, 1, 1), (StoredSettings.GetFloat("Ky_SM_MusicVolume"), StoredSettings.GetFloat("Ky_SM_SoundVolume"),
            StoredSettings.GetInt("Ky_SM_MusicMute"), StoredSettings.GetInt("Ky_SM_SoundMute")));
        Assert.Equal((0.25f, 0.75f, true, true), (SoundManager.GetMusicVolume(), SoundManager.GetSoundVolume(), SoundManager.GetMusicMuted(), SoundManager.GetSoundMuted()));
        Assert.True(sound.Source!.mute);
        Assert.Equal(0.75f, sound.Source.volume, Tolerance);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void AStoredMuteIsMutedOnlyWhenItIsOne(int? stored, bool muted)
    {
        // The stage comes first, then the stored value, then the manager, so that the value is in
        // place before the settings are read.
        var stage = Stage;
        if (stored is { } value)
        {
            StoredSettings.SetInt("Ky_SM_MusicMute", value);
            StoredSettings.SetInt("Ky_SM_SoundMute", value);
        }

        var settings = stage.Manager().GetSettings();

        Assert.Equal((muted, muted), (settings.MutedMusic, settings.MutedSound));
    }

    /// <summary>
    /// A missing key and NaN both give the default of 0.5, while 1.5 is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0.5f)]
    public void AStoredVolumeIsReadIntoZeroToOne(float? stored, float read)
    {
        var stage = Stage;
        if (stored is { } value)
            StoredSettings.SetFloat("Ky_SM_MusicVolume", value);

        Assert.Equal(read, stage.Manager().GetSettings().VolumeMusic);
    }

    [Fact]
    public void APreloadedClipOfLevelTwoStaysUnlessForced()
    {
        var manager = Stage.Manager();

        SoundManager.LoadSound("sounds/click.u3d", "click");
        // LoadSound on a preloaded clip raises its level from 1 to 2, after some frames. An
        // unforced unload drops a clip of level 1, as se_ok shows, but keeps this one.
        Stage.StepUntil(() => manager.PreloadedClips["click"].level == 2);
        SoundManager.UnloadSound("click", force: false);
        Assert.True(manager.PreloadedClips.ContainsKey("click"));
        SoundManager.UnloadSound("se_ok", force: false);
        Assert.False(manager.PreloadedClips.ContainsKey("se_ok"));
        SoundManager.UnloadSound("click", force: true);
        Assert.False(manager.PreloadedClips.ContainsKey("click"));
        // Unloading a name that was not loaded must pass without an exception.
        SoundManager.UnloadSound("never", force: true);
    }

    /// <summary>
    /// Requests a track and steps until its load has made it the current one, so the source comes
    /// back at the start of its fade-in, not at full volume. The manager must exist already.
    /// </summary>
    AudioSource StartMusic(string name)
    {
        var manager = SoundManager.Instance!;
        SoundManager.PlayMusic(name);
        Stage.StepUntil(() => manager.Music?._name == name);
        return manager.Music!.Source!;
    }

    /// <summary>
    /// Lists the manager's child objects by name prefix, so a track that is still fading out is
    /// found as well, though Music no longer refers to it.
    /// </summary>
    static List<string> MusicObjects(SoundManager manager) =>
        Enumerable.Range(0, manager.transform.childCount).Select(i => manager.transform.GetChild(i).gameObject)
            .Where(o => o.name.StartsWith("Music: ", StringComparison.Ordinal)).Select(o => o.name).ToList();
}
