using Ky.Engine.Hosting;
using Ky.Engine.Platform;

namespace Ky.Client.Tests;

/// <summary>
/// A headless engine on fresh temporary data and content folders, with the client's process-wide state
/// (configuration, caches, error reporter, language memory) as at start-up: the host's start and end reset
/// every registered session service, the client's included.
/// </summary>
sealed class ClientSession : IDisposable
{
    readonly string m_root = Directory.CreateTempSubdirectory("ky-client-").FullName;

    /// <param name="language">The device language the session reports.</param>
    /// <param name="platform">The platform the session reports; the machine's own when null.</param>
    /// <param name="contentFrom">A package content folder copied into <see cref="Content"/> before the host starts.</param>
    /// <param name="dataFolder">The persistent data folder, kept when the session ends; a fresh one of the session's own when null.</param>
    public ClientSession(SystemLanguage language = SystemLanguage.English, RuntimePlatform? platform = null, string? contentFrom = null, string? dataFolder = null)
    {
        Data = dataFolder ?? Path.Combine(m_root, "data");
        Content = Path.Combine(m_root, "content");
        Directory.CreateDirectory(Content);
        if (contentFrom is not null)
            CopyFolder(contentFrom, Content);
        Host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Data, ContentPath = Content, SystemLanguage = language, Platform = platform });
    }

    public HeadlessHost Host { get; }

    /// <summary>The persistent data folder.</summary>
    public string Data { get; }

    /// <summary>The package content folder.</summary>
    public string Content { get; }

    /// <summary>Writes a file below <paramref name="folder"/>, making its folders, and answers its path.</summary>
    public static string WriteFile(string folder, string relativePath, string text = "x")
    {
        var path = folder + relativePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(m_root, recursive: true);
    }
}
