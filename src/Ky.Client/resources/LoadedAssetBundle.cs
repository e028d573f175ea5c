using Ky.Engine.Bundles;
using Ky.Scripting;
using Log = Ky.Engine.Core.Log;

namespace Ky.Resources;

/// <summary>One open bundle of the loader's registry, with its reference count.</summary>
[LuaBind]
public sealed class LoadedAssetBundle
{
    /// <summary>The open bundle.</summary>
    public AssetBundle m_AssetBundle;

    /// <summary>The name it is registered under.</summary>
    public string m_AssetBundleName;

    /// <summary>The references given out; 1 when the record is made.</summary>
    public int m_ReferencedCount;

    /// <summary>True: the count unloads the bundle when it reaches 0; false: it is pinned until a forced release.</summary>
    public bool needUnload;

    // Every record a request for this bundle adds a reference to besides its own, in the order the dependency walk
    // meets them; valid while the registry is at the version it was taken at.
    internal LoadedAssetBundle[]? m_walk;
    internal int m_walkVersion;

    public LoadedAssetBundle(AssetBundle assetBundle, string assetBundleName, bool needUnload)
    {
        m_AssetBundle = assetBundle;
        m_AssetBundleName = assetBundleName;
        m_ReferencedCount = 1;
        this.needUnload = needUnload;
    }

    /// <summary>
    /// Closes the bundle if it is still open; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from
    /// it are destroyed too. A failure of the engine is logged, not thrown.
    /// </summary>
    public void Dispose(bool unloadAllLoadedObjects)
    {
        if (!Object.IsAlive(m_AssetBundle))
            return;
        try
        {
            m_AssetBundle.Unload(unloadAllLoadedObjects);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "error:{0}, ab:{1}", e.Message, m_AssetBundleName));
        }
    }
}
