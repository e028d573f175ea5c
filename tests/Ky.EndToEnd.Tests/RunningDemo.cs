using System.Collections.Concurrent;
using System.Diagnostics;

namespace Ky.EndToEnd.Tests;

/// <summary>The demo's main command running on a display while a test talks to its window, with every line it writes collected.</summary>
public static class RunningDemo
{
    /// <summary>How long a test waits for a line or for the demo to end.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>Starts the demo on <paramref name="display"/> with <paramref name="args"/>; its standard output lines, and its standard error lines after "stderr: ", go to <paramref name="lines"/>.</summary>
    public static Process Start(string display, BlockingCollection<string> lines, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ky-demo.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["DISPLAY"] = display;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
                lines.Add(text);
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
                lines.Add("stderr: " + text);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Waits for a line that <paramref name="matches"/>; the lines read on the way are put back for later looks.</summary>
    public static void WaitForLine(BlockingCollection<string> lines, string wanted, Func<string, bool> matches)
    {
        if (!SawLine(lines, matches, Limit))
            throw new Xunit.Sdk.XunitException($"the demo did not print \"{wanted}\"; it printed:\n{string.Join('\n', lines)}");
    }

    /// <summary>Whether a line that <paramref name="matches"/> comes <paramref name="within"/> the time; the lines read on the way are put back.</summary>
    public static bool SawLine(BlockingCollection<string> lines, Func<string, bool> matches, TimeSpan within)
    {
        var seen = new List<string>();
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.Elapsed < within)
            {
                if (!lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
                    continue;
                seen.Add(line);
                if (matches(line))
                    return true;
            }
            return false;
        }
        finally
        {
            foreach (var earlier in seen)
                lines.Add(earlier);
        }
    }
}
