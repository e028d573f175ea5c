namespace Ky.Engine.Hosting;

/// <summary>
/// The platform under the engine: the window, the renderer and the input events of the frame, and the platform's
/// devices as <see cref="Services"/>. The host calls it on the main thread in the frame's order; a backend never
/// changes the scene while rendering, only reads it.
/// </summary>
public interface IEngineBackend : IDisposable
{
    /// <summary>Called once when the host starts, before the first frame.</summary>
    void Start();

    /// <summary>Reads window and input events into the engine. False once the user has asked to close.</summary>
    bool ProcessEvents();

    /// <summary>The rendering phase: draws cameras, then canvases, then image effects.</summary>
    void Render();

    /// <summary>Shows the finished frame, after the end-of-frame tasks.</summary>
    void Present();

    /// <summary>
    /// The platform's services. Every backend has an <see cref="Audio.IAudioDevice"/> from <see cref="Start"/> on;
    /// one with a screen has a <see cref="Rendering.IScreenCapture"/>. The backend disposes the services it made.
    /// </summary>
    PlatformServices Services { get; }
}
