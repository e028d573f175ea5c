using Ky.Engine.Hosting;
using Ky.Engine.Platform;

namespace Ky.Desktop;

/// <summary>The engine host in a desktop window: focus loss and return become the pause and resume moments.</summary>
public sealed class DesktopHost : EngineHost
{
    public DesktopHost(DesktopOptions options, ApplicationSettings? settings = null)
        : base(new DesktopBackend(options), settings)
    {
        Window = (DesktopBackend)Backend;
        Window.FocusChanged = SetPaused;
    }

    public DesktopBackend Window { get; }
}
