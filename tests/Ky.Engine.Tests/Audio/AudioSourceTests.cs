/*
 * Checks the life of an AudioSource: starting, pausing, seeking, looping, ending, and the cases in
 * which it must stay silent. Tests make a source on a clip of known length, call its methods, and
 * advance the host by whole frames. They then compare isPlaying and time, which describe the
 * source, with the voices and settings that the device holds. Expected times follow from the
 * clip's length, the pitch and the frames run.
 */
using Ky.Engine.Assets;
using Ky.Engine.Audio;
using Ky.Engine.Core;
using Ky.Engine.Tests.Assets;

namespace Ky.Engine.Tests.Audio;

public sealed class AudioSourceTests : AudioStage
{
    /// <summary>
    /// A 1 s clip lasts 60 frames at pitch 1, and the count is divided by the pitch. One frame
    /// before the end the source still plays; at pitch 2 its time is then 29 / 60 * 2, about 0.967.
    /// Reaching the end puts the time back to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void ASourceStopsWhenItsClipHasPlayedThroughAtItsPitch(float pitch, int frames)
    {
        var source = Source("shot", Clip(1f));
        source.pitch = pitch;

        source.Play();
        Host.Step(frames - 1, Frame);

        Assert.True(source.isPlaying);
        Assert.Equal((frames - 1) * Frame * pitch, source.time, 1e-4f);

        Host.Step(Frame);

        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void ALoopingSourceKeepsPlayingAndItsTimeWraps()
    {
        var source = Source("music", Clip(1f), loop: true);

        source.Play();
        Run(2.25f);

        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, source.time, 1e-4f);

        // Loop is read while playing: switched off at 0.25 s, it lets the current round finish,
        // 0.75 s later.
        source.loop = false;
        Run(0.75f);

        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PausingKeepsTheTimeAndUnPausingGoesOnFromIt()
    {
        var source = Source("voice", Clip(1f));
        source.Play();
        Run(0.5f);

        source.Pause();
        // The wait is longer than the whole clip, so a clock that ran on while paused would have
        // ended the sound.
        Run(2f);

        Assert.False(source.isPlaying);
        Assert.Equal(0.5f, source.time, 1e-4f);

        source.UnPause();
        Run(0.25f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.75f, source.time, 1e-4f);

        Run(0.25f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void TimeRunsInRealTimeWhateverTheTimeScale()
    {
        var source = Source("jingle", Clip(0.5f));
        // A time scale of 0 stops scaled time altogether, yet the sound must still run out.
        Time.timeScale = 0f;

        source.Play();
        Run(0.5f);

        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PlayStartsAgainFromTheStartAndStopGoesBackToIt()
    {
        var source = Source("step", Clip(1f));
        source.Play();
        Run(0.75f);

        // The second Play rewinds. Had it gone on from 0.75 s, another 0.5 s would have passed the
        // end of the clip.
        source.Play();
        Run(0.5f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, source.time, 1e-4f);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Run(1f);
        Assert.Equal(0f, source.time);
    }

    /// <summary>
    /// A time set before Play is kept as the starting point: from 1.5 s of 2 s, half a second is
    /// left.
    /// </summary>
    [Fact]
    public void TimeSetWhileStoppedIsWhereTheNextPlayStarts()
    {
        var source = Source("speech", Clip(2f));

        source.time = 1.5f;
        Assert.Equal(1.5f, source.time);
        source.Play();
        Run(0.25f);

        Assert.Equal(1.75f, source.time, 1e-4f);
        Run(0.25f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void TimeSetWhilePlayingMovesTheSoundAndStopsAtTheEndOfTheClip()
    {
        var source = Source("speech", Clip(2f));
        source.Play();
        Run(0.5f);

        source.time = 0.25f;
        Assert.Equal(0.25f, source.time);
        Run(1.5f);
        Assert.True(source.isPlaying);

        // A time past the end is cut to the clip's length, and the source stops on the next step.
        // Negative times and NaN throw instead of being cut.
        source.time = 99f;
        Assert.Equal(2f, source.time);
        Host.Step(Frame);
        Assert.False(source.isPlaying);

        Assert.Throws<ArgumentOutOfRangeException>(() => source.time = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.time = float.NaN);
    }

    /// <summary>
    /// Ways for a source to lose what it needs to play: its enabled state, its object, its own
    /// existence or its clip.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> Silencers => new()
    {
        { "disabled", s => s.enabled = false },
        { "object deactivated", s => s.gameObject.SetActive(false) },
        { "destroyed", s => Object.DestroyImmediate(s) },
        { "object destroyed", s => Object.DestroyImmediate(s.gameObject) },
        { "clip replaced", s => s.clip = Clip(1f, "other") },
        { "clip destroyed", s => Object.DestroyImmediate(s.clip!) },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void ASourceStopsAndFreesItsVoiceWhenItCannotGoOn(string what, Action<AudioSource> silence)
    {
        var source = Source(what, Clip(1f));
        source.Play();
        Host.Step(Frame);
        Assert.Equal(1, Device.VoiceCount);

        silence(source);
        Host.Step(Frame);

        // The voice must be gone one step after the loss at the latest, or the device would go on
        // holding it. Two of the cases destroy the source itself, so isPlaying is asked only of
        // one still alive.
        Assert.Equal(0, Device.VoiceCount);
        if (Object.IsAlive(source))
            Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Enabling starts the clip anew at 0 and does not resume at 0.5 s. With playOnAwake off, the
    /// same round of disabling and enabling leaves the source silent.
    /// </summary>
    [Fact]
    public void ASourceEnabledAgainPlaysOnAwakeFromTheStart()
    {
        var source = Source("loop", Clip(1f), loop: true);
        source.Play();
        Run(0.5f);

        source.gameObject.SetActive(false);
        source.gameObject.SetActive(true);

        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);

        source.playOnAwake = false;
        source.enabled = false;
        source.enabled = true;
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsACopiedTemplateAsItJoinsTheScene()
    {
        var template = new GameObject("template");
        // The template is made inactive before the source is added, so playOnAwake can't fire on
        // it. Only the activated copy starts.
        template.SetActive(false);
        var source = template.AddComponent<AudioSource>();
        source.clip = Clip(1f);
        Assert.False(source.isPlaying);

        var copy = Object.Instantiate(template);
        copy.SetActive(true);

        Assert.True(copy.GetComponent<AudioSource>()!.isPlaying);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Two Play calls must log one warning between them, so that a call repeated each frame does
    /// not flood the log.
    /// </summary>
    [Fact]
    public void WithoutAClipNothingPlaysAndOneWarningSaysSo()
    {
        var source = Source("empty", null);

        source.Play();
        source.Play();
        Host.Step(Frame);

        Assert.False(source.isPlaying);
        Assert.Equal(0, Device.VoiceCount);
        var warning = Assert.Single(Logged);
        Assert.Equal("Warning: The AudioSource on 'empty' has no audio clip to play.", warning);
    }

    [Fact]
    public void AClipWhoseSamplesFailedToDecodeIsNotPlayed()
    {
        // The last page claims 10000 samples, but the packets hold only about 5512.
        var broken = AudioClip.FromEncoded("broken", OggFile.WithLastGranule(Fixture.Read("tone-stereo.ogg"), 10000));
        Assert.Equal(AudioDataLoadState.Failed, broken.loadState);
        var source = Source("player", broken);

        // As with a missing clip, the second attempt adds no second warning.
        source.Play();
        source.Play();

        Assert.False(source.isPlaying);
        Assert.Single(Logged, m => m == "Warning: The AudioSource on 'player' cannot play the audio clip 'broken': its samples could not be decoded.");
    }

    [Fact]
    public void ADisabledSourceDoesNotPlay()
    {
        var source = Source("off", Clip(1f));
        source.enabled = false;

        source.Play();

        Assert.False(source.isPlaying);
        Assert.Equal(0, Device.VoiceCount);
        Assert.Single(Logged, m => m == "Warning: The AudioSource on 'off' cannot play while it is disabled or its object is inactive.");
    }

    [Fact]
    public void AClipNotYetDecodedPlaysForItsLength()
    {
        // 4000 bytes are 2000 mono samples of 16 bits, or 0.25 s at 8000 Hz. As preloading is off,
        // the source has to get the right length from a clip whose samples were not decoded
        // beforehand.
        var file = WavFile.Build(WavFile.Pcm, 1, 8000, 16, new byte[8000 * 2 / 4]);
        var source = Source("lazy", AudioClip.FromEncoded("quarter", file, preloadAudioData: false));

        source.Play();
        Run(0.25f - Frame);
        Assert.True(source.isPlaying);
        Host.Step(Frame);

        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Volume is held to at most 1 and pitch between 0 and 3, so 5 becomes 3 and -1 becomes 0. Mute
    /// travels as a flag of its own and leaves the volume as it was. Changes made during play reach
    /// the voice without a step.
    /// </summary>
    [Fact]
    public void SettingsReachTheVoiceClamped()
    {
        var source = Source("tuned", Clip(1f));
        source.volume = 2f;
        source.pitch = 5f;
        source.mute = true;
        source.loop = true;
        source.Play();

        Assert.Equal(new AudioVoiceSettings(1f, 3f, 0f, true, true), Device.GetSettings(source.Voice));

        source.volume = 0.25f;
        source.pitch = -1f;
        source.mute = false;

        Assert.Equal(new AudioVoiceSettings(0.25f, 0f, 0f, true, false), Device.GetSettings(source.Voice));
        // At pitch 0 the sound stands still: its time stays at 0, and since it can't reach the
        // end, the source still counts as playing.
        Run(1f);
        Assert.Equal(0f, source.time);
        Assert.True(source.isPlaying);
    }
}
