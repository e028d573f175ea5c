using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;
using Ky.Resources;

namespace Ky.Client.Tests.Resources;

/// <summary>
/// The resource facade's part as the pool sees it, played by a real bundle file: templates are loaded from it and
/// copied, and pins are counted. The bundle "fx/effects.u3d" holds "Spark" (layer 9, a child "Glow" with a grandchild
/// "Core" on layer 4, and a <see cref="PoolProbe"/>) and "Ring" (layer 0).
/// </summary>
sealed class BundleTemplates : IPoolTemplateSource
{
    public const string BundleName = "fx/effects.u3d";

    readonly AssetBundle m_bundle;

    public BundleTemplates(string folder)
    {
        var path = new TestBundle(BundleName)
            .Add("Spark", "GameObject", "assets/Spark.prefab.json", """
                { "name": "Spark", "layer": 9, "transform": { "position": [1, 2, 3], "scale": [2, 2, 2] },
                  "components": [ { "type": "PoolProbe" } ],
                  "children": [ { "name": "Glow", "layer": 9, "children": [ { "name": "Core", "layer": 4 } ] } ] }
                """)
            .Add("Ring", "GameObject", "assets/Ring.prefab.json", """{ "name": "Ring" }""")
            .WriteTo(folder);
        m_bundle = AssetBundle.LoadFromFile(path) ?? throw new InvalidOperationException("the test bundle did not open");
    }

    /// <summary>How many copies were made.</summary>
    public int Instantiated { get; private set; }

    /// <summary>The bundles pinned, in order.</summary>
    public List<string> Pinned { get; } = [];

    public GameObject? InstantiateGameObjectLoad(string assetBundleName, string assetName)
    {
        if (assetBundleName != BundleName || m_bundle.LoadAsset<GameObject>(assetName) is not { } template)
            return null;
        Instantiated++;
        return Object.Instantiate(template);
    }

    public void SetAssetBundleUnLoad(string assetBundleName) => Pinned.Add(assetBundleName);
}
