using Ky.Scripting;

namespace Ky.Resources;

/// <summary>A bundle file being opened; once done, <see cref="assetBundle"/> or <see cref="error"/> says how it went.</summary>
[LuaBind]
public abstract class AssetBundleDownloadOperation : AssetBundleLoadOperation
{
    protected bool done;

    protected AssetBundleDownloadOperation(string assetBundleName) => this.assetBundleName = assetBundleName;

    public string assetBundleName { get; }

    /// <summary>The record of the opened bundle, for the loader to register; null until done, or when the open failed.</summary>
    public LoadedAssetBundle? assetBundle { get; protected set; }

    /// <summary>Why the open failed; null otherwise.</summary>
    public string? error { get; protected set; }

    protected abstract bool downloadIsDone { get; }

    protected abstract void FinishDownload();

    public override bool Update()
    {
        if (done)
            return false;
        if (!downloadIsDone)
            return true;
        FinishDownload();
        done = true;
        return false;
    }

    public override bool IsDone() => done;
}
