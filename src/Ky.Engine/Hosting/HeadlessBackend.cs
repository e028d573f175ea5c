using Ky.Engine.Audio;

namespace Ky.Engine.Hosting;

/// <summary>The backend without window, sound or devices: frames run, nothing is shown.</summary>
public sealed class HeadlessBackend : IEngineBackend
{
    /// <summary>How many frames reached the rendering phase.</summary>
    public int RenderedFrames { get; private set; }

    /// <summary>A <see cref="HeadlessAudioDevice"/>: silent, time-accurate.</summary>
    public IAudioDevice Audio { get; } = new HeadlessAudioDevice();

    public void Start()
    {
    }

    public bool ProcessEvents() => true;

    public void Render() => RenderedFrames++;

    public void Present()
    {
    }

    public void Dispose() => Audio.Dispose();
}
