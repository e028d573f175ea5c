namespace Ky.Engine.Platform;

/// <summary>
/// Overrides for <see cref="Application.Configure"/>. A property left null keeps the application's
/// current value.
/// </summary>
public sealed record ApplicationSettings
{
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
}
