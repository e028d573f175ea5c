/*
 * Sends a reference to the right bundle's LoadAsset, which lets template, data object and material
 * payloads name assets without knowing which bundles are loaded.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Bundles;

/// <summary>Resolves asset references of a bundle's templates: its own assets, or those of loaded bundles.</summary>
internal sealed class BundleResolver : IAssetResolver
{
    readonly AssetBundle m_bundle;

    internal BundleResolver(AssetBundle bundle) => m_bundle = bundle;

    public Object? Resolve(string? bundleName, string assetName, Type assetType)
    {
        if (bundleName is null || bundleName == m_bundle.BundleNameRaw)
            return m_bundle.LoadAsset(assetName, assetType);
        // Only bundles already loaded are searched; nothing is opened here, so a dependency must
        // be loaded before the assets that refer to it.
        var other = AssetBundle.FindLoaded(bundleName);
        if (other is null)
        {
            Log.Warning($"{m_bundle.BundleNameRaw} refers to '{assetName}' of {bundleName}, which is not loaded; the reference stays empty.");
            return null;
        }
        return other.LoadAsset(assetName, assetType);
    }
}
