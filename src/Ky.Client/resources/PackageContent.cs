using Ky.Engine.Bundles;

namespace Ky.Resources;

/// <summary>Opens the bundles of a package content folder: those its manifest lists, each after its dependencies.</summary>
public static class PackageContent
{
    /// <summary>The manifest bundle's file name in the content layout.</summary>
    public const string ManifestName = "Android";

    const string ManifestAsset = "AssetBundleManifest";

    /// <summary>The bundles opened, dependencies before the bundles that use them.</summary>
    /// <exception cref="PackageContentException">
    /// The folder is missing, has no manifest bundle or one that cannot be read, or bundles the manifest lists
    /// cannot be opened: every such file is named with its reason, and no bundle of the folder is left open.
    /// </exception>
    public static IReadOnlyList<AssetBundle> OpenBundles(string folder)
    {
        var (manifestBundle, manifest) = ReadManifest(folder);
        var opened = new List<AssetBundle>();
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Open(string name)
        {
            if (!seen.Add(name))
                return;
            foreach (var dependency in manifest.GetDirectDependencies(name))
                Open(dependency);
            var path = Path.Combine(folder, name);
            if (AssetBundle.TryLoadFromFile(path, out var bundle, out var failure))
                opened.Add(bundle);
            else
                problems.Add($"Cannot open the bundle {path}, which the manifest lists: {Sentence(failure)}");
        }
        foreach (var name in manifest.GetAllAssetBundles())
            Open(name);
        if (problems.Count == 0)
            return opened;
        foreach (var bundle in opened.Prepend(manifestBundle))
            bundle.Unload(true);
        throw new PackageContentException(problems);
    }

    /// <summary>Checks that <paramref name="folder"/> is a package content folder with a readable manifest bundle, leaving nothing open.</summary>
    /// <exception cref="PackageContentException">The folder is missing, or its manifest bundle is missing or cannot be read; the line says which and why.</exception>
    public static void CheckFolder(string folder) => ReadManifest(folder).Bundle.Unload(true);

    static (AssetBundle Bundle, AssetBundleManifest Manifest) ReadManifest(string folder)
    {
        if (!Directory.Exists(folder))
            throw Problem($"The content folder {folder} {(File.Exists(folder) ? "is a file, not a folder" : "does not exist")}.");
        var path = Path.Combine(folder, ManifestName);
        if (!File.Exists(path))
            throw Problem($"The content folder {folder} has no manifest bundle ({ManifestName}), so it is not a package content folder.");
        if (!AssetBundle.TryLoadFromFile(path, out var bundle, out var failure))
            throw Problem($"Cannot open the manifest bundle {path}: {Sentence(failure)}");
        if (!bundle.TryLoadAsset<AssetBundleManifest>(ManifestAsset, out var manifest, out failure))
        {
            bundle.Unload(true);
            throw Problem($"Cannot read the manifest bundle {path}: {Sentence(failure)}");
        }
        return (bundle, manifest);
    }

    static PackageContentException Problem(string line) => new([line]);

    // Reasons may end with an exception's own full stop.
    static string Sentence(string reason) => reason.TrimEnd('.') + ".";
}
