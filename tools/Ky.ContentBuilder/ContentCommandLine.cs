using Spectre.Console;
using Spectre.Console.Cli;

namespace Ky.ContentBuilder;

/// <summary>The <c>ky-content</c> command line: its commands, help and exit codes.</summary>
public static class ContentCommandLine
{
    /// <summary>The command line was not understood (the code <c>Ky.App</c> uses too).</summary>
    public const int UsageError = 2;

    /// <summary>The build failed: bad sources or an output that cannot be written.</summary>
    public const int BuildFailed = 1;

    /// <summary>Runs the command line; help and results go to <paramref name="output"/>, every error to <paramref name="error"/> as one line (or one line per content problem).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var consoles = CommandConsoles.Over(output, error);
        if (args.Count == 0)
        {
            Usage(consoles, "no command given; to build: ky-content build <source> <out>");
            return UsageError;
        }
        var app = new CommandApp();
        app.Configure(config =>
        {
            config.SetApplicationName("ky-content");
            config.ConfigureConsole(consoles.Output);
            config.UseStrictParsing();
            config.Settings.Registrar.RegisterInstance(consoles);
            config.SetExceptionHandler((exception, _) => Fault(consoles, exception));
            config.AddCommand<BuildCommand>("build")
                .WithDescription("Builds content sources into the package content folder and the content server tree.")
                .WithExample("build", "samples/Demo/content", "out/demo", "--server-version", "1.0.0.1", "--change", "bootstrap/bootstrap.u3d");
        });
        return app.Run(args);
    }

    static int Fault(CommandConsoles consoles, Exception exception)
    {
        if (exception is CommandAppException)
        {
            Usage(consoles, exception.Message);
            return UsageError;
        }
        // Not a usage error and not one the build reports itself: still one line, never a trace.
        consoles.Error.MarkupLine($"[red]ky-content:[/] {Markup.Escape(exception.Message)}");
        return BuildFailed;
    }

    static void Usage(CommandConsoles consoles, string message) =>
        consoles.Error.MarkupLine($"[red]ky-content:[/] {Markup.Escape(message.TrimEnd('.'))} (see ky-content build --help)");
}
