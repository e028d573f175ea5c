using System.Globalization;
using Ky.Engine.Core;

namespace Ky.Engine.Platform;

/// <summary>
/// The running game: its folders, identity and run state. Main thread only.
/// </summary>
public static class Application
{
    const string DefaultIdentifier = "com.ky.game";
    const string DefaultVersion = "1.0.0";
    const string DefaultProductName = "Ky";

    // Null while the folder derives from the identifier.
    static string? s_persistentDataPath;
    static string? s_contentPath;
    static string s_identifier = DefaultIdentifier;
    static string s_version = DefaultVersion;
    static string s_productName = DefaultProductName;
    static RuntimePlatform s_platform = CurrentPlatform();
    // Null while the language follows the user's culture.
    static SystemLanguage? s_systemLanguage;
    // The folders already created (or tried), so that reading a path does not touch the disk each time.
    static string? s_createdDataFolder;
    static string? s_createdCacheFolder;

    /// <summary>
    /// The writable folder for the game's saved data, created on first use. Default: the user's local
    /// application data folder + "/Ky/" + <see cref="identifier"/>.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            var path = s_persistentDataPath ?? DefaultPersistentDataPath(s_identifier);
            CreateFolder(path, ref s_createdDataFolder);
            return path;
        }
    }

    /// <summary>The read-only folder of the game's packaged content. Default: "content" beside the executable.</summary>
    public static string contentPath => s_contentPath ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The folder of the executable, without a trailing separator.</summary>
    public static string dataPath => Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>
    /// A folder for files the game can lose at any time, created on first use; it is under the temporary
    /// folder and is this user's and this <see cref="identifier"/>'s.
    /// </summary>
    public static string temporaryCachePath
    {
        get
        {
            // Per user: on a shared temporary folder another user's folder would not be writable.
            var path = Path.Combine(Path.GetTempPath(), "Ky-" + Environment.UserName, s_identifier);
            CreateFolder(path, ref s_createdCacheFolder);
            return path;
        }
    }

    /// <summary>The platform of the running system: LinuxPlayer, WindowsPlayer or OSXPlayer unless configured.</summary>
    public static RuntimePlatform platform => s_platform;

    /// <summary>
    /// The language the device is set to: on the desktop, that of the user's interface culture (read on each
    /// call), <see cref="SystemLanguage.Unknown"/> where it is not listed; unless configured.
    /// </summary>
    public static SystemLanguage systemLanguage => s_systemLanguage ?? CultureLanguage.Of(CultureInfo.CurrentUICulture);

    /// <summary>The game's identifier. Default "com.ky.game".</summary>
    public static string identifier => s_identifier;

    /// <summary>The game's version. Default "1.0.0".</summary>
    public static string version => s_version;

    /// <summary>The game's name as shown to players. Default "Ky".</summary>
    public static string productName => s_productName;

    /// <summary>The frame rate the host aims for, in frames per second; -1 (the default) leaves it to the platform.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>True while a host runs the game.</summary>
    public static bool isPlaying { get; internal set; }

    /// <summary>Whether the game has the player's focus. True unless a host reports otherwise.</summary>
    public static bool isFocused { get; internal set; } = true;

    /// <summary>Set by <see cref="Quit"/>; the host stops when it sees it.</summary>
    internal static bool isQuitRequested { get; private set; }

    /// <summary>Raised on the main thread by the first <see cref="Quit"/> call. A handler that throws is logged; the others still run.</summary>
    internal static event Action? QuitRequested;

    /// <summary>
    /// Applies the settings that are not null and creates the persistent data folder if one is given
    /// (a folder that cannot be created is logged as an error). Nothing changes if a setting is invalid.
    /// </summary>
    /// <exception cref="ArgumentException">A setting is empty, a path is invalid, or the identifier cannot name a folder.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The platform or the language is not a value of its enumeration.</exception>
    public static void Configure(ApplicationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var dataPath = FullPath(settings.PersistentDataPath, nameof(settings.PersistentDataPath));
        var contentPath = FullPath(settings.ContentPath, nameof(settings.ContentPath));
        RequireText(settings.Identifier, nameof(settings.Identifier));
        RequireText(settings.Version, nameof(settings.Version));
        RequireText(settings.ProductName, nameof(settings.ProductName));
        if (settings.Identifier is { } id && (id.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || id is "." or ".."))
            throw new ArgumentException($"The identifier '{id}' cannot name a folder.", nameof(settings));
        if (settings.Platform is { } p && !Enum.IsDefined(p))
            throw new ArgumentOutOfRangeException(nameof(settings), p, "Not a RuntimePlatform value.");
        if (settings.SystemLanguage is { } language && !Enum.IsDefined(language))
            throw new ArgumentOutOfRangeException(nameof(settings), language, "Not a SystemLanguage value.");

        s_persistentDataPath = dataPath ?? s_persistentDataPath;
        s_contentPath = contentPath ?? s_contentPath;
        s_identifier = settings.Identifier ?? s_identifier;
        s_version = settings.Version ?? s_version;
        s_productName = settings.ProductName ?? s_productName;
        s_platform = settings.Platform ?? s_platform;
        s_systemLanguage = settings.SystemLanguage ?? s_systemLanguage;
        if (dataPath is not null)
            CreateFolder(dataPath, ref s_createdDataFolder);

        static string? FullPath(string? path, string name)
        {
            if (path is null)
                return null;
            RequireText(path, name);
            try
            {
                return Path.GetFullPath(path);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new ArgumentException($"{name} '{path}' is not a valid path: {e.Message}", nameof(settings), e);
            }
        }

        static void RequireText(string? value, string name)
        {
            if (value is not null && string.IsNullOrWhiteSpace(value))
                throw new ArgumentException($"{name} is empty.", nameof(settings));
        }
    }

    /// <summary>Asks the host to stop the game after the current frame; returns at once. Later calls do nothing.</summary>
    public static void Quit()
    {
        if (isQuitRequested)
            return;
        isQuitRequested = true;
        EventRaiser.Raise(QuitRequested, handler => handler());
    }

    /// <summary>Puts every value back to its default, clears a quit request and drops the quit listeners.</summary>
    internal static void Reset()
    {
        s_persistentDataPath = null;
        s_contentPath = null;
        s_identifier = DefaultIdentifier;
        s_version = DefaultVersion;
        s_productName = DefaultProductName;
        s_platform = CurrentPlatform();
        s_systemLanguage = null;
        s_createdDataFolder = null;
        s_createdCacheFolder = null;
        targetFrameRate = -1;
        isPlaying = false;
        isFocused = true;
        isQuitRequested = false;
        QuitRequested = null;
    }

    static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    static string DefaultPersistentDataPath(string identifier)
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // Without a home folder there is no per-user place; the temporary folder still works.
        if (local.Length == 0)
            local = Path.GetTempPath();
        return Path.Combine(local, "Ky", identifier);
    }

    static void CreateFolder(string path, ref string? created)
    {
        if (created == path)
            return;
        created = path;
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the folder {path}: {e.Message}");
        }
    }
}
