using Ky.Engine.Core;

namespace Ky.Resources;

/// <summary>The object pool's templates as the resource facade makes them: copies that hold a reference on their bundle.</summary>
internal sealed class FacadeTemplates : IPoolTemplateSource
{
    public static readonly FacadeTemplates Instance = new();

    FacadeTemplates()
    {
    }

    public GameObject? InstantiateGameObjectLoad(string assetBundleName, string assetName) =>
        AssetBundleManager.InstantiateGameObjectLoad(assetBundleName, assetName);

    public void SetAssetBundleUnLoad(string assetBundleName) => AssetBundleManager.SetAssetBundleUnLoad(assetBundleName);
}
