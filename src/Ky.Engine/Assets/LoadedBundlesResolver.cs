/*
 * Turns a reference to a bundle that is not loaded into a warning and a null, so the reader leaves
 * that field empty and goes on.
 */
using Ky.Engine.Bundles;
using Ky.Engine.Core;

namespace Ky.Engine.Assets;

/// <summary>Resolves asset references against the open bundles only (for data outside any bundle).</summary>
internal sealed class LoadedBundlesResolver : IAssetResolver
{
    readonly string m_source;

    internal LoadedBundlesResolver(string source) => m_source = source;

    public Object? Resolve(string? bundleName, string assetName, Type assetType)
    {
        // A null name means the bundle being read, and here there is none.
        var bundle = bundleName is null ? null : AssetBundle.FindLoaded(bundleName);
        if (bundle is null)
        {
            Log.Warning($"{m_source} refers to '{assetName}' of {bundleName ?? "no bundle"}, which is not loaded; the reference stays empty.");
            return null;
        }
        return bundle.LoadAsset(assetName, assetType);
    }
}
