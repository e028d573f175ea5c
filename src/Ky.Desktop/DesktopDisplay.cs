namespace Ky.Desktop;

/// <summary>Whether a window can open here, asked before raylib is touched: without a display it would abort the process.</summary>
public static class DesktopDisplay
{
    /// <summary>True on Windows and macOS, and on Linux when an X or Wayland display is set.</summary>
    public static bool IsAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
