using Ky.Engine.Core;
using Ky.Scripting;
using AsyncOperation = Ky.Engine.Tasks.AsyncOperation;

namespace Ky.Resources;

/// <summary>
/// Loads a scene of a bundle, replacing the open scenes, once the bundle and its dependencies are registered. When
/// the bundle could not be opened the operation ends without loading anything instead of waiting for ever.
/// </summary>
[LuaBind]
public sealed class AssetBundleLoadLevelOperation : AssetBundleLoadOperation
{
    readonly string m_AssetBundleName;
    readonly string m_LevelName;
    AsyncOperation? m_Request;
    bool m_failed;

    public AssetBundleLoadLevelOperation(string assetbundleName, string levelName)
    {
        ArgumentNullException.ThrowIfNull(assetbundleName);
        ArgumentNullException.ThrowIfNull(levelName);
        m_AssetBundleName = assetbundleName;
        m_LevelName = levelName;
    }

    public override bool Update()
    {
        if (m_Request is not null || m_failed)
            return false;
        if (ResourceManager.Instance.GetLoadedAssetBundle(m_AssetBundleName) is null)
        {
            m_failed = !ResourceLoader.IsOpening(m_AssetBundleName);
            return !m_failed;
        }
        if (!SceneManager.IsSceneRegistered(m_LevelName))
        {
            Log.Error($"The bundle {m_AssetBundleName} has no scene '{m_LevelName}' to load.");
            m_failed = true;
            return false;
        }
        m_Request = SceneManager.LoadSceneAsync(m_LevelName, LoadSceneMode.Single);
        return false;
    }

    public override bool IsDone() => m_failed || m_Request is { isDone: true };
}
