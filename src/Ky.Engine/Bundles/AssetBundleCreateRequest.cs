using Ky.Engine.Tasks;

namespace Ky.Engine.Bundles;

/// <summary>An asynchronous bundle open; <see cref="assetBundle"/> is set (or stays null on failure) once done.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    internal AssetBundleCreateRequest()
    {
    }

    public AssetBundle? assetBundle { get; private set; }

    internal void Finish(AssetBundle? bundle)
    {
        assetBundle = bundle;
        Complete();
    }
}
