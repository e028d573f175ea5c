namespace Ky.Desktop;

/// <summary>How the desktop window starts.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Ky";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>Open the window hidden: it still renders and can be captured (tests, screenshots).</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// Run frames as fast as they come: no vertical sync and no default frame cap (benchmarks). A frame rate the game
    /// sets through <c>Application.targetFrameRate</c> still holds.
    /// </summary>
    public bool Uncapped { get; init; }
}
