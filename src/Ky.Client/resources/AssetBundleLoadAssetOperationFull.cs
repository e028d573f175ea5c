using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Scripting;
using Ky.Util;

namespace Ky.Resources;

/// <summary>
/// One asset loaded from a bundle in a later frame: the load starts once the bundle and its dependencies are
/// registered. When the bundle's open has failed (it is neither registered nor being opened), the operation ends
/// without an asset instead of waiting for ever.
/// </summary>
[LuaBind]
public class AssetBundleLoadAssetOperationFull : AssetBundleLoadAssetOperation
{
    protected readonly string m_AssetBundleName;
    protected readonly string m_AssetName;
    protected readonly Type m_Type;
    protected AssetBundleRequest? m_Request;
    bool m_failed;

    public AssetBundleLoadAssetOperationFull(string bundleName, string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        ArgumentNullException.ThrowIfNull(assetName);
        ArgumentNullException.ThrowIfNull(type);
        m_AssetBundleName = bundleName;
        m_AssetName = assetName;
        m_Type = type;
    }

    /// <summary>The load's progress from 0 to 1; 1 before the load has started and once it is done.</summary>
    public float progress => m_Request is { isDone: false } request ? request.progress : 1f;

    public override Object? GetAsset() => m_Request is { isDone: true } request ? request.asset : null;

    public override GameObject? GetGameObject()
    {
        if (GetAsset() is not { } asset)
            return null;
        if (GameUtil.Instantiate(asset) is not GameObject copy)
            return null;
        ResourceLoader.MarkInstantiatedFrom(copy, m_AssetBundleName);
        return copy;
    }

    public override bool Update()
    {
        if (m_Request is not null || m_failed)
            return false;
        var loaded = ResourceManager.Instance.GetLoadedAssetBundle(m_AssetBundleName);
        if (loaded is null)
        {
            m_failed = !ResourceLoader.IsOpening(m_AssetBundleName);
            return !m_failed;
        }
        if (Object.IsAlive(loaded.m_AssetBundle))
            m_Request = loaded.m_AssetBundle.LoadAssetAsync(m_AssetName, m_Type);
        else
            m_failed = true;
        return false;
    }

    public override bool IsDone() => m_failed || m_Request is { isDone: true };
}
