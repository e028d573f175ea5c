using Ky.Engine.Bundles;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>Loads the bundle manifest from the manifest bundle and installs it as the loader's manifest.</summary>
[LuaBind]
public sealed class AssetBundleLoadManifestOperation : AssetBundleLoadAssetOperationFull
{
    public AssetBundleLoadManifestOperation(string bundleName, string assetName, Type type)
        : base(bundleName, assetName, type)
    {
    }

    public override bool Update()
    {
        base.Update();
        if (m_Request is { isDone: true } request)
        {
            ResourceManager.Instance.AssetBundleManifestObject = request.asset as AssetBundleManifest;
            return false;
        }
        return !IsDone();
    }
}
