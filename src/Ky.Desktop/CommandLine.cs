using System.Diagnostics.CodeAnalysis;

namespace Ky.Desktop;

/// <summary>The conventions of the desktop executables' command lines: help, usage errors and their exit code.</summary>
public static class CommandLine
{
    /// <summary>The exit code of a command line the program does not understand.</summary>
    public const int UsageErrorExitCode = 2;

    /// <summary>Whether any argument is --help or -h: help wins over every other option, wherever it stands.</summary>
    public static bool AsksForHelp(IEnumerable<string> args) => args.Any(arg => arg is "--help" or "-h");

    /// <summary>
    /// Reads the options with <paramref name="parse"/>, which throws an <see cref="ArgumentException"/> for what it
    /// refuses. False when the program must end with <paramref name="exitCode"/>: 0 after the usage went to
    /// <paramref name="output"/> for --help, <see cref="UsageErrorExitCode"/> after the refusal and the usage went to
    /// <paramref name="error"/>.
    /// </summary>
    public static bool TryRead<T>(IReadOnlyList<string> args, string usage, Func<IReadOnlyList<string>, T> parse,
        TextWriter output, TextWriter error, [NotNullWhen(true)] out T? options, out int exitCode) where T : class
    {
        ArgumentNullException.ThrowIfNull(parse);
        options = null;
        if (AsksForHelp(args))
        {
            output.WriteLine(usage);
            exitCode = 0;
            return false;
        }
        try
        {
            options = parse(args);
            exitCode = 0;
            return true;
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine(usage);
            exitCode = UsageErrorExitCode;
            return false;
        }
    }
}
