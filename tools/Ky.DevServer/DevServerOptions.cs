/*
 * Turns the command line into one immutable set of options for the game server and the content
 * server, and holds the help text. Parse starts from the defaults and walks the arguments once;
 * each option it knows replaces the record with a copy that has one setting changed. Small helpers
 * check ports, durations and test faults, and report a bad value through the same reader that
 * supplied it. Rules that span several options are checked only after the last argument, so
 * options may come in any order. Nothing here opens a port or looks at a folder.
 */
using System.Globalization;
using Ky.Desktop;

namespace Ky.DevServer;

/// <summary>The development server's command line: one group of options per service, and the general ones.</summary>
internal sealed record DevServerOptions
{
    /// <summary>
    /// The defaults quoted here are plain text, not taken from the option records, so a changed
    /// default or a new option in Parse must be edited here too.
    /// </summary>
    public const string Usage = """
        Usage: ky-devserver [OPTIONS]

        Runs the local development servers on 127.0.0.1 until Ctrl+C or SIGTERM, or for --run-for seconds.

        The game server (TCP; the client's frame codec; login, echo, chat and a clock tick):
          --game-port N          its port (default 5190; 0 takes a free one)
          --tick SECONDS         the time between two clock ticks (default 1)
          --max-clients N        the most clients connected at once (default 2000)
          --compress             deflate the bodies it sends
          --close-after SECONDS  test mode: close every connection that long after it opened
          --split-frames         test mode: send every frame in pieces cut at random points
          --bad-sync             test mode: send a frame with a wrong sync byte after every login answer
          --seed N               the seed of the split points (default: a new one every run)

        The content server (HTTP: a content build's server tree, and the client's reports):
          --content DIR          serve this server tree (OUT/server of ky-content build SOURCE OUT); without it
                                 no content server runs
          --http-port N          its port (default 5180; 0 takes a free one)
          --reports FILE         append the client's reports to FILE, one JSON object a line (default:
                                 ky-devserver/reports.jsonl in the temporary folder)
          --report-salt TEXT     the client's report salt: each report is marked with whether its sign matches
          --fail PATTERN=FAULT   test mode: requests whose path matches PATTERN ("*" for any text) get FAULT:
                                 a status code (such as 404), slow:BYTES_PER_SECOND, or cut:BYTES (the
                                 connection closed after that many bytes of the body); xN after it for the
                                 first N such requests only; repeatable, the first that matches applies

          --run-for SECONDS      stop after that long
          --help                 print this text
        """;

    public GameServerOptions Game { get; init; } = new();

    /// <summary>
    /// ContentServerOptions alone leaves ReportsFile null, which keeps reports in memory only;
    /// setting it here makes a command-line run write a file even without --reports.
    /// </summary>
    public ContentServerOptions Content { get; init; } = new() { ReportsFile = ContentServerOptions.DefaultReportsFile };

    /// <summary>Null: until Ctrl+C.</summary>
    public TimeSpan? RunFor { get; init; }

    /// <exception cref="ArgumentException">An option is unknown, lacks its value or has a value it cannot take; the message says which.</exception>
    public static DevServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DevServerOptions();
        var reader = new CommandLineReader(args);
        // Holds the latest option that makes sense only with --content. It can't be judged inside
        // the loop, since "--http-port 8080 --content DIR" is valid although the root comes
        // second.
        string? contentOption = null;
        while (reader.Next())
        {
            if (reader.Option is "--http-port" or "--reports" or "--report-salt" or "--fail")
                contentOption = reader.Option;
            // A repeated option overwrites its earlier value, but --fail appends. Order matters
            // there, because the first matching rule that is not spent applies: with "--fail
            // *.u3d=404x2 --fail *=slow:1000", the first two .u3d requests get 404 and later ones
            // are slowed.
            options = reader.Option switch
            {
                "--game-port" => options with { Game = options.Game with { Port = Port(reader) } },
                "--tick" => options with { Game = options.Game with { TickInterval = Seconds(reader) } },
                "--max-clients" => options with { Game = options.Game with { MaxClients = reader.PositiveInt() } },
                "--compress" => options with { Game = options.Game with { Compress = true } },
                "--close-after" => options with { Game = options.Game with { CloseAfter = Seconds(reader) } },
                "--split-frames" => options with { Game = options.Game with { SplitFrames = true } },
                "--bad-sync" => options with { Game = options.Game with { BadSync = true } },
                "--seed" => options with { Game = options.Game with { Seed = reader.PositiveInt() } },
                "--content" => options with { Content = options.Content with { Root = reader.Value() } },
                "--http-port" => options with { Content = options.Content with { Port = Port(reader) } },
                "--reports" => options with { Content = options.Content with { ReportsFile = reader.Value() } },
                "--report-salt" => options with { Content = options.Content with { ReportSalt = reader.Value() } },
                "--fail" => options with { Content = options.Content with { Faults = [.. options.Content.Faults, Fault(reader)] } },
                "--run-for" => options with { RunFor = Seconds(reader) },
                _ => throw reader.Unknown(),
            };
        }
        // Refuses settings that would otherwise be silently ignored, as a null root runs no
        // content server.
        if (options.Content.Root is null && contentOption is not null)
            throw new ArgumentException($"{contentOption} is an option of the content server, which runs with --content DIR.");
        return options;
    }

    /// <summary>
    /// Rewords the parser's FormatException as the reader's own error, so the user sees the
    /// expected form beside the text given.
    /// </summary>
    static ContentFault Fault(CommandLineReader reader)
    {
        var text = reader.Value();
        try
        {
            return ContentFault.Parse(text);
        }
        catch (FormatException)
        {
            throw reader.Invalid(ContentFault.Form, text);
        }
    }

    static int Port(CommandLineReader reader)
    {
        var text = reader.Value();
        // NumberStyles.None takes digits only, so "-1", "+80" and " 80" fail to parse and just the
        // upper bound needs a test: 65535 passes, 65536 does not. Zero is let through because it
        // asks for a free port.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= ushort.MaxValue
            ? port
            : throw reader.Invalid("a port from 0 to 65535", text);
    }

    static TimeSpan Seconds(CommandLineReader reader)
    {
        var text = reader.Value();
        // The invariant culture makes "0.5" half a second on every machine; signs and exponents
        // such as "1e3" are refused. The range test also stops NaN, which fails every comparison,
        // and infinity, which exceeds the 86400 seconds of a day, before TimeSpan.FromSeconds
        // could throw on them.
        return double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
            && seconds > 0 && seconds <= TimeSpan.FromDays(1).TotalSeconds
            ? TimeSpan.FromSeconds(seconds)
            : throw reader.Invalid("a number of seconds above 0 (at most a day)", text);
    }
}
