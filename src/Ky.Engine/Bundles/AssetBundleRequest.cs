using Ky.Engine.Tasks;

namespace Ky.Engine.Bundles;

/// <summary>An asynchronous asset load; <see cref="asset"/> and <see cref="allAssets"/> are set once done.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    internal AssetBundleRequest()
    {
    }

    /// <summary>The asset, or null when the bundle has none of that name and type.</summary>
    public Object? asset { get; private set; }

    /// <summary>The asset followed by its sub-assets of the asked type.</summary>
    public Object[] allAssets { get; private set; } = [];

    internal void Finish(Object? loaded, Object[] all)
    {
        asset = loaded;
        allAssets = all;
        Complete();
    }
}
