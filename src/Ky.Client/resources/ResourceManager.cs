using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.HotUpdate;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>
/// The owner of the one bundle loader and of the package asset list (which bundles ship inside the package, as the
/// package's "wwwResource.txt" lists them). Its operations forward to <see cref="loader"/>; a load without a
/// reference flag takes a reference. Main thread only.
/// </summary>
[LuaBind]
public sealed class ResourceManager
{
    static ResourceManager? s_instance;
    static Dictionary<string, AssetConfig>? s_apkAssetDic;

    /// <summary>The loader every operation goes to.</summary>
    public readonly IResourceLoader loader = new ResourceLoader();

    ResourceManager()
    {
    }

    /// <summary>The one instance, made on first use.</summary>
    public static ResourceManager Instance => s_instance ??= new ResourceManager();

    /// <summary>The package asset list by asset name, or null until the version check has read it.</summary>
    public static Dictionary<string, AssetConfig>? getApkAssetDic() => s_apkAssetDic;

    /// <summary>Replaces the package asset list; null forgets it.</summary>
    public static void setApkAssetDic(Dictionary<string, AssetConfig>? data) => s_apkAssetDic = data;

    /// <summary>Whether the package asset list names <paramref name="fileName"/> exactly; false while there is no list.</summary>
    public static bool isApkFileExist(string fileName) => fileName is not null && (s_apkAssetDic?.ContainsKey(fileName) ?? false);

    public AssetBundleManifest? AssetBundleManifestObject
    {
        get => loader.AssetBundleManifestObject;
        set => loader.AssetBundleManifestObject = value;
    }

    public Object? LoadAsset(string assetBundleName, string assetName, Type type) => loader.LoadAsset(assetBundleName, assetName, type, true);

    public Object? LoadAsset(string assetBundleName, string assetName, Type type, bool reference) => loader.LoadAsset(assetBundleName, assetName, type, reference);

    public void LoadAsset(string assetBundleName, string assetName, Type type, Action<Object?>? onFinish, bool reference) =>
        loader.LoadAsset(assetBundleName, assetName, type, onFinish, reference);

    /// <summary>The callback form for a sprite.</summary>
    public void LoadAsset(string assetBundleName, string assetName, Action<Object?>? onFinish, bool reference) =>
        loader.LoadAsset(assetBundleName, assetName, onFinish, reference);

    public AssetBundleLoadManifestOperation Initialize(string manifestAssetBundleName) => loader.Initialize(manifestAssetBundleName);

    public void ReleaseAllAssets() => loader.ReleaseAllAssets();

    public LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName) => loader.GetLoadedAssetBundle(assetBundleName);

    public void UnloadAllAssetBundle() => loader.UnloadAllAssetBundle();

    public void AddNotUnLoadABName(string abName) => loader.AddNotUnLoadABName(abName);

    public void ClearNotUnLoadABName() => loader.ClearNotUnLoadABName();

    public void LoadAtlas(string assetBundleName) => loader.LoadAtlas(assetBundleName);

    public byte[]? DecryptAssetBundle(string strFilePath) => loader.DecryptAssetBundle(strFilePath);

    public AssetBundleLoadAssetOperation LoadAssetAsync(string assetBundleName, string assetName, Type type) => loader.LoadAssetAsync(assetBundleName, assetName, type);

    public void SetAssetBundleUnLoad(string assetBundleName) => loader.SetAssetBundleUnLoad(assetBundleName);

    public Object[]? LoadAllAssets(string assetBundleName, Type type) => loader.LoadAllAssets(assetBundleName, type);

    public GameObject? InstantiateGameObjectLoad(string assetBundleName, string assetName) => loader.InstantiateGameObjectLoad(assetBundleName, assetName);

    public void LoadObjectAsync(string fileName, string assetName, Action<Object?>? OnFinish, Type type, int loadType, bool isCheckName) =>
        loader.LoadObjectAsync(fileName, assetName, OnFinish, type, loadType, isCheckName);

    public void LoadLevel(string assetBundleName, string levelName, Action? completeHandler) => loader.LoadLevel(assetBundleName, levelName, completeHandler);

    public void Update() => loader.Update();

    /// <summary>
    /// Unloads the bundle whatever its count or pin (a forced release), unlike
    /// <see cref="AssetBundleManager.UnloadAssetBundle(string)"/>, which gives back one reference.
    /// </summary>
    public bool UnloadAssetBundle(string assetBundleName) => loader.UnloadAssetBundle(assetBundleName, true, string.Empty);

    public bool UnloadAssetBundle(string assetBundleName, bool unloadAllLoadedObjects, string origin) =>
        loader.UnloadAssetBundle(assetBundleName, unloadAllLoadedObjects, origin);

    public void InstantiateGameObject(string assetBundleName, string assetName, Action<GameObject?>? onFinish) =>
        loader.InstantiateGameObject(assetBundleName, assetName, onFinish, true);

    public void InstantiateGameObject(string assetBundleName, string assetName, Action<GameObject?>? onFinish, bool isAddRef) =>
        loader.InstantiateGameObject(assetBundleName, assetName, onFinish, isAddRef);

    /// <summary>Forgets the instance and the package asset list of an ended session.</summary>
    internal static void Reset()
    {
        s_instance = null;
        s_apkAssetDic = null;
    }
}
