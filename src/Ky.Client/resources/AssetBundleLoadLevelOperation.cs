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
    readonly string m_assetBundleName;
    readonly string m_levelName;
    AsyncOperation? m_request;
    bool m_failed;

    public AssetBundleLoadLevelOperation(string assetbundleName, string levelName)
    {
        ArgumentNullException.ThrowIfNull(assetbundleName);
        ArgumentNullException.ThrowIfNull(levelName);
        m_assetBundleName = assetbundleName;
        m_levelName = levelName;
    }

    public override bool Update()
    {
        if (m_request is not null || m_failed)
            return false;
        if (ResourceManager.Instance.GetLoadedAssetBundle(m_assetBundleName) is null)
        {
            m_failed = !ResourceLoader.IsOpening(m_assetBundleName);
            return !m_failed;
        }
        if (!SceneManager.IsSceneRegistered(m_levelName))
        {
            Log.Error($"The bundle {m_assetBundleName} has no scene '{m_levelName}' to load.");
            m_failed = true;
            return false;
        }
        m_request = SceneManager.LoadSceneAsync(m_levelName, LoadSceneMode.Single);
        return false;
    }

    public override bool IsDone() => m_failed || m_request is { isDone: true };
}
