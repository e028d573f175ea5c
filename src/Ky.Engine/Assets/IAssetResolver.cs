namespace Ky.Engine.Assets;

/// <summary>Answers the assets that templates, scenes and data objects refer to by bundle and name.</summary>
public interface IAssetResolver
{
    /// <summary>
    /// The asset <paramref name="assetName"/> of <paramref name="assetType"/> in the bundle
    /// <paramref name="bundleName"/> (null: the bundle being read), or null when there is none.
    /// </summary>
    Object? Resolve(string? bundleName, string assetName, Type assetType);
}
