using Ky.Engine.Core;

namespace Ky.Resources;

/// <summary>
/// What the object pool needs of the resource facade to make new copies: the facade's instantiation of a template
/// from a bundle, and its pinning of a bundle. Main thread only.
/// </summary>
internal interface IPoolTemplateSource
{
    /// <summary>
    /// A new copy of the template <paramref name="assetName"/> of the bundle <paramref name="assetBundleName"/>,
    /// holding a reference on the bundle until it is destroyed; null when there is no such template.
    /// </summary>
    GameObject? InstantiateGameObjectLoad(string assetBundleName, string assetName);

    /// <summary>Keeps the bundle <paramref name="assetBundleName"/> loaded when its references are given back.</summary>
    void SetAssetBundleUnLoad(string assetBundleName);
}
