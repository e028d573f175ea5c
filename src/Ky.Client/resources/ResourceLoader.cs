using System.Collections;
using System.Globalization;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Tasks;
using Ky.HotUpdate;
using Ky.Scripting;
using Ky.Util;

namespace Ky.Resources;

/// <summary>
/// The loader of content bundles. Its registry is process-wide, shared by every loader object, and lives for one
/// session. A bundle's file is found as <see cref="PathUtil"/> says (the persistent data folder first); a request
/// with a reference adds one to the bundle's count and to each of its dependencies' counts, and each release gives
/// back one of the bundle's own. Main thread only.
/// </summary>
[LuaBind]
public sealed class ResourceLoader : IResourceLoader
{
    /// <summary>The type asked for when a template is loaded to be copied.</summary>
    public static readonly Type Typeof_GameObject = typeof(GameObject);

    const string ManifestAssetName = "AssetBundleManifest";
    const string EmptyScene = "empty";
    const int UnrankedVariant = int.MaxValue - 1;

    static AssetBundleManifest? s_assetBundleManifest;
    static readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    static readonly List<AssetBundleLoadOperation> m_InProgressOperations = new();
    static readonly List<string> m_DownloadingBundles = new();
    static readonly Dictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    static string[] s_activeVariants = [];
    static readonly List<string> notUnLoadAB = new();
    // Bundles whose dependencies are being opened: a manifest with a cycle would otherwise recurse for ever.
    static readonly HashSet<string> s_openingDependencies = new(StringComparer.Ordinal);
    // What the manifest answers is the same for as long as it is installed; asking it again per load would cost
    // more than the load.
    static AssetBundleManifest? s_indexedManifest;
    static string[] s_variantBundles = [];
    static readonly Dictionary<string, string[]> s_allDependencies = new(StringComparer.Ordinal);
    // Changes whenever a walk over dependencies could meet other records: a record added or removed, another
    // manifest, other variants. A walk remembered at the current version is what the walk would do again.
    static int s_registryVersion;
    const int LongestRememberedWalk = 64;

    Action? m_loadLevelCallback;
    string m_currentLevel = string.Empty;

    /// <summary>Variant names in order of preference; empty unless set.</summary>
    public static string[] ActiveVariants
    {
        get => s_activeVariants;
        set
        {
            s_activeVariants = value ?? [];
            s_registryVersion++;
        }
    }

    /// <summary>The names of the registered bundles, in no particular order.</summary>
    [LuaHide]
    public static IReadOnlyCollection<string> LoadedBundleNames => m_LoadedAssetBundles.Keys;

    /// <summary>The dependency list recorded for the bundle when its dependencies were opened; null when none was.</summary>
    [LuaHide]
    public static string[]? GetRecordedDependencies(string assetBundleName) => m_Dependencies.GetValueOrDefault(assetBundleName);

    /// <summary>Why the last asynchronous open of the bundle failed; null when none did.</summary>
    [LuaHide]
    public static string? GetDownloadingError(string assetBundleName) => m_DownloadingErrors.GetValueOrDefault(assetBundleName);

    public override AssetBundleManifest? AssetBundleManifestObject
    {
        get => s_assetBundleManifest;
        set
        {
            s_assetBundleManifest = value;
            s_registryVersion++;
        }
    }

    public override AssetBundleLoadManifestOperation Initialize(string manifestAssetBundleName)
    {
        ArgumentNullException.ThrowIfNull(manifestAssetBundleName);
        if (LoadAssetBundleInternal(manifestAssetBundleName, true, true, false) is null)
            Ky.Diagnostics.KyDebug.Log("LoadManifest fail.");
        var operation = new AssetBundleLoadManifestOperation(manifestAssetBundleName, ManifestAssetName, typeof(AssetBundleManifest));
        m_InProgressOperations.Add(operation);
        return operation;
    }

