using System.Collections;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Tasks;
using Ky.Scripting;
using Ky.Util;

namespace Ky.Resources;

/// <summary>
/// The resource API: class-level operations over <see cref="ResourceManager"/>'s loader. Its one instance sits on
/// the root object "AssetBundleManager", kept across scene loads, advances the loader every frame and hosts the
/// loader's frame tasks. Main thread only.
/// </summary>
[LuaBind]
public sealed class AssetBundleManager : Behaviour
{
    /// <summary>The name of the host's scene object.</summary>
    [LuaHide]
    public const string HostName = "AssetBundleManager";

    const string StartScene = "start";

    static AssetBundleManager? s_instance;

    /// <summary>The host component, made (with its scene object, kept across scene loads) when there is none.</summary>
    [LuaHide]
    public static AssetBundleManager Instance
    {
        get
        {
            if (IsAlive(s_instance))
                return s_instance;
            s_instance = PersistentHost.Component<AssetBundleManager>(HostName);
            return s_instance;
        }
    }

    /// <summary>Always true; nothing reads it.</summary>
    [LuaHide]
    public static bool SimulateAssetBundleInEditor => true;

    static IResourceLoader Loader => ResourceManager.Instance.loader;

    /// <summary>The bundle manifest; the manifest operation of <see cref="Initialize"/> sets it.</summary>
    public static AssetBundleManifest? AssetBundleManifestObject
    {
        get => Loader.AssetBundleManifestObject;
        set => Loader.AssetBundleManifestObject = value;
    }

    /// <summary>Makes sure the host exists, then opens the manifest bundle; a frame task can wait on the answer.</summary>
    [LuaHide]
    public static AssetBundleLoadManifestOperation Initialize(string manifestAssetBundleName)
    {
        s_instance = Instance;
        return Loader.Initialize(manifestAssetBundleName);
    }

    [LuaHide]
    public static LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName) => Loader.GetLoadedAssetBundle(assetBundleName);

    /// <summary>Loads the asset with a reference and calls <paramref name="onFinish"/> with it (or null) before returning.</summary>
    public static void LoadAsset(string assetBundleName, string assetName, Type type, Action<Object?>? onFinish) =>
        Loader.LoadAsset(assetBundleName, assetName, type, onFinish, true);

    /// <summary>The same for a sprite.</summary>
    public static void LoadAsset(string assetBundleName, string assetName, Action<Object?>? onFinish) =>
        ResourceManager.Instance.LoadAsset(assetBundleName, assetName, onFinish, true);

    /// <summary>Always null, loading nothing: callers load through the callback forms.</summary>
    [LuaHide]
    public static Object? LoadAsset(string assetBundleName, string assetName, Type type) => null;

    [LuaHide]
    public static Object[]? LoadAllAssets(string assetBundleName, Type type) => Loader.LoadAllAssets(assetBundleName, type);

    public static GameObject? InstantiateGameObjectLoad(string assetBundleName, string assetName) => Loader.InstantiateGameObjectLoad(assetBundleName, assetName);

    public static void InstantiateGameObject(string assetBundleName, string assetName, Action<GameObject?>? onFinish) =>
        InstantiateGameObject(assetBundleName, assetName, onFinish, true);

    public static void InstantiateGameObject(string assetBundleName, string assetName, Action<GameObject?>? onFinish, bool isRef) =>
        Loader.InstantiateGameObject(assetBundleName, assetName, onFinish, isRef);

    public static void LoadObjectAsync(string fileName, string assetName, Action<Object?>? OnFinish, Type type, int loadType, bool isCheckName) =>
        Loader.LoadObjectAsync(fileName, assetName, OnFinish, type, loadType, isCheckName);

    /// <summary>Gives back one reference to the bundle (unlike <see cref="ResourceManager.UnloadAssetBundle(string)"/>, which forces the unload).</summary>
    public static bool UnloadAssetBundle(string assetBundleName) => UnloadAssetBundle(assetBundleName, false);

    /// <summary>Gives back one reference; with <paramref name="unloadAllLoadedObjects"/> the bundle is unloaded whatever its count.</summary>
    public static bool UnloadAssetBundle(string assetBundleName, bool unloadAllLoadedObjects) =>
        Loader.UnloadAssetBundle(assetBundleName, unloadAllLoadedObjects, string.Empty);

    public static void SetAssetBundleUnLoad(string assetBundleName) => Loader.SetAssetBundleUnLoad(assetBundleName);

    public static void AddNotUnLoadABName(string abName) => Loader.AddNotUnLoadABName(abName);

    public static void ClearNotUnLoadABName() => Loader.ClearNotUnLoadABName();

    public static void UnloadAllAssetBundle() => Loader.UnloadAllAssetBundle();

    /// <summary>Opens an atlas bundle pinned.</summary>
    public static void LoadAtlas(string assetBundleName) => Loader.LoadAtlas(assetBundleName);

    public static void LoadLevel(string assetBundleName, string levelName, Action? completeHandler) => Loader.LoadLevel(assetBundleName, levelName, completeHandler);

    /// <summary>The deciphered packed bootstrap archive; null when there is no such file or it cannot be read or deciphered.</summary>
    public static byte[]? DecryptAssetBundle(string strFilePath) => Loader.DecryptAssetBundle(strFilePath);

    /// <summary>
    /// On the host stored by <see cref="Instance"/> or <see cref="Initialize"/>: at the end of the frame, destroys
    /// <paramref name="mAbm"/> at once and loads the scene "start". Without a stored host nothing restarts (a warning says so).
    /// </summary>
    public static void RestartGameObject(GameObject? mAbm)
    {
        if (!IsAlive(s_instance))
        {
            Log.Warning("The game cannot restart: the resource host (AssetBundleManager) is gone.");
            return;
        }
        s_instance.StartCoroutine(ReStart(mAbm));
    }

    /// <summary>Runs <paramref name="callBack"/> as a frame task of the host.</summary>
    [LuaHide]
    public static Coroutine? StartCoroutineFunc(IEnumerator callBack) => Instance.StartCoroutine(callBack);

    /// <summary><paramref name="moduleName"/> + "/" + <paramref name="spriteName"/>.</summary>
    [LuaHide]
    public static string MergerAtlasName(string moduleName, string spriteName) => moduleName + "/" + spriteName;

    /// <summary>Bundle names of other languages are not translated: does nothing.</summary>
    [LuaHide]
    public static void ResetABInfo()
    {
    }

    /// <summary>Does nothing.</summary>
    public static void GetABNamesWithHash(bool originLang)
    {
    }

    /// <summary>Always false.</summary>
    public static bool GetABNamesIsOriginLang(string hashName) => false;

    /// <summary>Does nothing.</summary>
    public static void LoadSceneResetAtlasData()
    {
    }

    protected override void Update() => Loader.Update();

    /// <summary>Forgets the host of an ended session.</summary>
    internal static void Reset() => s_instance = null;

    static IEnumerator ReStart(GameObject? mAbm)
    {
        yield return new WaitForEndOfFrame();
        // The load waits for the next frame's scene phase, so asking before the host goes keeps the order.
        SceneManager.LoadScene(StartScene);
        DestroyImmediate(mAbm);
    }
}
