using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>Sits on a copy of a bundle's template and gives the copy's reference to the bundle back when the copy is destroyed.</summary>
[LuaBind]
public sealed class AssetBundleReference : Behaviour
{
    /// <summary>The bundle the copy was made from, as the caller named it; empty releases nothing.</summary>
    public string assetBundleName = string.Empty;

    protected override void OnDestroy()
    {
        if (!string.IsNullOrEmpty(assetBundleName))
            AssetBundleManager.UnloadAssetBundle(assetBundleName, false);
    }
}
