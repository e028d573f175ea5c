using System.Diagnostics;
using System.Globalization;

namespace Ky.EndToEnd.Tests;

/// <summary>The X server's own pointer, moved and clicked through xdotool as a person's mouse or touchpad would.</summary>
public static class Pointer
{
    static readonly TimeSpan s_limit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Moves the pointer to (x, y) of the screen and clicks button 1: press and release are sent together, as a
    /// touchpad tap comes, so both reach the window between two of its frames.
    /// </summary>
    public static void ClickAt(string display, int x, int y) =>
        Xdotool(display, "mousemove", "--sync", Number(x), Number(y), "click", "1");

    /// <summary>
    /// Clicks button 1 at (x, y) of the window whose title is <paramref name="title"/> (waiting for it to be shown), as
    /// <see cref="ClickAt"/> does: for a window of another process, whose place on the screen the test does not know.
    /// </summary>
    public static void ClickInWindow(string display, string title, int x, int y) =>
        Xdotool(display, "search", "--sync", "--name", $"^{title}$", "mousemove", "--window", "%1", "--sync", Number(x), Number(y), "click", "1");

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    static void Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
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
            var error = process.StandardError.ReadToEndAsync();
            // "search --sync" waits for the window for as long as it takes; a window that never comes must not hang the test.
            if (!process.WaitForExit(s_limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"xdotool did not finish within {s_limit.TotalSeconds:0} s (xdotool {string.Join(' ', args)}).");
            }
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"xdotool failed: {error.Result}");
        }
    }
}
