/*
 * Turns the client's command line into an immutable record that ClientRunner and Program read.
 * Parse starts from the defaults, and each option it meets replaces the record with a changed
 * copy. Once the loop ends it checks the combinations that cannot work together, so the order of
 * options does not matter. Bad input leaves as an exception, never as a half-filled record.
 */
using Ky.Desktop;
using Ky.Engine.Core;
using Ky.Platform;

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
          --sdk MODE         what stands in for the phone's channel SDK: silent (nothing answers) or
                             simulator (answers as a phone would; payments ask in a dialog) (default: silent)
          --draw-list FILE   write what the last frame drew (its render list) as JSON
          --lua-api FILE     write the Lua API reference (every bound type and member, as Markdown) and exit
          --help             print this text

        Exit code 0 when the run ends normally; 1 when there is no display, the content cannot be opened, the
        scene is unknown or an output cannot be written (one line each on standard error); 2 for bad options.

        --script runs the Lua file FILE headless with every bound engine and client type; the script
        sees ARGS as the table arg (arg[0] is FILE) and steps frames with Ky.step(n). Exit code 0 on
        success, 1 when the script fails (the Lua error and traceback go to standard error).
        """;

    /// <summary>
    /// Null makes ClientRunner use the content folder beside the executable.
    /// </summary>
    public string? ContentFolder { get; init; }

    /// <summary>
    /// Null is handed on as it is to the engine's PersistentDataPath.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// Checked by ClientRunner only after the bundles are open, since a scene must be registered by
    /// then.
    /// </summary>
    public string Scene { get; init; } = "start";

    /// <summary>
    /// Skips the display check and runs on a HeadlessBackend; Width and Height still set the
    /// screen's resolution.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>0: run until the window closes or the game quits.</summary>
    public int Frames { get; init; }

    /// <summary>
    /// Needs Frames, because ClientRunner runs all frames but the last before it asks for the
    /// capture.
    /// </summary>
    public string? Screenshot { get; init; }

    /// <summary>
    /// Works with or without a window; a headless backend records its render list only when this is
    /// set.
    /// </summary>
    public string? DrawList { get; init; }

    /// <summary>Where to write the Lua API reference instead of running the client.</summary>
    public string? LuaApi { get; init; }

    /// <summary>No vertical sync and no default frame cap in the window.</summary>
    public bool Uncapped { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>What stands in for the phone's channel SDK.</summary>
    public DesktopSdkMode Sdk { get; init; } = DesktopSdkMode.Silent;

    /// <exception cref="ArgumentException">An option is unknown, lacks its value or has a value it cannot take; the message says which.</exception>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var reader = new CommandLineReader(args);
        while (reader.Next())
        {
            // Each arm copies the record with one property changed, so a repeated option keeps its
            // last value: "--frames 5 --frames 9" gives 9. Arms that call the reader also consume
            // the option's value, while the plain switches take none.
            options = reader.Option switch
            {
                "--headless" => options with { Headless = true },
                "--uncapped" => options with { Uncapped = true },
                "--content" => options with { ContentFolder = reader.Value() },
                "--data" => options with { DataFolder = reader.Value() },
                "--scene" => options with { Scene = reader.Value() },
                "--frames" => options with { Frames = reader.PositiveInt() },
                "--screenshot" => options with { Screenshot = reader.Value() },
                "--draw-list" => options with { DrawList = reader.Value() },
                "--lua-api" => options with { LuaApi = reader.Value() },
                "--size" => reader.Size() switch { var (width, height) => options with { Width = width, Height = height } },
                "--log-level" => options with { LogLevel = Level(reader) },
                "--sdk" => options with { Sdk = SdkMode(reader) },
                _ => throw reader.Unknown(),
            };
        }
        // Frames is still 0 when --frames was not given, and such a run has no last frame known in
        // advance.
        if ((options.Screenshot is not null || options.DrawList is not null) && options.Frames == 0)
            throw new ArgumentException("--screenshot and --draw-list describe the last frame, so they need --frames N.");
        if (options.Screenshot is not null && options.Headless)
            throw new ArgumentException("--screenshot needs the window: a headless run draws no pixels (--draw-list writes what it draws).");
        return options;
    }

    /// <summary>
    /// Matches the exact lower-case words, unlike Level, which ignores case.
    /// </summary>
    static DesktopSdkMode SdkMode(CommandLineReader reader)
    {
        var text = reader.Value();
        return text switch
        {
            "silent" => DesktopSdkMode.Silent,
            "simulator" => DesktopSdkMode.Simulator,
            _ => throw reader.Invalid("silent or simulator", text),
        };
    }

    /// <summary>
    /// Accepts level names in any case, so "Warning" and "warning" give the same level.
    /// </summary>
    static LogLevel Level(CommandLineReader reader)
    {
        var text = reader.Value();
        // Enum.TryParse also takes numbers and comma-separated names. IsDefined refuses results
        // that are no declared level, such as 99, and the int test refuses a number like "1" even
        // where it matches a declared level.
        return Enum.TryParse<LogLevel>(text, ignoreCase: true, out var level) && Enum.IsDefined(level) && !int.TryParse(text, out _)
            ? level
            : throw reader.Invalid("info, warning, error or off", text);
    }
}
