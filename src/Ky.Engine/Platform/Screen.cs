using Ky.Engine.Core;

namespace Ky.Engine.Platform;

/// <summary>
/// The screen, or window, the game draws to; a window backend reports its size. Sizes are in pixels.
/// Main thread only.
/// </summary>
public static class Screen
{
    const int DefaultWidth = 1280;
    const int DefaultHeight = 720;
    const float DefaultDpi = 96f;

    static int s_width = DefaultWidth;
    static int s_height = DefaultHeight;
    // Null while the safe area is the whole screen and follows its size.
    static Rect? s_safeArea;
    static float s_dpi = DefaultDpi;
    static int s_sleepTimeout = SleepTimeout.SystemSetting;

    /// <summary>Width in pixels. Default 1280.</summary>
    public static int width => s_width;

    /// <summary>Height in pixels. Default 720.</summary>
    public static int height => s_height;

    /// <summary>
    /// The part of the screen not covered by notches or system bars, in pixels from the bottom-left
    /// corner. The whole screen, following its size, until <see cref="SetSafeArea"/> sets one.
    /// </summary>
    public static Rect safeArea => s_safeArea ?? new Rect(0f, 0f, s_width, s_height);

    /// <summary>Dots per inch of the screen. Default 96.</summary>
    public static float dpi
    {
        get => s_dpi;
        internal set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The dpi must be a positive number.");
            s_dpi = value;
        }
    }

    /// <summary>
    /// Seconds without input before the screen may dim, or <see cref="SleepTimeout.NeverSleep"/>, or
    /// <see cref="SleepTimeout.SystemSetting"/> (the default).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Zero, or negative and not one of the two constants.</exception>
    public static int sleepTimeout
    {
        get => s_sleepTimeout;
        set
        {
            if (value <= 0 && value is not (SleepTimeout.NeverSleep or SleepTimeout.SystemSetting))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Expected seconds, SleepTimeout.NeverSleep or SleepTimeout.SystemSetting.");
            s_sleepTimeout = value;
        }
    }

    /// <summary>Whether the game wants the full screen; the window backend applies it. Default false.</summary>
    public static bool fullScreen { get; set; }

    /// <summary>Raised on the main thread after <see cref="width"/> or <see cref="height"/> changed. A handler that throws is logged; the others still run.</summary>
    public static event Action? Resized;

    /// <summary>Sets the size, as a window backend (or a test) reports it, and raises <see cref="Resized"/> if it changed.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is below 1.</exception>
    public static void SetResolution(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (width == s_width && height == s_height)
            return;
        s_width = width;
        s_height = height;
        EventRaiser.Raise(Resized, handler => handler());
    }

    /// <summary>Sets the safe area, which from then on no longer follows the screen size.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value is not finite, or a size is negative.</exception>
    public static void SetSafeArea(Rect area)
    {
        if (!float.IsFinite(area.x) || !float.IsFinite(area.y) || !float.IsFinite(area.width) || !float.IsFinite(area.height)
            || area.width < 0f || area.height < 0f)
            throw new ArgumentOutOfRangeException(nameof(area), $"({area.x}, {area.y}, {area.width}, {area.height}) is not a safe area.");
        s_safeArea = area;
    }

    /// <summary>Puts every value back to its default and drops the <see cref="Resized"/> listeners.</summary>
    internal static void Reset()
    {
        s_width = DefaultWidth;
        s_height = DefaultHeight;
        s_safeArea = null;
        s_dpi = DefaultDpi;
        s_sleepTimeout = SleepTimeout.SystemSetting;
        fullScreen = false;
        Resized = null;
    }
}
