using System.Globalization;

namespace Ky.Demo;

/// <summary>The demo's command line.</summary>
internal sealed record DemoOptions
{
    public const int DefaultHeadlessFrames = 600;

    public const string Usage = """
        Usage: ky-demo [OPTIONS]

        Builds the demo content and shows it in a window; with --headless, or without a display, runs it headless
        and prints what happened.
          --headless         run headless even where there is a display
          --frames N         stop after N frames (headless: the small scene runs N frames, default 600)
          --screenshot FILE  write a PNG of the window's last frame (needs --frames, and a window)
          --size WxH         the window's size in pixels (default: 1280x720)
          --out DIR          where to build the content (default: ky-demo-content in the temporary folder)
          --content DIR      a package content folder to open instead of building one
          --data DIR         the persistent data folder (default: the user's data folder for the demo)
          --help             print this text
        """;

    public bool Headless { get; init; }

    /// <summary>Null: until the window closes, or <see cref="DefaultHeadlessFrames"/> headless.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string? OutputFolder { get; init; }

    public string? ContentFolder { get; init; }

    public string? DataFolder { get; init; }

    /// <exception cref="ArgumentException">An option is unknown, lacks its value or has a value it cannot take; the message says which.</exception>
    public static DemoOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DemoOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var option = args[i];
            options = option switch
            {
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = PositiveInt(option, Value(args, ref i)) },
                "--screenshot" => options with { Screenshot = Value(args, ref i) },
                "--size" => WithSize(options, Value(args, ref i)),
                "--out" => options with { OutputFolder = Value(args, ref i) },
                "--content" => options with { ContentFolder = Value(args, ref i) },
                "--data" => options with { DataFolder = Value(args, ref i) },
                _ => throw new ArgumentException($"Unknown option '{option}'."),
            };
        }
        if (options.Screenshot is not null && options.Frames is null)
            throw new ArgumentException("--screenshot writes the last frame, so it needs --frames N.");
        if (options.Screenshot is not null && options.Headless)
            throw new ArgumentException("--screenshot needs the window: a headless run draws no pixels.");
        if (options.OutputFolder is not null && options.ContentFolder is not null)
            throw new ArgumentException("--out builds the content and --content opens one already built; give one of them.");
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

    static DemoOptions WithSize(DemoOptions options, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) && width is >= 1 and <= 16384
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) && height is >= 1 and <= 16384)
            return options with { Width = width, Height = height };
        throw new ArgumentException($"--size takes WIDTHxHEIGHT in pixels, such as 1280x720, not '{text}'.");
    }
}
