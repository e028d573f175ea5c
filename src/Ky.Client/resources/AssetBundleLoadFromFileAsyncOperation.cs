using System.Globalization;
using Ky.Engine.Bundles;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>An open of a bundle file with the file work off the main thread.</summary>
[LuaBind]
public sealed class AssetBundleLoadFromFileAsyncOperation : AssetBundleDownloadOperation
{
    AssetBundleCreateRequest? m_request;
    readonly bool m_needUnload;

    public AssetBundleLoadFromFileAsyncOperation(string assetBundleName, AssetBundleCreateRequest request, bool needUnload)
        : base(assetBundleName)
    {
        m_request = request;
        m_needUnload = needUnload;
    }

    protected override bool downloadIsDone => m_request is null || m_request.isDone;

    /// <summary>
    /// The bundle the open has already made, taken over by a synchronous open of the same name that came first to
    /// the registry; the operation then registers nothing of its own.
    /// </summary>
    internal AssetBundle? TakeOpenedBundle()
    {
        if (m_request is not { isDone: true, assetBundle: { } bundle })
            return null;
        m_request = null;
        return bundle;
    }

    protected override void FinishDownload()
    {
        if (m_request is not null)
        {
            if (m_request.assetBundle is { } bundle)
                assetBundle = new LoadedAssetBundle(bundle, assetBundleName, m_needUnload);
            else
                error = string.Format(CultureInfo.InvariantCulture, "{0} is not a valid asset bundle.", assetBundleName);
        }
        m_request = null;
    }
}
