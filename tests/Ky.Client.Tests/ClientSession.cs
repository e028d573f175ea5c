using Ky.Boot;
using Ky.Diagnostics;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Resources;
using Ky.Util;

namespace Ky.Client.Tests;

/// <summary>
/// A headless engine on fresh temporary data and content folders, with the client's process-wide state
/// (configuration, caches, error reporter, language memory) as at start-up.
/// </summary>
sealed class ClientSession : IDisposable
{
    readonly string m_root = Directory.CreateTempSubdirectory("ky-client-").FullName;

    public ClientSession(SystemLanguage language = SystemLanguage.English, RuntimePlatform? platform = null)
    {
        Data = Path.Combine(m_root, "data");
        Content = Path.Combine(m_root, "content");
        Directory.CreateDirectory(Content);
        Host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Data, ContentPath = Content, SystemLanguage = language, Platform = platform });
        ResetClient();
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

    public void Dispose()
    {
        ResetClient();
        Host.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    static void ResetClient()
    {
        Engine.Core.Object.DestroyImmediate(GameConfig.localConfig);
        GameConfig.remoteConfig = new RemoteGameConfig();
        GameUtil.ResetCaches();
        GameUtil.h5cdnPath = string.Empty;
        ErrorReport.Reset();
        AbLanguageManager.m_beforeLanguage = SystemLanguage.Unknown;
        ResourceManager.setApkAssetDic(null);
        MobileUtil.DataPath = string.Empty;
        MobileUtil.MyName = string.Empty;
    }
}
