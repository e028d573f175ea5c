using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>
/// The bundle loader the resource facade drives: opens bundles with their dependencies, counts references and
/// unloads bundles, loads assets and scenes from them. <see cref="ResourceLoader"/> is the one implementation.
/// Main thread only.
/// </summary>
[LuaBind]
public abstract class IResourceLoader
{
    /// <summary>The bundle manifest: null until the manifest operation of <see cref="Initialize"/> has finished.</summary>
    public abstract AssetBundleManifest? AssetBundleManifestObject { get; set; }

    /// <summary>The asset of that name and type of the bundle (opened with its dependencies first); null when there is none.</summary>
    public abstract Object? LoadAsset(string assetBundleName, string assetName, Type type, bool reference);

    /// <summary>Opens the manifest bundle (pinned) and answers the operation that installs its manifest; a frame task can wait on it.</summary>
    public abstract AssetBundleLoadManifestOperation Initialize(string manifestAssetBundleName);

    /// <summary>Destroys every scene object, unloads every bundle but the kept ones, and restarts the game at the scene "start".</summary>
    public abstract void ReleaseAllAssets();

    /// <summary>The record of a bundle, if it and every dependency recorded for it are registered; null otherwise.</summary>
    public abstract LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName);

    /// <summary>Unloads every bundle, destroying what was loaded from them, except those named by <see cref="AddNotUnLoadABName"/>.</summary>
    public abstract void UnloadAllAssetBundle();

    /// <summary>Opens a bundle pinned: only a forced release or <see cref="UnloadAllAssetBundle"/> unloads it.</summary>
    public abstract void LoadAtlas(string assetBundleName);

    /// <summary>
    /// The deciphered bytes of the packed bootstrap archive at <paramref name="strFilePath"/>; null when there is no
    /// such file, or (with one error logged) when it cannot be read or deciphered.
    /// </summary>
    public abstract byte[]? DecryptAssetBundle(string strFilePath);

    /// <summary>Loads an asset in a later frame; the bundle is opened off the main thread when it is not open yet.</summary>
    public abstract AssetBundleLoadAssetOperation LoadAssetAsync(string assetBundleName, string assetName, Type type);

    /// <summary>Pins a registered bundle, so that releases without force keep it loaded.</summary>
    public abstract void SetAssetBundleUnLoad(string assetBundleName);

    /// <summary>Keeps the bundle <paramref name="abName"/> through <see cref="UnloadAllAssetBundle"/>; the empty name is ignored.</summary>
    public abstract void AddNotUnLoadABName(string abName);

    public abstract void ClearNotUnLoadABName();

    /// <summary>Calls <paramref name="onFinish"/> with the loaded asset (or null) before returning.</summary>
    public abstract void LoadAsset(string assetBundleName, string assetName, Type type, Action<Object?>? onFinish, bool reference);

    /// <summary>The same for a sprite.</summary>
    public abstract void LoadAsset(string assetBundleName, string assetName, Action<Object?>? onFinish, bool reference);

    /// <summary>
    /// Gives back one reference; a pinned bundle keeps its count of 1. At 0, or with <paramref name="unloadAllLoadedObjects"/>
    /// (a forced release), the bundle is unloaded and the assets loaded from it stay. Its dependencies keep their counts.
    /// False, changing nothing, for a bundle that is not registered with all its dependencies.
    /// </summary>
    public abstract bool UnloadAssetBundle(string assetBundleName, bool unloadAllLoadedObjects, string origin);

    /// <summary>Every asset of <paramref name="type"/> in the bundle; null when it cannot be opened.</summary>
    public abstract Object[]? LoadAllAssets(string assetBundleName, Type type);

    /// <summary>A copy of the template, which gives its bundle reference back when destroyed; null when there is no such template.</summary>
    public abstract GameObject? InstantiateGameObjectLoad(string assetBundleName, string assetName);

    public abstract void InstantiateGameObject(string assetBundleName, string assetName, Action<GameObject?>? onFinish);

    /// <summary>Calls <paramref name="onFinish"/> with <see cref="InstantiateGameObjectLoad"/>'s copy; <paramref name="isRef"/> is not used.</summary>
    public abstract void InstantiateGameObject(string assetBundleName, string assetName, Action<GameObject?>? onFinish, bool isRef);

    /// <summary>Loads as <see cref="LoadAsset(string, string, Type, bool)"/> does and calls <paramref name="onFinish"/> before returning; the last two arguments are not used.</summary>
    public abstract void LoadObjectAsync(string fileName, string assetName, Action<Object?>? onFinish, Type type, int loadType, bool isCheckName);

    /// <summary>
    /// In a frame task: force-releases the level loaded last, loads the scene "empty", opens the bundle and loads its
    /// scene <paramref name="levelName"/>, then calls <paramref name="completeHandler"/>.
    /// </summary>
    public abstract void LoadLevel(string assetBundleName, string levelName, Action? completeHandler);

    /// <summary>Advances the pending operations; the facade's host calls it every frame.</summary>
    public abstract void Update();
}
