/*
 * Checks how the static listener state, pause and volume, and the listener's place in the scene
 * act on sources. Tests start sources on the stage's clips, advance the host by frames, and read
 * the result from the source or from the settings its voice was given on the device.
 */
using Ky.Engine.Audio;
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Audio;

public sealed class AudioListenerTests : AudioStage
{
    /// <summary>
    /// The music plays on through the pause and ends after 1.25 s, past its 1 s clip. The effect is
    /// held at 0.25 s and needs just the remaining 0.75 s afterwards.
    /// </summary>
    [Fact]
    public void TheListenerPauseHoldsEverySourceButThoseThatIgnoreIt()
    {
        var effect = Source("effect", Clip(1f));
        var music = Source("music", Clip(1f));
        music.ignoreListenerPause = true;
        effect.Play();
        music.Play();
        Run(0.25f);

        AudioListener.pause = true;
        Assert.False(effect.isPlaying);
        Assert.True(music.isPlaying);
        Run(1f);

        Assert.False(music.isPlaying);
        Assert.Equal(0.25f, effect.time, 1e-4f);

        AudioListener.pause = false;
        Assert.True(effect.isPlaying);
        Run(0.75f);
        Assert.False(effect.isPlaying);
    }

    [Fact]
    public void ASourceStartedDuringTheListenerPauseWaitsForItsEnd()
    {
        AudioListener.pause = true;
        var effect = Source("effect", Clip(0.5f));

        effect.Play();
        Run(1f);
        Assert.False(effect.isPlaying);
        Assert.Equal(0f, effect.time);

        // The play request was kept, so ignoring the pause starts the sound at once, without
        // another Play.
        effect.ignoreListenerPause = true;
        Assert.True(effect.isPlaying);
        Run(0.5f);
        Assert.False(effect.isPlaying);
    }

    /// <summary>
    /// A source's own pause is kept apart from the listener's, so ending the latter must not
    /// release it.
    /// </summary>
    [Fact]
    public void AnExplicitPauseOutlastsTheListenerPause()
    {
        var effect = Source("effect", Clip(1f));
        effect.Play();
        Run(0.25f);
        effect.Pause();

        AudioListener.pause = true;
        AudioListener.pause = false;
        Run(1f);

        Assert.False(effect.isPlaying);
        Assert.Equal(0.25f, effect.time, 1e-4f);
        effect.UnPause();
        Assert.True(effect.isPlaying);
    }

    [Fact]
    public void TheListenerVolumeScalesEverySource()
    {
        var loud = Source("loud", Clip(1f));
        var quiet = Source("quiet", Clip(1f));
        quiet.volume = 0.5f;
        loud.Play();
        quiet.Play();

        // The voice gets source volume times listener volume, here 0.5 * 0.5 = 0.25 for the quiet
        // one, without waiting for a frame.
        AudioListener.volume = 0.5f;

        Assert.Equal(0.5f, Device.GetSettings(loud.Voice).Volume, 1e-6f);
        Assert.Equal(0.25f, Device.GetSettings(quiet.Voice).Volume, 1e-6f);
        AudioListener.volume = 3f;
        Assert.Equal(1f, AudioListener.volume);
    }

    /// <summary>
    /// Gain is 1 / distance, held at 1 when closer than one unit: 4 units give 0.25. The blend
    /// mixes this with the flat sound, so 2 units at a blend of 0.5 give 0.5 * 1 + 0.5 * 0.5 =
    /// 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 0f, 0.25f, 1f)]
    [InlineData(1f, -0.5f, 0f, 1f, -1f)]
    [InlineData(0.5f, 0f, 2f, 0.75f, 0f)]
    [InlineData(0f, 4f, 0f, 1f, 0f)]
    public void A3DSourceFallsOffWithDistanceAndIsPannedToItsSide(float blend, float x, float z, float gain, float pan)
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var source = Source("bird", Clip(1f));
        source.spatialBlend = blend;
        source.transform.position = new Vector3(x, 0f, z);

        source.Play();

        var settings = Device.GetSettings(source.Voice);
        Assert.Equal(gain, settings.Volume, 1e-5f);
        Assert.Equal(pan, settings.Pan, 1e-5f);
    }

    [Fact]
    public void A3DSourceFollowsTheListenerAsItMovesAndTurns()
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        var source = Source("bird", Clip(1f), loop: true);
        source.spatialBlend = 1f;
        source.transform.position = new Vector3(2f, 0f, 0f);
        source.Play();
        Assert.Equal(0.5f, Device.GetSettings(source.Voice).Volume, 1e-5f);

        // The source is now one unit away, for full gain, and the half turn puts it on the left.
        ears.transform.position = new Vector3(1f, 0f, 0f);
        ears.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        Host.Step(Frame);

        var settings = Device.GetSettings(source.Voice);
        Assert.Equal(1f, settings.Volume, 1e-5f);
        Assert.Equal(-1f, settings.Pan, 1e-5f);

        // With no listener left, the source falls back to full volume and centre pan.
        Object.DestroyImmediate(ears.gameObject);
        Host.Step(Frame);
        Assert.Equal(new AudioVoiceSettings(1f, 1f, 0f, true, false), Device.GetSettings(source.Voice));
    }

    /// <summary>
    /// Both values are static and would otherwise carry over into the next host.
    /// </summary>
    [Fact]
    public void ANewHostStartsWithTheListenerUnpausedAtFullVolume()
    {
        AudioListener.pause = true;
        AudioListener.volume = 0.1f;

        Restart();

        Assert.False(AudioListener.pause);
        Assert.Equal(1f, AudioListener.volume);
        var source = Source("fresh", Clip(1f));
        source.Play();
        Assert.True(source.isPlaying);
    }
}
