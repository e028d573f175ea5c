using Ky.Engine.Assets;
using Ky.Resources;
using Ky.Scripting;

namespace Ky.Net;

/// <summary>Raw byte assets for Lua (message schemas and the like), as byte strings. Main thread only.</summary>
[LuaBind]
public static class PacketUtil
{
    /// <summary>The raw bytes of the text asset at <paramref name="path"/> among the built-in resources.</summary>
    /// <exception cref="FileNotFoundException">There is no text asset at that path.</exception>
    public static ByteString GetProtoBytes(string path)
    {
        var asset = Engine.Assets.Resources.Load<TextAsset>(path)
            ?? throw new FileNotFoundException($"There is no text asset '{path}' among the built-in resources.", path);
        return new ByteString(asset.bytes);
    }

    /// <summary>
    /// The raw bytes of every asset that the resource facade loads from the bundle <paramref name="assetBundleName"/>
    /// as text assets, one entry per asset in the facade's order, nil where an asset is not a text asset; nil when the
    /// facade gives nothing.
    /// </summary>
    public static byte[]?[]? GetAllProtoBytes(string assetBundleName)
    {
        if (AssetBundleManager.LoadAllAssets(assetBundleName, typeof(TextAsset)) is not { } assets)
            return null;
        return [.. assets.Select(asset => asset is TextAsset text ? text.bytes : null)];
    }
}
