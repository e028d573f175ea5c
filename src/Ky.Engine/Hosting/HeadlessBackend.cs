using Ky.Engine.Assets;
using Ky.Engine.Audio;
using Ky.Engine.Rendering;

namespace Ky.Engine.Hosting;

/// <summary>
/// The backend without window, sound or devices: frames run, nothing is shown. With <see cref="RecordsRenderList"/>
/// it builds each frame's <see cref="RenderList"/> as a window would, so tests can read what would be drawn.
/// </summary>
public sealed class HeadlessBackend : IEngineBackend
{
    /// <summary>How many frames reached the rendering phase.</summary>
    public int RenderedFrames { get; private set; }

    /// <summary>Build the render list every frame (off by default: it costs time that most runs do not need).</summary>
    public bool RecordsRenderList { get; set; }

    /// <summary>The last frame's render list, while <see cref="RecordsRenderList"/> is on.</summary>
    public RenderList RenderList { get; } = new();

    /// <summary>A <see cref="HeadlessAudioDevice"/>: silent, time-accurate.</summary>
    public IAudioDevice Audio { get; } = new HeadlessAudioDevice();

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

    public Texture2D? CaptureScreen() => null;

    public void Present()
    {
    }

    public void Dispose() => Audio.Dispose();
}
