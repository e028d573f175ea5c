using Ky.Engine.Bundles;
using Ky.Engine.Core;

namespace Ky.Resources;

/// <summary>Opens the bundles of a package content folder: those its manifest lists, each after its dependencies.</summary>
public static class PackageContent
{
    /// <summary>The manifest bundle's file name in the content layout.</summary>
    public const string ManifestName = "Android";

    /// <summary>The bundles opened, dependencies before the bundles that use them; none when the folder has no manifest.</summary>
    public static IReadOnlyList<AssetBundle> OpenBundles(string folder)
    {
        var manifestPath = Path.Combine(folder, ManifestName);
        if (!File.Exists(manifestPath))
            return [];
        var manifestBundle = AssetBundle.LoadFromFile(manifestPath)
            ?? throw new InvalidDataException($"The manifest bundle {manifestPath} could not be opened; the log says why.");
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")
            ?? throw new InvalidDataException($"{manifestPath} holds no AssetBundleManifest.");
        var opened = new List<AssetBundle>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Open(string name)
        {
            if (!seen.Add(name))
                return;
            foreach (var dependency in manifest.GetDirectDependencies(name))
                Open(dependency);
            if (AssetBundle.LoadFromFile(Path.Combine(folder, name)) is { } bundle)
                opened.Add(bundle);
            else
                Log.Error($"The bundle {name} of {folder} could not be opened.");
        }
        foreach (var name in manifest.GetAllAssetBundles())
            Open(name);
        return opened;
    }
}
