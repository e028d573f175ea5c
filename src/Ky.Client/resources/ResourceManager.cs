using Ky.HotUpdate;

namespace Ky.Resources;

/// <summary>
/// The resource facade's owner of the package asset list: which bundles ship inside the package, as the
/// package's "wwwResource.txt" lists them. Main thread only.
/// </summary>
public static class ResourceManager
{
    static Dictionary<string, AssetConfig>? s_apkAssetDic;

    /// <summary>The package asset list by asset name, or null until the version check has read it.</summary>
    public static Dictionary<string, AssetConfig>? getApkAssetDic() => s_apkAssetDic;

    /// <summary>Replaces the package asset list; null forgets it.</summary>
    public static void setApkAssetDic(Dictionary<string, AssetConfig>? data) => s_apkAssetDic = data;

    /// <summary>Whether the package asset list names <paramref name="fileName"/> exactly; false while there is no list.</summary>
    public static bool isApkFileExist(string fileName) => s_apkAssetDic?.ContainsKey(fileName) ?? false;
}
