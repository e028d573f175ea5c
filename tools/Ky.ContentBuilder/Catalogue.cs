using Ky.Engine.Assets;

namespace Ky.ContentBuilder;

/// <summary>
/// Every asset of every bundle source by name and the object types it yields, so that references can be
/// checked before anything is built; it also records which bundles each bundle refers to.
/// </summary>
public sealed class Catalogue
{
    readonly Dictionary<string, Dictionary<string, List<Type>>> m_bundles = new(StringComparer.Ordinal);

    public void Add(string bundle, string asset, Type type)
    {
        if (!m_bundles.TryGetValue(bundle, out var assets))
            m_bundles[bundle] = assets = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        if (!assets.TryGetValue(asset, out var types))
            assets[asset] = types = new List<Type>();
        types.Add(type);
    }

    public bool HasBundle(string bundle) => m_bundles.ContainsKey(bundle);

    /// <summary>A fingerprint of every bundle's asset names and types; a change anywhere can break references anywhere.</summary>
    public string Fingerprint() => string.Join("\n", m_bundles.OrderBy(b => b.Key, StringComparer.Ordinal)
        .SelectMany(b => b.Value.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{b.Key}|{a.Key}|{string.Join(",", a.Value.Select(t => t.Name))}")));

    /// <summary>A resolver for the sources of <paramref name="bundle"/>; it answers null and records what was asked.</summary>
    public Resolver For(string bundle, List<string> problems) => new(this, bundle, problems);

    public sealed class Resolver : IAssetResolver
    {
        readonly Catalogue m_catalogue;
        readonly string m_bundle;
        readonly List<string> m_problems;

        internal Resolver(Catalogue catalogue, string bundle, List<string> problems)
        {
            m_catalogue = catalogue;
            m_bundle = bundle;
            m_problems = problems;
        }

        /// <summary>The file whose references are being checked, for the messages.</summary>
        public string File { get; set; } = "";

        /// <summary>Other bundles that the checked sources refer to.</summary>
        public SortedSet<string> Dependencies { get; } = new(StringComparer.Ordinal);

        public Object? Resolve(string? bundleName, string assetName, Type assetType)
        {
            var bundle = bundleName ?? m_bundle;
            if (!m_catalogue.m_bundles.TryGetValue(bundle, out var assets))
            {
                m_problems.Add($"{File}: refers to '{assetName}' of the bundle {bundle}, which does not exist");
                return null;
            }
            var types = assets.GetValueOrDefault(assetName) ?? LookupWithoutExtension(assets, assetName);
            if (types is null)
                m_problems.Add($"{File}: the referenced asset '{assetName}' is not in {bundle}");
            else if (!types.Any(assetType.IsAssignableFrom))
                m_problems.Add($"{File}: the referenced asset '{assetName}' of {bundle} is a {string.Join(" or ", types.Select(t => t.Name))}, not a {assetType.Name}");
            if (bundle != m_bundle)
                Dependencies.Add(bundle);
            return null;
        }

        static List<Type>? LookupWithoutExtension(Dictionary<string, List<Type>> assets, string name)
        {
            var dot = name.LastIndexOf('.');
            return dot > 0 ? assets.GetValueOrDefault(name[..dot]) : null;
        }
    }
}
