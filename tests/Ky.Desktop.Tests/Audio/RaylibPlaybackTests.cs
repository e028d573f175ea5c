/*
 * Drives audio sources through the host and checks their state and timing against a device that
 * plays at clock speed. The class fixture opens that device once, while each test gets its own
 * host over it from the constructor. Tests start playback, let real time pass with RunFor or
 * RunUntil, and assert ranges rather than exact times, since output latency and machine load shift
 * them.
 */
using Ky.Desktop.Audio;
using Ky.Engine.Audio;

namespace Ky.Desktop.Tests.Audio;

/// <summary>
/// Playback through raylib into a real (null) PulseAudio output. Sound plays in real time here, so these tests run
/// the host's real loop and allow for the output's latency.
/// </summary>
public sealed class RaylibPlaybackTests : AudioHostStage, IClassFixture<RaylibOutput>
{
    readonly RaylibAudioDevice m_device;

    public RaylibPlaybackTests(RaylibOutput output)
    {
        m_device = output.Device;
        // The fixture owns the device and later tests need it open, so the stage must not dispose
        // it with the host.
        Start(m_device, owns: false);
    }

    [Fact]
    public void ASoundPlaysForTheLengthOfItsClip()
    {
        var source = Source("stereo second", 1f);

        source.Play();
        Host.RunFrame(0f);
        Assert.True(source.isPlaying);
        var took = RunUntil(() => !source.isPlaying, maxSeconds: 5);

        // raylib reports the end once the output has taken the last samples, a little before they are heard.
        Assert.InRange(took, 0.8, 3.0);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void SoundsOfOneClipOverlapAndStopOneByOne()
    {
        var first = Source("first", 1f);
        var second = first.gameObject.AddComponent<AudioSource>();
        second.clip = first.clip;

        first.Play();
        second.Play();
        RunFor(0.2);
        first.Stop();
        RunFor(0.2);

        Assert.False(first.isPlaying);
        Assert.True(second.isPlaying);
        // About 0.4 s have passed, 0.2 s of them after the first source stopped. The lower bound
        // of 0.3 shows that the second kept advancing after that stop, with 0.1 s left for
        // latency.
        Assert.InRange(second.time, 0.3f, 1f);
    }

    [Fact]
    public void APausedSoundWaitsAndThenPlaysOn()
    {
        var source = Source("paused", 0.5f);
        source.Play();
        RunFor(0.1);

        source.Pause();
        // The pause outlasts the 0.5 s clip, so a sound that ran on would have ended. Only about
        // 0.1 + 0.15 = 0.25 s should have played by the later check.
        RunFor(0.7);
        Assert.False(source.isPlaying);
        source.UnPause();
        RunFor(0.15);

        Assert.True(source.isPlaying);
        RunUntil(() => !source.isPlaying, maxSeconds: 3);
    }

    [Fact]
    public void ALoopingSoundPlaysAgainAndStopsOnceItNoLongerLoops()
    {
        var source = Source("loop", 0.25f, loop: true);
        source.Play();

        // Nearly three passes of the 0.25 s clip, so still playing proves the loop, and the
        // position must have wrapped to stay within the clip.
        RunFor(0.7);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, 0.25f);

        source.loop = false;
        RunUntil(() => !source.isPlaying, maxSeconds: 2);
    }

    [Fact]
    public void ASoundStartedPartWayPlaysOnlyTheRest()
    {
        var source = Source("long", 2f, channels: 1);

        // Leaves 0.3 s of the 2 s clip; the limit of 1.2 s allows for latency yet rules out
        // playing from the start.
        source.time = 1.7f;
        source.Play();
        var took = RunUntil(() => !source.isPlaying, maxSeconds: 3);

        Assert.InRange(took, 0.0, 1.2);
    }

    [Fact]
    public void AClipLongerThanTheThresholdStreamsAndSeeks()
    {
        // One second over the threshold selects streaming; mono at 8000 Hz keeps the generated
        // file small, at 16000 bytes per second.
        var source = Source("music", RaylibAudioDevice.StreamingThreshold + 1f, channels: 1, frequency: 8000);

        source.Play();
        RunFor(0.3);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.05f, 1.5f);

        // Half a second remains after this seek, made while the stream is playing.
        source.time = RaylibAudioDevice.StreamingThreshold + 0.5f;
        var took = RunUntil(() => !source.isPlaying, maxSeconds: 5);
        Assert.InRange(took, 0.0, 2.0);
    }

    [Fact]
    public void ALoopingStreamGoesOnFromTheStart()
    {
        var source = Source("theme", RaylibAudioDevice.StreamingThreshold + 1f, channels: 1, frequency: 8000, loop: true);
        source.Play();
        // The end is 0.2 s away, so after 0.8 s the stream should be about 0.6 s into its second
        // pass.
        source.time = RaylibAudioDevice.StreamingThreshold + 0.8f;

        RunFor(0.8);

        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, 1f);
    }

    [Fact]
    public void TheListenerPauseHoldsRealPlayback()
    {
        var effect = Source("effect", 0.4f);
        effect.Play();
        RunFor(0.1);

        AudioListener.pause = true;
        // Longer than the 0.4 s effect, which would be over by now if the listener's pause did not
        // hold it.
        RunFor(0.6);
        Assert.False(effect.isPlaying);
        AudioListener.pause = false;
        RunFor(0.1);

        Assert.True(effect.isPlaying);
    }

    [Fact]
    public void OpeningASecondDeviceWhileOneIsOpenIsRefused()
    {
        var error = Assert.Throws<InvalidOperationException>(DesktopAudio.Open);
        Assert.Contains("dispose the device", error.Message);
    }

    [Fact]
    public void DestroyingTheSourcesFreesTheirVoices()
    {
        var sources = Enumerable.Range(0, 3).Select(i => Source($"shot {i}", 0.5f)).ToArray();
        foreach (var source in sources)
            source.Play();
        RunFor(0.05);
        // Each Source call makes a clip of its own, so three voices need three shared sounds. Once
        // all three sources use the first clip, the voices remain three but share one sound.
        Assert.Equal((3, 3), (m_device.VoiceCount, m_device.SharedSoundCount));
        sources[1].clip = sources[0].clip;
        sources[2].clip = sources[0].clip;
        sources[1].Play();
        sources[2].Play();
        Assert.Equal((3, 1), (m_device.VoiceCount, m_device.SharedSoundCount));

        foreach (var source in sources)
            Object.Destroy(source.gameObject);
        // The voices are counted only after a frame has run, which lets the host process the
        // destroyed objects.
        Host.RunFrame(0f);

        Assert.Equal((0, 0), (m_device.VoiceCount, m_device.SharedSoundCount));
        // A new sound must still play after the counts have dropped to zero.
        var fresh = Source("after", 0.5f);
        fresh.Play();
        RunFor(0.1);
        Assert.True(fresh.isPlaying);
    }
}
