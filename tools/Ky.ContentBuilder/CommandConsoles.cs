using Spectre.Console;

namespace Ky.ContentBuilder;

/// <summary>Where the command writes: results to <see cref="Output"/>, errors to <see cref="Error"/>.</summary>
public sealed record CommandConsoles(IAnsiConsole Output, IAnsiConsole Error)
{
    // Wide enough for any path, so that nothing is wrapped in the middle of one.
    const int UnwrappedWidth = 32767;

    /// <summary>
    /// Consoles over the given writers. Output that is not a terminal (a pipe, a file, a test's writer)
    /// is never wrapped and carries no colours or live progress.
    /// </summary>
    public static CommandConsoles Over(TextWriter output, TextWriter error) => new(Create(output), Create(error));

    static IAnsiConsole Create(TextWriter writer)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(writer) });
        if (!console.Profile.Out.IsTerminal)
        {
            console.Profile.Width = UnwrappedWidth;
            console.Profile.Capabilities.Interactive = false;
            console.Profile.Capabilities.Ansi = false;
            console.Profile.Capabilities.ColorSystem = ColorSystem.NoColors;
        }
        return console;
    }
}
