using System.Diagnostics;
using Ky.Desktop.Audio;
using Ky.Engine.Assets;

namespace Ky.Desktop.Tests.Audio;

/// <summary>
/// raylib's audio device opened on a private PulseAudio null sink, for one test class. The output takes more than
/// a second to start after it opens, so the device is opened once and warmed up with a short silence.
/// </summary>
public sealed class RaylibOutput : IDisposable
{
    readonly PulseAudioServer m_server = new();

    public RaylibOutput()
    {
        try
        {
            // The output is found as the device opens; later tests of the process meet the usual environment.
            using (NativeEnvironment.Set(("PULSE_SERVER", m_server.Address)))
                Device = (RaylibAudioDevice)DesktopAudio.Open();
            WarmUp();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public RaylibAudioDevice Device { get; } = null!;

    /// <summary>The PulseAudio daemon the device plays into.</summary>
    public PulseAudioServer Server => m_server;

    public void Dispose()
    {
        Device?.Dispose();
        m_server.Dispose();
    }

    void WarmUp()
    {
        var voice = Device.CreateVoice(AudioClip.Create("warm-up", 2205, 1, 22050));
        Device.Play(voice, 0f);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (Device.IsPlaying(voice))
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now > 10)
                throw new TimeoutException("The PulseAudio null sink did not play 0.1 s of silence within 10 s.");
            Device.Update((float)(now - last));
            last = now;
        }
        Device.DestroyVoice(voice);
    }
}
