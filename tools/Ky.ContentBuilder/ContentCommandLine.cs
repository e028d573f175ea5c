using System.Reflection;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Ky.ContentBuilder;

/// <summary>The <c>ky-content</c> command line: its commands, help and exit codes.</summary>
public static class ContentCommandLine
{
    /// <summary>The command line was not understood (the code <c>Ky.App</c> uses too).</summary>
    public const int UsageError = 2;

    /// <summary>The command failed: bad sources, a bad signing key, or an output that cannot be written.</summary>
    public const int BuildFailed = 1;

    /// <summary>Runs the command line; help and results go to <paramref name="output"/>, every error to <paramref name="error"/> as one line (or one line per content problem).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var consoles = CommandConsoles.Over(output, error);
        if (args.Count == 0)
        {
            Usage(consoles, "no command given; to build: ky-content build <source> <out>", args);
            return UsageError;
        }
        if (OptionWithoutValue(args) is { } option)
        {
            Usage(consoles, $"{option} needs a value", args);
            return UsageError;
        }
        var app = new CommandApp();
        app.Configure(config =>
        {
            config.SetApplicationName("ky-content");
            config.ConfigureConsole(consoles.Output);
            config.UseStrictParsing();
            config.Settings.Registrar.RegisterInstance(consoles);
            config.SetExceptionHandler((exception, _) => Fault(consoles, exception, args));
            config.AddCommand<BuildCommand>("build")
                .WithDescription("Builds content sources into the package content folder and the content server tree.")
                .WithExample("build", "samples/Demo/content", "out/demo", "--server-version", "1.0.0.1", "--change", "bootstrap/bootstrap.u3d")
                .WithExample("build", "samples/Demo/content", "out/demo", "--sign-key", "keys/content-signing.key");
            config.AddCommand<KeygenCommand>("keygen")
                .WithDescription("Makes the key pair that signs the server version document (ECDSA P-256).")
                .WithExample("keygen", "--out", "keys");
        });
        return app.Run(args);
    }

    // The parser takes a name of its own as the value of an option given last without one, so those are caught first.
    static readonly HashSet<string> s_valueOptions = new[] { typeof(BuildCommand.Settings), typeof(KeygenCommand.Settings) }
        .SelectMany(settings => settings.GetProperties())
        .Select(property => property.GetCustomAttribute<CommandOptionAttribute>())
        .OfType<CommandOptionAttribute>()
        .Where(option => option.ValueName is not null)
        .SelectMany(option => option.LongNames.Select(name => "--" + name))
        .ToHashSet(StringComparer.Ordinal);

    static string? OptionWithoutValue(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (s_valueOptions.Contains(args[i]) && (i + 1 == args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                return args[i];
        }
        return null;
    }

    static int Fault(CommandConsoles consoles, Exception exception, IReadOnlyList<string> args)
    {
        if (exception is CommandAppException)
        {
            Usage(consoles, exception.Message, args);
            return UsageError;
        }
        // Not a usage error and not one the build reports itself: still one line, never a trace.
        consoles.Error.MarkupLine($"[red]ky-content:[/] {Markup.Escape(exception.Message)}");
        return BuildFailed;
    }

    static void Usage(CommandConsoles consoles, string message, IReadOnlyList<string> args)
    {
        var command = args.Count > 0 && args[0] == "keygen" ? "keygen" : "build";
        consoles.Error.MarkupLine($"[red]ky-content:[/] {Markup.Escape(message.TrimEnd('.'))} (see ky-content {command} --help)");
    }
}
