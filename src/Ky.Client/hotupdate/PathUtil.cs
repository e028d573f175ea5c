using Ky.Boot;
using Ky.Engine.Platform;
using Ky.Resources;
using Ky.Scripting;
using Ky.Util;

namespace Ky.HotUpdate;

/// <summary>
/// Where each content bundle is read from: a downloaded copy in the persistent data folder wins over the one
/// shipped in the package content folder, and with language folders on a bundle missing in the current language
/// falls back to the Chinese folder. Main thread only.
/// </summary>
[LuaBind]
public static class PathUtil
{
    /// <summary>The platform folder of the content layout, whatever the client runs on.</summary>
    public const string Platform = "Android";

    const string DebugFolder = "debug/";

    /// <summary>The persistent data folder; with the debug switch on, its separate debug tree.</summary>
    public static string AssetLocalPath => GameUtil.isDebug ? Application.persistentDataPath + "//debug" : Application.persistentDataPath;

    /// <summary>"debug/Android" with the debug switch on, else "Android".</summary>
    public static string GetPlatformFolderForAssetBundles() => GameUtil.isDebug ? DebugFolder + Platform : Platform;

    /// <summary>The bundle's path below a content root: the current language folder + name with language folders on, else "/" + name.</summary>
    public static string GetAssetPath(string name) => GameUtil.isOpenLanguage ? AbLanguageManager.GetCurLanguageDir() + name : "/" + name;

    /// <summary>The file to read the bundle <paramref name="name"/> from; a path is always given, even when no copy exists.</summary>
    public static string GetAssetBundleFilePath(string name) => GetAssetBundleFilePathEx(name, out _);

    /// <summary>The same as <see cref="GetAssetBundleFilePath"/>; <paramref name="isStreamingAsset"/> tells whether the path lies in the package content folder.</summary>
    public static string GetAssetBundleFilePathEx(string name, out bool isStreamingAsset)
    {
        var path = GetAssetPath(name);
        isStreamingAsset = false;
        var local = AssetLocalPath + path;
        if (File.Exists(local))
            return local;
        isStreamingAsset = true;
        // The package copy is not tested: on a phone it is inside the package, where only the list tells.
        if (ResourceManager.isApkFileExist(path))
            return Application.contentPath + path;

        var fallback = ChineseFallback(path);
        var localFallback = AssetLocalPath + fallback;
        if (File.Exists(localFallback))
        {
            isStreamingAsset = false;
            return localFallback;
        }
        return Application.contentPath + fallback;
    }

    /// <summary>The persistent copy of <paramref name="path"/> if the file exists, else the package one, as a URL ("file://" unless it has a scheme).</summary>
    public static string GetFileFullPath(string path)
    {
        var local = AssetLocalPath + path;
        var full = File.Exists(local) ? local : Application.contentPath + path;
        return full.Contains("://", StringComparison.Ordinal) ? full : "file://" + full;
    }

    public static string GetAssetFullPath(string name) => GetFileFullPath(GetAssetPath(name));

    /// <summary>The bundle's name as the bundle system knows it: with language folders on, "zh/" + name and so on.</summary>
    public static string GetAssetRealName(string name) => GameUtil.isOpenLanguage ? GetAssetRealNameByLang(name, AbLanguageManager.LocalLanguage) : name;

    public static string GetAssetRealNameByLang(string name, SystemLanguage lang) =>
        GameUtil.isOpenLanguage ? AbLanguageManager.GetLanguageDir(lang).TrimStart('/') + name : name;

    /// <summary>The bundle's path on the content server, such as "Android1001/" + name.</summary>
    public static string GetRemoteAssetPath(string name) => Platform + CurrentBundleVersion.versionCode + "/" + name;

    /// <summary>The file name with "_" + version before its extension: "ui/main.u3d" and 3 give "ui/main_3.u3d".</summary>
    public static string AddVersion2FileName(string fileName, string version)
    {
        var segment = fileName.LastIndexOfAny(['/', '\\']) + 1;
        var dot = fileName.LastIndexOf('.');
        return dot < segment ? fileName + "_" + version : fileName[..dot] + "_" + version + fileName[dot..];
    }

    static string ChineseFallback(string path)
    {
        var current = AbLanguageManager.GetCurLanguageDir();
        var chinese = AbLanguageManager.GetLanguageDir(SystemLanguage.Chinese);
        return path.Replace(current.Replace('/', '\\'), chinese.Replace('/', '\\'), StringComparison.Ordinal)
            .Replace(current, chinese, StringComparison.Ordinal);
    }
}
