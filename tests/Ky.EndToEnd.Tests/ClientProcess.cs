using System.Diagnostics;

namespace Ky.EndToEnd.Tests;

/// <summary>Runs the client executable (or the demo launcher) built beside the tests and collects what it printed.</summary>
public static class ClientProcess
{
    static readonly TimeSpan s_limit = TimeSpan.FromSeconds(120);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <param name="display">The DISPLAY to give it; null removes DISPLAY (and WAYLAND_DISPLAY) from its environment.</param>
    public static Result Run(string? display, params string[] args) => Run("Ky.App.dll", display, args);

    /// <summary>Runs the demo launcher as <see cref="Run(string?, string[])"/> runs the client.</summary>
    public static Result RunDemo(string? display, params string[] args) => Run("ky-demo.dll", display, args);

    static Result Run(string program, string? display, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end within {s_limit.TotalSeconds} s.");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
