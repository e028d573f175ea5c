/*
 * Checks that PackageContent.OpenBundles opens what a content folder's manifest lists, or fails
 * with every problem named. WritePackage lays down a manifest bundle and two bundles, Damage
 * spoils a chosen file, and the test then reads PackageContentException.Problems. After a failure
 * no bundle may stay loaded, which the tests check through AssetBundle.GetAllLoadedAssetBundles.
 */
using Ky.Tests.Shared;
using System.Globalization;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Tests.Support;
using Ky.Resources;

namespace Ky.Client.Tests.Resources;

public sealed class PackageContentTests : IDisposable
{
    /// <summary>
    /// The dependent bundle is listed before its dependency, so a result in manifest order would
    /// differ from one with dependencies first.
    /// </summary>
    const string Manifest = """
        { "bundles": [
          { "name": "ui/main.u3d", "dependencies": ["fonts/font.u3d"] },
          { "name": "fonts/font.u3d" }
        ] }
        """;

    readonly ClientSession m_session = new();

    string Folder => m_session.Content;

    public void Dispose() => m_session.Dispose();

    /// <summary>
    /// Calling this again writes the same files over damaged ones, which is how a test mends the
    /// folder.
    /// </summary>
    void WritePackage(string manifest = Manifest)
    {
        new TestBundle(PackageContent.ManifestName).Add("AssetBundleManifest", "AssetBundleManifest", "manifest.json", manifest).WriteTo(Folder);
        new TestBundle("ui/main.u3d").Add("title", "TextAsset", "title.txt", "Ky").WriteTo(Folder);
        new TestBundle("fonts/font.u3d").Add("face", "TextAsset", "face.txt", "face").WriteTo(Folder);
    }

    /// <summary>
    /// The amounts and the seed are the same for each case, so cases differ only in the kind of
    /// damage.
    /// </summary>
    void Damage(string name, string how) => FileDamage.Apply(Path.Combine(Folder, name), how, keep: 40, noise: 600, seed: 3);

    [Fact]
    public void The_listed_bundles_open_with_dependencies_first()
    {
        WritePackage();

        var bundles = PackageContent.OpenBundles(Folder);

        Assert.Equal(["fonts/font.u3d", "ui/main.u3d"], bundles.Select(b => b.name));
        Assert.Equal("Ky", bundles[1].LoadAsset<TextAsset>("title")!.text);
    }

    /// <summary>
    /// {0} stands for the content folder, known only when the test runs; the text for a missing
    /// manifest has none, and Format ignores the spare argument. The other texts stop at the
    /// bracket because what follows is the detail of the Zip failure.
    /// </summary>
    [Theory]
    [InlineData("missing", "has no manifest bundle (Android), so it is not a package content folder.")]
    [InlineData("empty", "Cannot open the manifest bundle {0}/Android: it is not a bundle (not a readable Zip archive: ")]
    [InlineData("truncated", "Cannot open the manifest bundle {0}/Android: it is not a bundle (not a readable Zip archive: ")]
    [InlineData("random", "Cannot open the manifest bundle {0}/Android: it is not a bundle (not a readable Zip archive: ")]
    public void A_missing_or_damaged_manifest_is_named_with_the_reason(string how, string problem)
    {
        WritePackage();
        Damage(PackageContent.ManifestName, how);

        var error = Assert.Throws<PackageContentException>(() => PackageContent.OpenBundles(Folder));

        Assert.Contains(string.Format(CultureInfo.InvariantCulture, problem, Folder), Assert.Single(error.Problems));
        // The engine's list of loaded bundles is shared, so a bundle left in it would outlive the
        // failed call.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// The first manifest is valid JSON with a number where a name belongs; the second is JSON cut
    /// short. Both bundles open as archives, so the failure comes from reading the asset, and the
    /// text says "read" instead of "open".
    /// </summary>
    [Theory]
    [InlineData("""{ "bundles": [ { "name": 3 } ] }""", "Cannot read the manifest bundle {0}/Android: its AssetBundleManifest 'AssetBundleManifest' (manifest.json) cannot be read: ")]
    [InlineData("[", "Cannot read the manifest bundle {0}/Android: its AssetBundleManifest 'AssetBundleManifest' (manifest.json) cannot be read: ")]
    public void A_manifest_whose_list_cannot_be_read_is_named_with_the_reason(string manifest, string problem)
    {
        WritePackage(manifest);

        var error = Assert.Throws<PackageContentException>(() => PackageContent.OpenBundles(Folder));

        Assert.StartsWith(string.Format(CultureInfo.InvariantCulture, problem, Folder), Assert.Single(error.Problems));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_manifest_bundle_without_the_manifest_is_named()
    {
        WritePackage();
        // This replaces the manifest bundle with one that opens properly but holds only a text
        // asset.
        new TestBundle(PackageContent.ManifestName).Add("other", "TextAsset", "other.txt", "x").WriteTo(Folder);

        var error = Assert.Throws<PackageContentException>(() => PackageContent.OpenBundles(Folder));

        Assert.Equal($"Cannot read the manifest bundle {Folder}/Android: it has no AssetBundleManifest named 'AssetBundleManifest'.", Assert.Single(error.Problems));
    }

    [Theory]
    [InlineData("missing", "the file is missing.")]
    [InlineData("empty", "it is not a bundle (not a readable Zip archive: ")]
    [InlineData("truncated", "it is not a bundle (not a readable Zip archive: ")]
    [InlineData("random", "it is not a bundle (not a readable Zip archive: ")]
    public void Every_listed_bundle_that_cannot_be_opened_is_named_with_the_reason_and_none_stays_open(string how, string reason)
    {
        WritePackage();
        Damage("ui/main.u3d", how);
        Damage("fonts/font.u3d", how);

        var error = Assert.Throws<PackageContentException>(() => PackageContent.OpenBundles(Folder));

        // Opening does not stop at the first failure: both files are reported, in dependency
        // order, so the font comes before the bundle that needs it.
        Assert.Collection(error.Problems,
            line => Assert.StartsWith($"Cannot open the bundle {Folder}/fonts/font.u3d, which the manifest lists: {reason}", line),
            line => Assert.StartsWith($"Cannot open the bundle {Folder}/ui/main.u3d, which the manifest lists: {reason}", line));
        Assert.Equal(string.Join(Environment.NewLine, error.Problems), error.Message);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_folder_that_does_not_exist_or_is_a_file_is_named()
    {
        var missing = Path.Combine(Folder, "nowhere");
        // A file at the path must be told apart from nothing at the path, as each has its own
        // message.
        var file = ClientSession.WriteFile(Folder, "/plain");

        var missingError = Assert.Throws<PackageContentException>(() => PackageContent.OpenBundles(missing));
        var fileError = Assert.Throws<PackageContentException>(() => PackageContent.OpenBundles(file));

        Assert.Equal($"The content folder {missing} does not exist.", Assert.Single(missingError.Problems));
        Assert.Equal($"The content folder {file} is a file, not a folder.", Assert.Single(fileError.Problems));
    }

    [Fact]
    public void After_a_failure_the_mended_folder_opens()
    {
        WritePackage();
        Damage("ui/main.u3d", "truncated");
        Assert.Throws<PackageContentException>(() => PackageContent.OpenBundles(Folder));

        // Only the files are mended, with no reset in between, so the second call succeeds only if
        // the failed one left nothing in its way.
        WritePackage();

        Assert.Equal(2, PackageContent.OpenBundles(Folder).Count);
    }
}
