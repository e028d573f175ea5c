using System.Diagnostics;

namespace Ky.Client.Tests.Interop;

/// <summary>Runs an installed command-line tool without a shell and answers what it printed.</summary>
internal static class Tool
{
    // Generous, since npm ci may download; a hung tool still fails the test instead of blocking the run.
    static readonly TimeSpan s_limit = TimeSpan.FromMinutes(5);

    /// <summary>The standard output of the tool; a non-zero exit throws with its standard error.</summary>
    internal static string Run(string fileName, IReadOnlyList<string> arguments, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? string.Empty,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        var command = $"{fileName} {string.Join(' ', arguments)}";
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{command} did not start.");
        // Both pipes are drained at once, so a tool that fills one cannot block on it.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{command} did not finish within {s_limit}.");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{command} exited with {process.ExitCode}: {error.GetAwaiter().GetResult()}");
        return output.GetAwaiter().GetResult();
    }
}
