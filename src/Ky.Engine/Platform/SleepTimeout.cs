namespace Ky.Engine.Platform;

/// <summary>The special values of <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The screen dims as the system's own setting says.</summary>
    public const int SystemSetting = -2;
}