    public override LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName)
    {
        if (assetBundleName is null || !m_LoadedAssetBundles.TryGetValue(assetBundleName, out var loaded))
            return null;
        if (m_Dependencies.TryGetValue(assetBundleName, out var dependencies))
        {
            foreach (var dependency in dependencies)
            {
                if (!m_LoadedAssetBundles.ContainsKey(dependency))
                    return null;
            }
        }
        return loaded;
    }

    public override Object? LoadAsset(string assetBundleName, string assetName, Type type, bool reference)
    {
        if (RemapVariantName(assetBundleName) is not { } name || assetName is null)
            return null;
        var loaded = LoadAssetBundle(name, reference, true);
        if (loaded is null || !Object.IsAlive(loaded.m_AssetBundle))
            return null;
        // The engine finds sub-assets by name too, so asking again with the sub-assets would find nothing more.
        return loaded.m_AssetBundle.LoadAsset(assetName, type ?? typeof(Object));
    }

    public override void LoadAsset(string assetBundleName, string assetName, Type type, Action<Object?>? onFinish, bool reference)
    {
        var asset = LoadAsset(assetBundleName, assetName, type, reference);
        onFinish?.Invoke(asset);
    }

    public override void LoadAsset(string assetBundleName, string assetName, Action<Object?>? onFinish, bool reference) =>
        LoadAsset(assetBundleName, assetName, typeof(Sprite), onFinish, reference);

    public override Object[]? LoadAllAssets(string assetBundleName, Type type)
    {
        if (RemapVariantName(assetBundleName) is not { } name)
            return null;
        var loaded = LoadAssetBundle(name, true, true);
        return loaded is not null && Object.IsAlive(loaded.m_AssetBundle) ? loaded.m_AssetBundle.LoadAllAssets(type ?? typeof(Object)) : null;
    }

    public override GameObject? InstantiateGameObjectLoad(string assetBundleName, string assetName)
    {
        if (LoadAsset(assetBundleName, assetName, Typeof_GameObject, true) is not { } template)
            return null;
        if (GameUtil.Instantiate(template) is not GameObject copy)
            return null;
        MarkInstantiatedFrom(copy, assetBundleName);
        return copy;
    }

    public override void InstantiateGameObject(string assetBundleName, string assetName, Action<GameObject?>? onFinish) =>
        InstantiateGameObject(assetBundleName, assetName, onFinish, true);

    public override void InstantiateGameObject(string assetBundleName, string assetName, Action<GameObject?>? onFinish, bool isRef)
    {
        var copy = InstantiateGameObjectLoad(assetBundleName, assetName);
        onFinish?.Invoke(copy);
    }

    public override void LoadObjectAsync(string fileName, string assetName, Action<Object?>? onFinish, Type type, int loadType, bool isCheckName)
    {
        var asset = LoadAsset(fileName, assetName, type, true);
        onFinish?.Invoke(asset);
    }

    public override AssetBundleLoadAssetOperation LoadAssetAsync(string assetBundleName, string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        var name = RemapVariantName(assetBundleName) ?? assetBundleName;
        LoadAssetBundleAsync(name, true);
        var operation = new AssetBundleLoadAssetOperationFull(name, assetName, type ?? typeof(Object));
        m_InProgressOperations.Add(operation);
        return operation;
    }

    public override void LoadAtlas(string assetBundleName)
    {
        if (!string.IsNullOrEmpty(assetBundleName))
            LoadAssetBundle(assetBundleName, true, false);
    }

    public override void SetAssetBundleUnLoad(string assetBundleName)
    {
        if (GetLoadedAssetBundle(assetBundleName) is { } loaded)
            loaded.needUnload = false;
    }

    public override bool UnloadAssetBundle(string assetBundleName, bool unloadAllLoadedObjects, string origin)
    {
        if (GetLoadedAssetBundle(assetBundleName) is not { } loaded)
            return false;
        loaded.m_ReferencedCount = loaded.needUnload ? loaded.m_ReferencedCount - 1 : 1;
        if (loaded.m_ReferencedCount <= 0 || unloadAllLoadedObjects)
        {
            loaded.Dispose(false);
            m_LoadedAssetBundles.Remove(assetBundleName);
            s_registryVersion++;
        }
        return true;
    }

    public override void AddNotUnLoadABName(string abName)
    {
        if (!string.IsNullOrEmpty(abName))
            notUnLoadAB.Add(abName);
    }

    public override void ClearNotUnLoadABName() => notUnLoadAB.Clear();

    public override void UnloadAllAssetBundle()
    {
        var kept = new List<LoadedAssetBundle>();
        foreach (var loaded in m_LoadedAssetBundles.Values.ToArray())
        {
            if (notUnLoadAB.Contains(loaded.m_AssetBundleName))
                kept.Add(loaded);
            else
                loaded.Dispose(true);
        }
        m_LoadedAssetBundles.Clear();
        foreach (var loaded in kept)
            m_LoadedAssetBundles[loaded.m_AssetBundleName] = loaded;
        m_InProgressOperations.Clear();
        m_DownloadingBundles.Clear();
        m_DownloadingErrors.Clear();
        m_Dependencies.Clear();
        s_registryVersion++;
    }

    public override void ReleaseAllAssets()
    {
        for (var i = 0; i < SceneManager.sceneCount; i++)
        {
            foreach (var root in SceneManager.GetSceneAt(i).GetRootGameObjects())
                Object.Destroy(root);
        }
        var host = GameObject.Find("/" + AssetBundleManager.HostName);
        if (host?.scene is { } kept)
        {
            foreach (var root in kept.GetRootGameObjects())
            {
                if (root != host)
                    Object.Destroy(root);
            }
        }
        UnloadAllAssetBundle();
        AssetBundleManager.RestartGameObject(host);
    }

    public override byte[]? DecryptAssetBundle(string strFilePath)
    {
        if (strFilePath is null || !File.Exists(strFilePath))
            return null;
        try
        {
            var plain = XXTEA.Decrypt(ReadWhole(strFilePath), CipherSettings.BundleKey);
            if (plain is null)
                Log.Error($"The packed archive {strFilePath} cannot be deciphered: it is damaged, or enciphered under another key.");
            return plain;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"The packed archive {strFilePath} cannot be read: {e.Message}");
            return null;
        }
    }

    public override void LoadLevel(string assetBundleName, string levelName, Action? completeHandler)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        ArgumentNullException.ThrowIfNull(levelName);
        m_loadLevelCallback = completeHandler;
        AssetBundleManager.Instance.StartCoroutine(StartLoadLevel(assetBundleName, levelName));
    }

    public override void Update()
    {
        for (var i = 0; i < m_InProgressOperations.Count;)
        {
            var operation = m_InProgressOperations[i];
            if (operation.Update())
            {
                i++;
                continue;
            }
            // An operation's update may have ended the session's registry (a callback unloading everything).
            if (i < m_InProgressOperations.Count && m_InProgressOperations[i] == operation)
                m_InProgressOperations.RemoveAt(i);
            if (operation is AssetBundleDownloadOperation download)
                FinishDownload(download);
        }
    }

    /// <summary>The bundle name as a variant the manifest has: the best-ranked bundle of the same base name, else the name itself.</summary>
    internal static string? RemapVariantName(string? assetBundleName)
    {
        if (string.IsNullOrEmpty(assetBundleName))
            return null;
        if (!IndexManifest())
            return assetBundleName;
        var variants = s_variantBundles;
        if (variants.Length == 0)
            return assetBundleName;
        var baseName = assetBundleName.Split('.')[0];
        var bestRank = int.MaxValue;
        var best = -1;
        for (var i = 0; i < variants.Length; i++)
        {
            var pieces = variants[i].Split('.');
            if (pieces[0] != baseName)
                continue;
            var found = pieces.Length > 1 ? Array.IndexOf(s_activeVariants, pieces[1]) : -1;
            var rank = found >= 0 ? found : UnrankedVariant;
            if (rank < bestRank)
            {
                bestRank = rank;
                best = i;
            }
        }
        if (best < 0)
            return assetBundleName;
        if (bestRank == UnrankedVariant)
            Log.Warning("Ambigious asset bundle variant chosen because there was no matching active variant: " + variants[best]);
        return variants[best];
    }

    /// <summary>Whether an asynchronous open of the bundle is in flight.</summary>
    internal static bool IsOpening(string assetBundleName) => m_DownloadingBundles.Contains(assetBundleName);

    /// <summary>Gives a copy made from a bundle's template the component that releases the bundle with the copy.</summary>
    internal static void MarkInstantiatedFrom(GameObject copy, string assetBundleName)
    {
        var reference = copy.GetComponent<AssetBundleReference>() ?? copy.AddComponent<AssetBundleReference>();
        reference.assetBundleName = assetBundleName;
    }

    /// <summary>Forgets the registry of an ended session; the engine has closed its bundles already.</summary>
    internal static void Reset()
    {
        s_assetBundleManifest = null;
        m_LoadedAssetBundles.Clear();
        m_InProgressOperations.Clear();
        m_DownloadingBundles.Clear();
        m_DownloadingErrors.Clear();
        m_Dependencies.Clear();
        s_activeVariants = [];
        notUnLoadAB.Clear();
        s_openingDependencies.Clear();
        s_indexedManifest = null;
        s_variantBundles = [];
        s_allDependencies.Clear();
        s_registryVersion++;
    }

    /// <summary>False without a live manifest; otherwise makes sure the cached answers are the installed manifest's.</summary>
    static bool IndexManifest()
    {
        if (!Object.IsAlive(s_assetBundleManifest))
            return false;
        if (s_indexedManifest != s_assetBundleManifest)
        {
            s_indexedManifest = s_assetBundleManifest;
            s_variantBundles = s_assetBundleManifest.GetAllAssetBundlesWithVariant();
            s_allDependencies.Clear();
            s_registryVersion++;
        }
        return true;
    }

    LoadedAssetBundle? LoadAssetBundle(string name, bool reference, bool needUnload) => LoadAssetBundleInternal(name, reference, false, needUnload);

    LoadedAssetBundle? LoadAssetBundleInternal(string name, bool reference, bool isLoadingAssetBundleManifest, bool needUnload)
    {
        if (m_LoadedAssetBundles.TryGetValue(name, out var loaded))
        {
            if (!isLoadingAssetBundleManifest && loaded.m_walk is { } walk && loaded.m_walkVersion == s_registryVersion
                && (s_assetBundleManifest is null || Object.IsAlive(s_assetBundleManifest)))
            {
                if (reference)
                {
                    loaded.m_ReferencedCount++;
                    foreach (var dependency in walk)
                        dependency.m_ReferencedCount++;
                }
                return loaded;
            }
            if (reference)
                loaded.m_ReferencedCount++;
        }
        else
        {
            if (OpenFile(name) is not { } bundle)
                return null;
            loaded = new LoadedAssetBundle(bundle, name, needUnload);
            m_LoadedAssetBundles.Add(name, loaded);
            s_registryVersion++;
        }
        if (!isLoadingAssetBundleManifest)
        {
            LoadDependencies(name, reference);
            RememberWalk(loaded);
        }
        return loaded;
    }

    // The records the walk just went through, when it met every one and nothing it cannot repeat (a dependency
    // that did not open, a cycle); a later request then adds its references without walking again.
    static void RememberWalk(LoadedAssetBundle loaded)
    {
        var walk = new List<LoadedAssetBundle>();
        loaded.m_walk = Walk(loaded.m_AssetBundleName, walk, 0) ? walk.ToArray() : null;
        loaded.m_walkVersion = s_registryVersion;
    }

    static bool Walk(string name, List<LoadedAssetBundle> walk, int depth)
    {
        if (!m_Dependencies.TryGetValue(name, out var dependencies))
            return !IndexManifest() || (s_allDependencies.TryGetValue(name, out var listed) && listed.Length == 0);
        if (depth == LongestRememberedWalk)
            return false;
        foreach (var dependency in dependencies)
        {
            if (!m_LoadedAssetBundles.TryGetValue(dependency, out var record))
                return false;
            walk.Add(record);
            if (!Walk(dependency, walk, depth + 1))
                return false;
        }
        return true;
    }

    void LoadDependencies(string name, bool reference)
    {
        if (!IndexManifest())
            return;
        if (!s_allDependencies.TryGetValue(name, out var dependencies))
            s_allDependencies[name] = dependencies = s_assetBundleManifest!.GetAllDependencies(name);
        if (dependencies.Length == 0 || !s_openingDependencies.Add(name))
            return;
        try
        {
            if (s_variantBundles.Length > 0)
                dependencies = dependencies.Select(d => RemapVariantName(d) ?? d).ToArray();
            m_Dependencies[name] = dependencies;
            foreach (var dependency in dependencies)
                LoadAssetBundleInternal(dependency, reference, false, true);
        }
        finally
        {
            s_openingDependencies.Remove(name);
        }
    }

    void LoadAssetBundleAsync(string name, bool needUnload)
    {
        if (m_LoadedAssetBundles.TryGetValue(name, out var loaded))
        {
            loaded.m_ReferencedCount++;
            return;
        }
        if (m_DownloadingBundles.Contains(name))
            return;
        var request = AssetBundle.LoadFromFileAsync(PathUtil.GetAssetBundleFilePath(name));
        m_InProgressOperations.Add(new AssetBundleLoadFromFileAsyncOperation(name, request, needUnload));
        m_DownloadingBundles.Add(name);
        LoadDependencies(name, true);
    }

    /// <summary>
    /// Opens the bundle's file at once. An asynchronous open of the same bundle that has its bundle already hands it
    /// over (the engine keeps one bundle of a name open); one still reading finds this record when it ends.
    /// </summary>
    static AssetBundle? OpenFile(string name)
    {
        foreach (var operation in m_InProgressOperations)
        {
            if (operation is AssetBundleLoadFromFileAsyncOperation open && open.assetBundleName == name && open.TakeOpenedBundle() is { } opened)
                return opened;
        }
        var path = PathUtil.GetAssetBundleFilePathEx(name, out _);
        if (AssetBundle.TryLoadFromFile(path, out var bundle, out var failure))
            return bundle;
        Log.Error($"The bundle {name} cannot be opened from {path}: {failure.TrimEnd('.')}.");
        return null;
    }

    // A finished open registers its bundle; when a synchronous open registered the name meanwhile, that record
    // takes this request's reference instead, so one record counts both.
    static void FinishDownload(AssetBundleDownloadOperation download)
    {
        var name = download.assetBundleName;
        if (m_LoadedAssetBundles.TryGetValue(name, out var registered))
            registered.m_ReferencedCount++;
        else if (download.error is { } error)
            m_DownloadingErrors[name] = string.Format(CultureInfo.InvariantCulture, "Failed downloading bundle {0} from {1}", name, error);
        else if (download.assetBundle is { } loaded)
        {
            m_LoadedAssetBundles.Add(name, loaded);
            s_registryVersion++;
        }
        m_DownloadingBundles.Remove(name);
    }

    static byte[] ReadWhole(string path)
    {
        using var stream = File.OpenRead(path);
        var bytes = new byte[stream.Length];
        var read = 0;
        int got;
        while (read < bytes.Length && (got = stream.Read(bytes, read, bytes.Length - read)) > 0)
            read += got;
        return bytes;
    }

    IEnumerator StartLoadLevel(string assetBundleName, string levelName)
    {
        if (m_currentLevel.Length > 0)
            UnloadAssetBundle(m_currentLevel, true, string.Empty);
        yield return new WaitForEndOfFrame();
        SceneManager.LoadScene(EmptyScene);
        yield return new WaitForEndOfFrame();
        var name = RemapVariantName(assetBundleName) ?? assetBundleName;
        LoadAssetBundle(name, true, true);
        var operation = new AssetBundleLoadLevelOperation(name, levelName);
        m_InProgressOperations.Add(operation);
        yield return operation;
        m_currentLevel = assetBundleName;
        var callback = m_loadLevelCallback;
        m_loadLevelCallback = null;
        callback?.Invoke();
    }
}
