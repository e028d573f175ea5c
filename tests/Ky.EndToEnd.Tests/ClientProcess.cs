using System.Diagnostics;

namespace Ky.EndToEnd.Tests;

/// <summary>Runs the client executable (or the demo) built beside the tests and collects what it printed.</summary>
public static class ClientProcess
{
    static readonly TimeSpan s_limit = TimeSpan.FromSeconds(120);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <param name="display">The DISPLAY to give it; null removes DISPLAY (and WAYLAND_DISPLAY) from its environment.</param>
    /// <param name="args">The command line arguments of the client.</param>
    public static Result Run(string? display, params string[] args) => Run(display, new Dictionary<string, string>(), args);

    /// <param name="display">The DISPLAY to give it; null removes DISPLAY (and WAYLAND_DISPLAY) from its environment.</param>
    /// <param name="environment">Variables to set in its environment.</param>
    /// <param name="args">Its command line.</param>
    public static Result Run(string? display, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunProgram("Ky.App.dll", display, environment, args);

    /// <summary>Runs the demo's main command (<c>ky-demo</c>) as <see cref="Run(string?, string[])"/> runs the client.</summary>
    public static Result RunDemo(string? display, params string[] args) => RunProgram("ky-demo.dll", display, new Dictionary<string, string>(), args);

    static Result RunProgram(string assembly, string? display, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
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
            throw new TimeoutException($"{assembly} {string.Join(' ', args)} did not end within {s_limit.TotalSeconds} s.");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
