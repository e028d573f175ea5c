/*
 * Loads a manifest asset from a bundle written to disk and checks its answers about dependencies,
 * variants and hashes. Both tests share the JSON constant: Load packs it into a bundle, opens that
 * and hands back the manifest, so the expected lists follow from the entries and their order.
 */
using Ky.Engine.Bundles;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Bundles;

public sealed class AssetBundleManifestTests : EngineFixture
{
    const string Manifest = """
        { "bundles": [
          { "name": "ui/main.u3d", "hash": "0123456789abcdef0123456789abcdef", "dependencies": ["ui/icons.u3d", "fonts/atlasfont.u3d"] },
          { "name": "ui/icons.u3d", "dependencies": ["textures/base.u3d"] },
          { "name": "fonts/atlasfont.u3d", "dependencies": ["textures/base.u3d"] },
          { "name": "textures/base.u3d" },
          { "name": "atlas/icons.hd", "variant": "hd" },
          { "name": "atlas/icons.sd", "variant": "sd" }
        ] }
        """;

    AssetBundleManifest Load()
    {
        var path = new TestBundle("Android").Add("AssetBundleManifest", "AssetBundleManifest", "manifest.json", Manifest).WriteTo(DataFolder);
        return AssetBundle.LoadFromFile(path)!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
    }

    [Fact]
    public void DependenciesAreDirectOrTransitiveInAStableOrder()
    {
        var manifest = Load();
        Assert.Equal(["ui/icons.u3d", "fonts/atlasfont.u3d"], manifest.GetDirectDependencies("ui/main.u3d"));
        // Direct dependencies come first, then theirs; textures/base.u3d is reached through both
        // but listed once. A depth-first walk would put it second.
        Assert.Equal(["ui/icons.u3d", "fonts/atlasfont.u3d", "textures/base.u3d"], manifest.GetAllDependencies("ui/main.u3d"));
        Assert.Empty(manifest.GetAllDependencies("textures/base.u3d"));
        // An unknown name answers an empty list, as a bundle without dependencies does.
        Assert.Empty(manifest.GetAllDependencies("unknown.u3d"));
    }

    [Fact]
    public void VariantsHashesAndTheBundleList()
    {
        var manifest = Load();
        Assert.Equal(6, manifest.GetAllAssetBundles().Length);
        Assert.Equal(["atlas/icons.hd", "atlas/icons.sd"], manifest.GetAllAssetBundlesWithVariant());
        Assert.Equal("0123456789abcdef0123456789abcdef", manifest.GetAssetBundleHash("ui/main.u3d").ToString());
        // This entry has no "hash", which gives an invalid hash rather than an exception.
        Assert.False(manifest.GetAssetBundleHash("ui/icons.u3d").isValid);
    }
}
