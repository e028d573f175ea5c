namespace Ky.Engine.Platform;

/// <summary>
/// Overrides for <see cref="Application.Configure"/>. A property left null keeps the application's
/// current value.
/// </summary>
public sealed record ApplicationSettings
{
    const string DataOption = "--data";
    const string ContentOption = "--content";

    /// <summary>The writable data folder; a relative path is taken from the current folder.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The read-only content folder; a relative path is taken from the current folder.</summary>
    public string? ContentPath { get; init; }

    /// <summary>The game's identifier, such as "com.studio.game"; it names the game's folders.</summary>
    public string? Identifier { get; init; }

    public string? Version { get; init; }

    public string? ProductName { get; init; }

    public RuntimePlatform? Platform { get; init; }

    /// <summary>The device language, instead of the one of the user's culture (tests, or a player's choice on the desktop).</summary>
    public SystemLanguage? SystemLanguage { get; init; }

    /// <summary>
    /// Reads <c>--data DIR</c> (the persistent data folder) and <c>--content DIR</c> (the content folder);
    /// other arguments are ignored, and the last of a repeated option wins.
    /// </summary>
    /// <exception cref="ArgumentException">An option is last, or followed by an empty value or another option.</exception>
    public static ApplicationSettings FromCommandLine(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var settings = new ApplicationSettings();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case DataOption:
                    settings = settings with { PersistentDataPath = ValueAfter(args, ref i) };
                    break;
                case ContentOption:
                    settings = settings with { ContentPath = ValueAfter(args, ref i) };
                    break;
            }
        }
        return settings;
    }

    static string ValueAfter(string[] args, ref int i)
    {
        var option = args[i];
        // "--data --content x" is a forgotten value, not a folder named "--content".
        if (i + 1 >= args.Length || args[i + 1] is not { Length: > 0 } value || value.StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"The option {option} needs a folder after it.", nameof(args));
        i++;
        return value;
    }
}
