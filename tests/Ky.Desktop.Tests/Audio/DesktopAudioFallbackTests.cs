using Ky.Desktop.Audio;
using Ky.Engine.Audio;

namespace Ky.Desktop.Tests.Audio;

public sealed class DesktopAudioFallbackTests : AudioHostStage
{
    [Fact]
    public void WithoutAnOutputTheGameRunsSilentWithOneWarningAndSourcesStillEnd()
    {
        // No PulseAudio server answers there, and ALSA gets a configuration without devices, as on a machine without
        // a sound card (this machine's case), whatever the machine running the test has.
        var alsaConfig = Path.Combine(Folder, "asound.conf");
        File.WriteAllText(alsaConfig, "");
        using var _ = NativeEnvironment.Set(("PULSE_SERVER", "unix:/nonexistent/ky-no-server"), ("ALSA_CONFIG_PATH", alsaConfig));

        var device = DesktopAudio.Open();
        Start(device, owns: true);

        Assert.IsType<HeadlessAudioDevice>(device);
        var warning = Assert.Single(Warnings);
        Assert.Equal("No audio output device could be opened: the game runs without sound (audio sources still keep their time).", warning);

        var source = Source("beep", 0.5f);
        source.Play();
        for (var frame = 0; frame < 29; frame++)
            Host.RunFrame(1f / 60f);
        Assert.True(source.isPlaying);
        Host.RunFrame(1f / 60f);
        Assert.False(source.isPlaying);
        Assert.Single(Warnings);
    }
}
