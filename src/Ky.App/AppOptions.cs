using System.Globalization;
using Ky.Engine.Core;

namespace Ky.App;

/// <summary>The client's command line.</summary>
public sealed record AppOptions
{
    public const string Usage = """
        Usage: Ky.App [OPTIONS]
               Ky.App --script FILE [ARGS...]

        Runs the client: opens the package content's bundles and its start scene in a window.
          --content DIR      the package content folder (default: content/ beside the executable)
          --data DIR         the persistent data folder (default: the user's data folder for the game)
          --scene NAME       the built-in scene to start with (default: start)
          --headless         run the same frame loop without a window
          --frames N         stop after N frames
          --screenshot FILE  write a PNG of the window's last frame (needs --frames; not with --headless)
          --size WxH         the window's size in pixels (default: 1280x720)
          --uncapped         run the window's frames as fast as they come (no vertical sync, no
                             frame cap; for benchmarks); by default frames are held to the
                             monitor's refresh rate, or 60 a second where it is unknown
          --log-level LEVEL  info, warning, error or off (default: info)
          --draw-list FILE   write what the last frame drew (its render list) as JSON
          --lua-api FILE     write the Lua API reference (every bound type and member, as Markdown) and exit
          --help             print this text

        Exit code 0 when the run ends normally; 1 when there is no display, the content cannot be opened, the
        scene is unknown or an output cannot be written (one line each on standard error); 2 for bad options.

        --script runs the Lua file FILE headless with every bound engine and client type; the script
        sees ARGS as the table arg (arg[0] is FILE) and steps frames with Ky.step(n). Exit code 0 on
        success, 1 when the script fails (the Lua error and traceback go to standard error).
        """;

    public string? ContentFolder { get; init; }

    public string? DataFolder { get; init; }

    public string Scene { get; init; } = "start";

    public bool Headless { get; init; }

    /// <summary>0: run until the window closes or the game quits.</summary>
    public int Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? DrawList { get; init; }

    /// <summary>Where to write the Lua API reference instead of running the client.</summary>
    public string? LuaApi { get; init; }

    /// <summary>No vertical sync and no default frame cap in the window.</summary>
    public bool Uncapped { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <exception cref="ArgumentException">An option is unknown, lacks its value or has a value it cannot take; the message says which.</exception>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var option = args[i];
            options = option switch
            {
                "--headless" => options with { Headless = true },
                "--uncapped" => options with { Uncapped = true },
                "--content" => options with { ContentFolder = Value(args, ref i) },
                "--data" => options with { DataFolder = Value(args, ref i) },
                "--scene" => options with { Scene = Value(args, ref i) },
                "--frames" => options with { Frames = PositiveInt(option, Value(args, ref i)) },
                "--screenshot" => options with { Screenshot = Value(args, ref i) },
                "--draw-list" => options with { DrawList = Value(args, ref i) },
                "--lua-api" => options with { LuaApi = Value(args, ref i) },
                "--size" => WithSize(options, Value(args, ref i)),
                "--log-level" => options with { LogLevel = Level(Value(args, ref i)) },
                _ => throw new ArgumentException($"Unknown option '{option}'."),
            };
        }
        if ((options.Screenshot is not null || options.DrawList is not null) && options.Frames == 0)
            throw new ArgumentException("--screenshot and --draw-list describe the last frame, so they need --frames N.");
        if (options.Screenshot is not null && options.Headless)
            throw new ArgumentException("--screenshot needs the window: a headless run draws no pixels (--draw-list writes what it draws).");
        return options;
    }

    static string Value(IReadOnlyList<string> args, ref int i)
    {
        var option = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
            throw new ArgumentException($"{option} needs a value.");
        return args[++i];
    }

    static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new ArgumentException($"{option} takes a whole number above 0, not '{text}'.");

    static AppOptions WithSize(AppOptions options, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) && width is >= 1 and <= 16384
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) && height is >= 1 and <= 16384)
            return options with { Width = width, Height = height };
        throw new ArgumentException($"--size takes WIDTHxHEIGHT in pixels, such as 1280x720, not '{text}'.");
    }

    static LogLevel Level(string text) =>
        Enum.TryParse<LogLevel>(text, ignoreCase: true, out var level) && Enum.IsDefined(level) && !int.TryParse(text, out _)
            ? level
            : throw new ArgumentException($"--log-level takes info, warning, error or off, not '{text}'.");
}
