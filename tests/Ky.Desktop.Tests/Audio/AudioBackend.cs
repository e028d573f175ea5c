using Ky.Engine.Audio;
using Ky.Engine.Hosting;

namespace Ky.Desktop.Tests.Audio;

/// <summary>
/// A backend with no window whose audio is the given device, as the desktop backend's is; it disposes the device
/// with itself when it <paramref name="ownsAudio"/>.
/// </summary>
sealed class AudioBackend(IAudioDevice audio, bool ownsAudio) : IEngineBackend
{
    public IAudioDevice Audio { get; } = audio;

    public void Start()
    {
    }

    public bool ProcessEvents() => true;

    public void Render()
    {
    }

    public Ky.Engine.Assets.Texture2D? CaptureScreen() => null;

    public void Present()
    {
    }

    public void Dispose()
    {
        if (ownsAudio)
            Audio.Dispose();
    }
}
