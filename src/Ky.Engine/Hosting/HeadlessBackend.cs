using Ky.Engine.Audio;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;

namespace Ky.Engine.Hosting;

/// <summary>
/// The backend without window, sound or devices: frames run, nothing is shown. With <see cref="RecordsRenderList"/>
/// it builds each frame's <see cref="RenderList"/> as a window would, so tests can read what would be drawn.
/// Its services: a <see cref="HeadlessAudioDevice"/> (silent, time-accurate) and a clipboard of its own, a
/// <see cref="DesktopPlatformBridge"/> (no phone side); no screen capture.
/// </summary>
public sealed class HeadlessBackend : IEngineBackend
{
    readonly HeadlessAudioDevice m_audio = new();

    public HeadlessBackend()
    {
        Services = new PlatformServices(nameof(HeadlessBackend));
        Services.Set<IAudioDevice>(m_audio);
        Services.Set<IClipboard>(new HeadlessClipboard());
        Services.Set<IPlatformBridge>(new DesktopPlatformBridge());
    }

    /// <summary>How many frames reached the rendering phase.</summary>
    public int RenderedFrames { get; private set; }

    /// <summary>Build the render list every frame (off by default: it costs time that most runs do not need).</summary>
    public bool RecordsRenderList { get; set; }

    /// <summary>The last frame's render list, while <see cref="RecordsRenderList"/> is on.</summary>
    public RenderList RenderList { get; } = new();

    public PlatformServices Services { get; }

    public void Start()
    {
    }

    public bool ProcessEvents() => true;

    public void Render()
    {
        RenderedFrames++;
        if (RecordsRenderList)
            RenderList.Build();
    }

    public void Present()
    {
    }

    public void Dispose() => m_audio.Dispose();
}
