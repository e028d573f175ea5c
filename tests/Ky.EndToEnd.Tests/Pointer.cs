using System.Diagnostics;

namespace Ky.EndToEnd.Tests;

/// <summary>The X server's own pointer, moved and clicked through xdotool as a person's mouse or touchpad would.</summary>
public static class Pointer
{
    /// <summary>
    /// Moves the pointer to (x, y) of the screen and clicks button 1: press and release are sent together, as a
    /// touchpad tap comes, so both reach the window between two of its frames.
    /// </summary>
    public static void ClickAt(string display, int x, int y)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "mousemove", "--sync", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1" })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xdotool is not installed (Debian package xdotool; .ci/run installs it).", e);
        }
        using (process)
        {
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"xdotool failed: {error}");
        }
    }
}
