/*
 * Turns the command line into one immutable record that the launcher reads for the rest of the
 * run. Parse walks the arguments with a CommandLineReader, swaps the record for a changed copy at
 * each option, and then rejects combinations that cannot work together. Values that need a closer
 * check go through ParseView, ServerOf and GamePortOf. Options left out keep their defaults, and a
 * null leaves the choice to the launcher.
 */
using Ky.Desktop;

namespace Ky.Demo;

/// <summary>The demo's command line.</summary>
internal sealed record DemoOptions
{
    public const int DefaultHeadlessFrames = 600;

    /// <summary>
    /// The text is a plain literal, so the defaults it quotes (600 frames, 1280x720, port 0) must
    /// be changed by hand along with the members that hold them.
    /// </summary>
    public const string Usage = """
        Usage: ky-demo [OPTIONS]

        Builds the demo content and shows it in a window; with --headless, or without a display, runs it headless
        and prints what happened.
          --headless         run headless even where there is a display
          --frames N         stop after N frames (headless: the small scene runs N frames, default 600)
          --screenshot FILE  write a PNG of the window's last frame (needs --frames, and a window)
          --size WxH         the window's size in pixels (default: 1280x720)
          --view NAME        what the window shows: worldmap (default), or dungeon (a generated dungeon drawn as a
                             tile map twice: painted into one texture, and as one quad per tile)
          --out DIR          where to build the content (default: ky-demo-content in the temporary folder)
          --content DIR      a package content folder to open instead of building one
          --data DIR         the persistent data folder (default: the user's data folder for the demo)
          --fresh            clear the persistent data folder first, so the start downloads the update again
          --content-server URL
                             start against this content server (a ky-devserver serving the build's server/
                             folder, say) instead of one of the demo's own: the content is built with URL as its
                             root, and the package's developer configuration (the built one, or the one
                             --content gives) is pointed at it (a window only)
          --game-port N      the port of the demo game server that the demo starts on 127.0.0.1 and joins
                             (default 0: a free one)
          --help             print this text
        """;

    public bool Headless { get; init; }

    /// <summary>Null: until the window closes, or <see cref="DefaultHeadlessFrames"/> headless.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public DemoView View { get; init; } = DemoView.WorldMap;

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>
    /// Null: the launcher builds into ky-demo-content under the temporary folder.
    /// </summary>
    public string? OutputFolder { get; init; }

    /// <summary>
    /// Null: the launcher builds the package itself. When set, the demo starts no content server of
    /// its own.
    /// </summary>
    public string? ContentFolder { get; init; }

    public string? DataFolder { get; init; }

    /// <summary>
    /// The launcher deletes the data folder with everything in it before the engine starts.
    /// </summary>
    public bool Fresh { get; init; }

    /// <summary>The content server the start checks against instead of the demo's own; null: the demo starts one.</summary>
    public string? ContentServer { get; init; }

    /// <summary>The demo game server's port; 0 takes a free one.</summary>
    public int GamePort { get; init; }

    /// <exception cref="ArgumentException">An option is unknown, lacks its value or has a value it cannot take; the message says which.</exception>
    public static DemoOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DemoOptions();
        var reader = new CommandLineReader(args);
        while (reader.Next())
        {
            // Each option overwrites its own property, so the last of a repeated option holds:
            // --frames 5 --frames 9 leaves Frames at 9.
            options = reader.Option switch
            {
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = reader.PositiveInt() },
                "--screenshot" => options with { Screenshot = reader.Value() },
                "--view" => options with { View = ParseView(reader.Value()) },
                "--size" => reader.Size() switch { var (width, height) => options with { Width = width, Height = height } },
                "--out" => options with { OutputFolder = reader.Value() },
                "--content" => options with { ContentFolder = reader.Value() },
                "--data" => options with { DataFolder = reader.Value() },
                "--fresh" => options with { Fresh = true },
                "--content-server" => options with { ContentServer = ServerOf(reader) },
                "--game-port" => options with { GamePort = GamePortOf(reader) },
                _ => throw reader.Unknown(),
            };
        }
        // The combinations are checked after the loop, so the order of the options does not
        // matter: --screenshot before --frames passes too.
        if (options.Screenshot is not null && options.Frames is null)
            throw new ArgumentException("--screenshot writes the last frame, so it needs --frames N.");
        // Only the flag is known here; the launcher itself looks for a display and refuses the
        // screenshot without one.
        if (options.Screenshot is not null && options.Headless)
            throw new ArgumentException("--screenshot needs the window: a headless run draws no pixels.");
        if (options.OutputFolder is not null && options.ContentFolder is not null)
            throw new ArgumentException("--out builds the content and --content opens one already built; give one of them.");
        return options;
    }

    /// <summary>
    /// The match is case-sensitive, so Dungeon is refused.
    /// </summary>
    static DemoView ParseView(string name) => name switch
    {
        "worldmap" => DemoView.WorldMap,
        "dungeon" => DemoView.Dungeon,
        _ => throw new ArgumentException($"--view takes worldmap or dungeon, not '{name}'."),
    };

    static string ServerOf(CommandLineReader reader)
    {
        var text = reader.Value();
        return Uri.TryCreate(text, UriKind.Absolute, out var url) && url.Scheme is "http" or "https" && url.Query.Length == 0
            ? text.TrimEnd('/')
            : throw reader.Invalid("an http:// or https:// address", text);
    }

    static int GamePortOf(CommandLineReader reader)
    {
        var text = reader.Value();
        // NumberStyles.None admits digits only, so -1, +80 and padded values fail to parse, while
        // 70000 parses and is stopped by the upper bound.
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && port <= ushort.MaxValue
            ? port
            : throw reader.Invalid("a port from 0 to 65535", text);
    }
}
