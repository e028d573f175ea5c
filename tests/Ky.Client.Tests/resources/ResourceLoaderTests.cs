/*
 * Tests the loading and releasing of asset bundles against a package folder: reference counts,
 * dependencies, pinning, name variants, damaged files and templates. Calls go in through the
 * static AssetBundleManager or through ResourceManager.Instance, and the outcome is read back from
 * ResourceLoader's names and dependency lists and from the engine's own list of open bundles.
 * Every test calls Initialize first, because the manifest has to be open before bundles are asked
 * for. Errors and warnings logged on the way land in two lists that some tests compare afterwards.
 */
using Ky.Tests.Shared;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.Tests.Net;
using Ky.Resources;
using static Ky.Client.Tests.Resources.LoaderContent;

namespace Ky.Client.Tests.Resources;

/// <summary>
/// xUnit makes a new instance for each test case, so the session and the recorded messages start
/// afresh, while one LoaderContent serves the whole class. Tests that damage or delete files do so
/// under m_session.Content, not through the fixture's folder.
/// </summary>
public sealed class ResourceLoaderTests : IClassFixture<LoaderContent>, IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    readonly ClientSession m_session;
    /// <summary>
    /// Doubles as the lock for both lists, see Record.
    /// </summary>
    readonly List<string> m_errors = new();
    readonly List<string> m_warnings = new();

    public ResourceLoaderTests(LoaderContent content)
    {
        m_session = new ClientSession(contentFrom: content.PackageFolder);
        // Subscribed after the session is made, so messages from its construction are not
        // recorded. The event belongs to the Log type and outlives this instance, so Dispose has
        // to take the handler off again.
        Log.MessageReceived += Record;
    }

    public void Dispose()
    {
        // Taken off before the session is disposed, so messages logged during teardown do not
        // reach the lists.
        Log.MessageReceived -= Record;
        m_session.Dispose();
    }

    static ResourceManager Manager => ResourceManager.Instance;

    void Record(string text, string stackTrace, LogType type)
    {
        // One lock covers both lists, so messages logged from several threads cannot corrupt them.
        // Types other than Error and Warning are dropped.
        lock (m_errors)
        {
            if (type == LogType.Error)
                m_errors.Add(text);
            else if (type == LogType.Warning)
                m_warnings.Add(text);
        }
    }

    /// <summary>
    /// Opening the manifest is an operation that advances as the host is stepped, so this steps
    /// until it is done or Patience runs out. It can be called again within a test once the
    /// manifest bundle has been unloaded.
    /// </summary>
    void Initialize()
    {
        var operation = AssetBundleManager.Initialize(PackageContent.ManifestName);
        m_session.Host.StepUntil(operation.IsDone, Patience);
        Assert.NotNull(AssetBundleManager.AssetBundleManifestObject);
    }

    /// <summary>
    /// A bundle the manager does not return counts as 0. That includes an open bundle whose
    /// dependency is gone, so 0 alone does not prove that the bundle is closed; tests that need
    /// this also look at AssetBundle.GetAllLoadedAssetBundles.
    /// </summary>
    static int Count(string name) => Manager.GetLoadedAssetBundle(name)?.m_ReferencedCount ?? 0;

    /// <summary>
    /// The order has to match the panel, icons and common columns of the theory below.
    /// </summary>
    static int[] Counts() => [Count(Panel), Count(Icons), Count(Common)];

    static TextAsset? LoadLabel(bool reference) => Manager.LoadAsset(Panel, "label", typeof(TextAsset), reference) as TextAsset;

    // L: a load with a reference, P: a load without, R: the facade's release of one reference, F: the manager's
    // forced release. The panel depends on the icons directly and on the common bundle through them, and each
    // dependency opens its own dependencies again, so the common bundle gains two references per load.
    [Theory]
    [InlineData("L", 1, 1, 2)]
    [InlineData("LL", 2, 2, 4)]
    [InlineData("LP", 1, 1, 2)]
    [InlineData("P", 1, 1, 1)]
    [InlineData("LR", 0, 1, 2)]
    [InlineData("LLR", 1, 2, 4)]
    [InlineData("LLLR", 2, 3, 6)]
    [InlineData("LLLF", 0, 3, 6)]
    public void References_count_through_dependencies(string steps, int panel, int icons, int common)
    {
        Initialize();

        // For "LLLR" three loads give 3, 3, 6 and the release takes one from the panel alone: 2,
        // 3, 6. With "LLLF" the forced release drops the panel's three references at once: 0, 3,
        // 6. In "LP" the second load finds the panel open and adds nothing.
        foreach (var step in steps)
        {
            switch (step)
            {
                case 'L':
                    Assert.Equal("panel", LoadLabel(true)?.text);
                    break;
                case 'P':
                    Assert.Equal("panel", LoadLabel(false)?.text);
                    break;
                case 'R':
                    Assert.True(AssetBundleManager.UnloadAssetBundle(Panel));
                    break;
                case 'F':
                    Assert.True(Manager.UnloadAssetBundle(Panel));
                    break;
            }
        }

        Assert.Equal([panel, icons, common], Counts());
        // The dependency list stays recorded even where the steps have closed the panel, as in
        // "LR".
        Assert.Equal([Icons, Common], ResourceLoader.GetRecordedDependencies(Panel)!);
        // The engine has the panel open exactly as long as its count is above zero.
        Assert.Equal(panel > 0, AssetBundle.GetAllLoadedAssetBundles().Any(b => b.name == Panel));
    }

    [Fact]
    public void A_later_load_opens_again_a_dependency_released_meanwhile()
    {
        Initialize();
        LoadLabel(true);
        LoadLabel(true);
        // Two loads brought the common bundle to 4; the forced release takes it to 0 in one call.
        Assert.True(Manager.UnloadAssetBundle(Common));

        Assert.Equal("panel", LoadLabel(true)?.text);

        // The third load adds one each to the panel and the icons, 2 + 1 = 3, while the common
        // bundle is opened anew and counts from zero: 0 + 2 = 2.
        Assert.Equal([3, 3, 2], Counts());
    }

    [Fact]
    public void A_bundle_without_dependencies_records_none_and_is_found_alone()
    {
        Initialize();

        Assert.NotNull(Manager.LoadAsset(Loose, "loose", typeof(TextAsset)));

        // A bundle without dependencies has no entry, so the answer is null and not an empty list.
        Assert.Null(ResourceLoader.GetRecordedDependencies(Loose));
        Assert.Equal(1, Count(Loose));
    }

    [Fact]
    public void Releasing_a_bundle_whose_dependency_is_gone_changes_nothing()
    {
        Initialize();
        LoadLabel(true);
        Assert.True(Manager.UnloadAssetBundle(Icons));

        // Even a forced release fails here: with the icons gone the manager no longer returns the
        // panel, so the facade finds nothing to release. The panel stays open in both the loader
        // and the engine.
        Assert.False(AssetBundleManager.UnloadAssetBundle(Panel, true));

        Assert.Null(Manager.GetLoadedAssetBundle(Panel));
        Assert.Contains(Panel, ResourceLoader.LoadedBundleNames);
        Assert.Contains(AssetBundle.GetAllLoadedAssetBundles(), b => b.name == Panel);
    }

    [Theory]
    [InlineData("atlas")]
    [InlineData("pin")]
    public void A_pinned_bundle_survives_releases_until_a_forced_one(string how)
    {
        Initialize();
        if (how == "atlas")
            AssetBundleManager.LoadAtlas(Loose);
        else
        {
            // Two loads give a count of 2, which the two plain releases below would bring to 0 if
            // the bundle were not pinned.
            Manager.LoadAsset(Loose, "loose", typeof(TextAsset));
            Manager.LoadAsset(Loose, "loose", typeof(TextAsset));
            AssetBundleManager.SetAssetBundleUnLoad(Loose);
        }

        Assert.True(AssetBundleManager.UnloadAssetBundle(Loose));
        // Still reports true, although the pin holds the count at 1.
        Assert.True(AssetBundleManager.UnloadAssetBundle(Loose));
        Assert.Equal(1, Count(Loose));
        // needUnload set to false is the mark of a pinned bundle.
        Assert.False(Manager.GetLoadedAssetBundle(Loose)!.needUnload);

        // The force argument overrides the pin and closes the bundle in the engine too.
        Assert.True(AssetBundleManager.UnloadAssetBundle(Loose, true));
        Assert.Equal(0, Count(Loose));
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.name == Loose);
    }

    [Fact]
    public void Unknown_names_change_nothing()
    {
        Initialize();

        AssetBundleManager.SetAssetBundleUnLoad("nowhere.u3d");

        Assert.False(AssetBundleManager.UnloadAssetBundle("nowhere.u3d", true));
        // The manifest's own bundle is loaded by Initialize, so it is the one name expected when
        // nothing else was opened.
        Assert.Equal([PackageContent.ManifestName], ResourceLoader.LoadedBundleNames);
    }

    [Fact]
    public void The_manifest_bundle_is_pinned_and_opens_no_dependencies()
    {
        Initialize();

        var manifest = Manager.GetLoadedAssetBundle(PackageContent.ManifestName)!;

        Assert.False(manifest.needUnload);
        Assert.Equal(1, manifest.m_ReferencedCount);
        Assert.Contains(Panel, AssetBundleManager.AssetBundleManifestObject!.GetAllAssetBundles());
    }

    /// <summary>
    /// With no active variant the loader still picks one, hd, and warns. With "uhd", "hd", "sd"
    /// active the answer is hd without a warning: uhd yields nothing here, and hd stands before sd
    /// in the list.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "atlas/icons.hd", true)]
    [InlineData(new[] { "sd" }, "atlas/icons.sd", false)]
    [InlineData(new[] { "uhd", "hd", "sd" }, "atlas/icons.hd", false)]
    public void A_requested_name_is_remapped_to_the_best_variant(string[] active, string chosen, bool warned)
    {
        Initialize();
        ResourceLoader.ActiveVariants = active;

        var which = Manager.LoadAsset(AtlasBase, "which", typeof(TextAsset)) as TextAsset;

        // The asset's text is its variant's name, compared with the last two characters of the
        // bundle name: "atlas/icons.hd" gives "hd".
        Assert.Equal(chosen[^2..], which?.text);
        Assert.Equal(1, Count(chosen));
        // The whole list is compared, so an additional warning would fail the test as well.
        Assert.Equal(warned ? ["Ambigious asset bundle variant chosen because there was no matching active variant: " + chosen] : [], m_warnings);
    }

    [Fact]
    public void Unloading_everything_keeps_the_named_bundles_without_their_dependency_lists()
    {
        Initialize();
        LoadLabel(true);
        var icon = Manager.LoadAsset(Icons, "icon", typeof(Sprite));
        var label = LoadLabel(true);
        AssetBundleManager.AddNotUnLoadABName(Icons);
        // Repeating a name or adding a blank one does no harm: below, the icons are still the one
        // bundle kept.
        AssetBundleManager.AddNotUnLoadABName(Icons);
        AssetBundleManager.AddNotUnLoadABName("");

        AssetBundleManager.UnloadAllAssetBundle();

        Assert.Equal([Icons], ResourceLoader.LoadedBundleNames);
        Assert.Null(ResourceLoader.GetRecordedDependencies(Icons));
        // The icons are found although their dependency, the common bundle, was closed. Their
        // dependency list was dropped with the unloading, so no missing dependency stands in the
        // way.
        Assert.NotNull(Manager.GetLoadedAssetBundle(Icons));
        Assert.True(Object.IsAlive(icon));
        Assert.False(Object.IsAlive(label));
        // The manifest object went with its bundle; opening the manifest again brings it back.
        Assert.False(Object.IsAlive(AssetBundleManager.AssetBundleManifestObject));
        Initialize();
        Assert.Equal("panel", LoadLabel(true)?.text);
        Assert.Equal([Icons, Common], ResourceLoader.GetRecordedDependencies(Panel)!);

        // Without clearing the kept names first, the icons would survive the second unloading too.
        AssetBundleManager.ClearNotUnLoadABName();
        AssetBundleManager.UnloadAllAssetBundle();
        Assert.Empty(ResourceLoader.LoadedBundleNames);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    public static TheoryData<string> Damages => ["missing", "empty", "truncated", "random"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_bundle_file_that_cannot_be_opened_is_one_clear_error_and_changes_nothing_else(string how)
    {
        Initialize();
        // A bystander: its count has to be 1 still after the failed loads.
        Manager.LoadAsset(Loose, "loose", typeof(TextAsset));
        var path = Path.Combine(m_session.Content, "ui", "panel.u3d");
        Damage(path, how);
        // Order is evaluated lazily, so ToArray is needed to take the snapshot now; otherwise the
        // comparison would read the names after the loads on both sides.
        var before = ResourceLoader.LoadedBundleNames.Order().ToArray();

        var label = LoadLabel(true);
        // Starts as a live object, so a null afterwards proves that the callback ran and was
        // handed null.
        Object? called = new TextAsset("not called");
        AssetBundleManager.LoadAsset(Panel, "label", typeof(TextAsset), asset => called = asset);

        Assert.Null(label);
        Assert.Null(called);
        // Equal names also mean that the failed panel leaves none of its dependencies newly open.
        Assert.Equal(before, ResourceLoader.LoadedBundleNames.Order());
        Assert.Equal(1, Count(Loose));
        // One error for each of the two load attempts.
        Assert.Equal(2, m_errors.Count);
        Assert.All(m_errors, e => Assert.StartsWith($"The bundle {Panel} cannot be opened from {path}: {(how == "missing" ? "the file is missing." : "it is not a bundle")}", e));
    }

    [Fact]
    public void A_missing_dependency_is_logged_and_the_bundle_still_opens()
    {
        Initialize();
        File.Delete(Path.Combine(m_session.Content, "base", "common.u3d"));

        var label = LoadLabel(true);

        Assert.Equal("panel", label?.text);
        Assert.Equal([PackageContent.ManifestName, Icons, Panel], ResourceLoader.LoadedBundleNames.Order(StringComparer.Ordinal));
        // Without its dependency the panel does not count as loaded.
        Assert.Null(Manager.GetLoadedAssetBundle(Panel));
        // One panel load asks for the common bundle twice, directly and through the icons, and
        // each attempt logs its own error.
        Assert.Equal(2, m_errors.Count(e => e.StartsWith($"The bundle {Common} cannot be opened", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_copy_of_a_template_releases_its_reference_when_destroyed()
    {
        Initialize();
        LoadLabel(true);

        var copy = AssetBundleManager.InstantiateGameObjectLoad(Panel, "Panel")!;

        // The copy takes a reference of its own on top of the one from LoadLabel: 1 + 1 = 2. Its
        // AssetBundleReference component carries the bundle name by which that reference is given
        // back on destruction.
        Assert.Equal(2, Count(Panel));
        Assert.Equal(Panel, copy.GetComponent<AssetBundleReference>()!.assetBundleName);
        Assert.Equal("icon", copy.GetComponent<SpriteRenderer>()!.sprite!.name);
        Object.DestroyImmediate(copy);
        Assert.Equal(1, Count(Panel));
    }

    [Fact]
    public void The_object_pool_spawns_templates_through_the_facade_and_keeps_the_copy_parked()
    {
        Initialize();

        var first = ObjectPool.Spawn(Panel, "Panel")!;
        Assert.Equal(1, Count(Panel));
        Assert.Equal("icon", first.GetComponent<SpriteRenderer>()!.sprite!.name);
        ObjectPool.Recycle(first);

        // A parked copy keeps its reference; the next spawn of the same template takes it back, no new copy.
        Assert.Same(first, ObjectPool.Spawn(Panel, "Panel"));
        Assert.Equal(1, Count(Panel));
    }

    [Fact]
    public void A_copy_whose_reference_names_no_bundle_releases_nothing()
    {
        Initialize();
        GameObject? copy = null;
        // The callback has to run before this call returns, since the copy is used on the next
        // line.
        AssetBundleManager.InstantiateGameObject(Panel, "Panel", made => copy = made);
        copy!.GetComponent<AssetBundleReference>()!.assetBundleName = "";

        Object.DestroyImmediate(copy);

        // With its bundle name blanked the copy gives nothing back, so the count stays at 1 where
        // an untouched copy would bring it to 0.
        Assert.Equal(1, Count(Panel));
    }

    [Fact]
    public void Instantiating_a_template_that_is_not_there_gives_null()
    {
        Initialize();

        // Two different misses give the same null: a template absent from a bundle that exists,
        // and a bundle that does not exist.
        Assert.Null(AssetBundleManager.InstantiateGameObjectLoad(Panel, "NoSuchTemplate"));
        Assert.Null(AssetBundleManager.InstantiateGameObjectLoad("nowhere.u3d", "Panel"));
    }

    [Fact]
    public void The_managers_three_argument_load_gives_null_and_loads_nothing()
    {
        Initialize();

        // Unlike the overload with a callback, this one does not even open the bundle.
        Assert.Null(AssetBundleManager.LoadAsset(Panel, "label", typeof(TextAsset)));
        Assert.Equal(0, Count(Panel));
    }

    [Fact]
    public void All_assets_of_a_type_come_from_the_opened_bundle()
    {
        Initialize();

        var all = AssetBundleManager.LoadAllAssets(Panel, typeof(TextAsset))!;

        Assert.Equal(["label"], all.Select(a => a.name));
        Assert.Equal(1, Count(Panel));
        // An unknown bundle gives null, not an empty array.
        Assert.Null(AssetBundleManager.LoadAllAssets("nowhere.u3d", typeof(TextAsset)));
    }

    static void Damage(string path, string how) => FileDamage.Apply(path, how, keep: 40, noise: 600, seed: 5);
}
