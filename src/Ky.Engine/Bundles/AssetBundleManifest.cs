using System.Text.Json;

namespace Ky.Engine.Bundles;

/// <summary>
/// For every bundle of a content version: its direct dependencies, its hash and its variant. It is the
/// asset "AssetBundleManifest" of the manifest bundle. Bundle lists come in the manifest's own order.
/// </summary>
public sealed class AssetBundleManifest : Object
{
    readonly List<BundleInfo> m_bundles;
    readonly Dictionary<string, BundleInfo> m_byName;

    AssetBundleManifest(List<BundleInfo> bundles)
    {
        m_bundles = bundles;
        m_byName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
    }

    public string[] GetAllAssetBundles()
    {
        ThrowIfDestroyed();
        return m_bundles.Select(b => b.Name).ToArray();
    }

    /// <summary>The bundles that have a variant.</summary>
    public string[] GetAllAssetBundlesWithVariant()
    {
        ThrowIfDestroyed();
        return m_bundles.Where(b => b.Variant.Length > 0).Select(b => b.Name).ToArray();
    }

    /// <summary>The bundles that <paramref name="assetBundleName"/> names as its own dependencies; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string assetBundleName)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(assetBundleName);
        return m_byName.TryGetValue(assetBundleName, out var info) ? info.Dependencies.ToArray() : [];
    }

    /// <summary>
    /// Every bundle that <paramref name="assetBundleName"/> needs, directly or through others, each once:
    /// breadth first, direct dependencies in their listed order first. Empty for an unknown bundle.
    /// </summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(assetBundleName);
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { assetBundleName };
        var queue = new Queue<string>();
        queue.Enqueue(assetBundleName);
        while (queue.Count > 0)
        {
            if (!m_byName.TryGetValue(queue.Dequeue(), out var info))
                continue;
            foreach (var dependency in info.Dependencies)
            {
                if (!seen.Add(dependency))
                    continue;
                result.Add(dependency);
                queue.Enqueue(dependency);
            }
        }
        return result.ToArray();
    }

    /// <summary>The bundle's content hash; the zero hash for an unknown bundle.</summary>
    public Hash128 GetAssetBundleHash(string assetBundleName)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(assetBundleName);
        return m_byName.TryGetValue(assetBundleName, out var info) ? info.Hash : default;
    }

    /// <summary>Reads the manifest text; a malformed one throws <see cref="FormatException"/> saying where.</summary>
    internal static AssetBundleManifest Read(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var bundles = new List<BundleInfo>();
            foreach (var element in document.RootElement.GetProperty("bundles").EnumerateArray())
            {
                var name = element.GetProperty("name").GetString() ?? throw new FormatException("a bundle without a name");
                var hash = element.TryGetProperty("hash", out var h) ? Hash128.Parse(h.GetString() ?? string.Empty) : default;
                var variant = element.TryGetProperty("variant", out var v) ? v.GetString() ?? string.Empty : string.Empty;
                var dependencies = element.TryGetProperty("dependencies", out var d)
                    ? d.EnumerateArray().Select(x => x.GetString() ?? throw new FormatException($"a null dependency of {name}")).ToList()
                    : new List<string>();
                if (bundles.Any(b => b.Name == name))
                    throw new FormatException($"the bundle {name} is listed twice");
                bundles.Add(new BundleInfo(name, hash, variant, dependencies));
            }
            return new AssetBundleManifest(bundles);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException($"The bundle manifest is malformed: {e.Message}", e);
        }
    }

    sealed record BundleInfo(string Name, Hash128 Hash, string Variant, List<string> Dependencies);
}
