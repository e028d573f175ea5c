using System.Diagnostics;

namespace Ky.EndToEnd.Tests;

/// <summary>Runs the client executable built beside the tests and collects what it printed.</summary>
public static class ClientProcess
{
    static readonly TimeSpan s_limit = TimeSpan.FromSeconds(120);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <param name="display">The DISPLAY to give it; null removes DISPLAY (and WAYLAND_DISPLAY) from its environment.</param>
    public static Result Run(string? display, params string[] args) => Run(display, new Dictionary<string, string>(), args);

    /// <param name="display">The DISPLAY to give it; null removes DISPLAY (and WAYLAND_DISPLAY) from its environment.</param>
    /// <param name="environment">Variables to set in its environment.</param>
    /// <param name="args">Its command line.</param>
    public static Result Run(string? display, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ky.App.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Ky.App {string.Join(' ', args)} did not end within {s_limit.TotalSeconds} s.");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
