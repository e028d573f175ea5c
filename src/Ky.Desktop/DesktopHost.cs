using Ky.Engine.Hosting;
using Ky.Engine.Platform;

namespace Ky.Desktop;

/// <summary>
/// The engine host in a desktop window: focus loss and return become the pause and resume moments. <see cref="EngineHost.Run"/>
/// holds frames to the game's <see cref="Application.targetFrameRate"/>, or, when the game sets none, to the window's
/// <see cref="DesktopBackend.FrameRateCap"/>.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    public DesktopHost(DesktopOptions options, ApplicationSettings? settings = null)
        : base(new DesktopBackend(options), settings)
    {
        Window = (DesktopBackend)Backend;
        Window.FocusChanged = SetPaused;
    }

    public DesktopBackend Window { get; }

    protected override int PacedFrameRate => Application.targetFrameRate > 0 ? Application.targetFrameRate : Window.FrameRateCap;
}
