namespace Ky.Engine.Hosting;

/// <summary>
/// The platform under the engine: window, renderer, audio and input devices. The host calls it on the
/// main thread in the frame's order; a backend never changes the scene while rendering, only reads it.
/// </summary>
public interface IEngineBackend : IDisposable
{
    /// <summary>Called once when the host starts, before the first frame.</summary>
    void Start();

    /// <summary>Reads window and input events into the engine. False once the user has asked to close.</summary>
    bool ProcessEvents();

    /// <summary>The rendering phase: draws cameras, then canvases, then image effects.</summary>
    void Render();

    /// <summary>
    /// The screen's pixels as drawn by the last <see cref="Render"/>, as a new texture; null without a screen.
    /// Called between <see cref="Render"/> and <see cref="Present"/>, or later for the frame before.
    /// </summary>
    Assets.Texture2D? CaptureScreen();

    /// <summary>Shows the finished frame, after the end-of-frame tasks.</summary>
    void Present();

    /// <summary>Plays the audio sources; the backend owns it and disposes it with itself.</summary>
    Audio.IAudioDevice Audio { get; }
}
