/*
 * Steps the headless host frame by frame to check loader work that does not finish within one
 * call. A test usually runs Initialize first, so that the manifest is known, then starts an
 * operation and steps until it reports done. Reference counts, IsOpening and the list of loaded
 * bundles show the loader's state in between. AssetBundleManager is the scene object whose frames
 * drive the loader, and ResourceManager is the way in for loads.
 */
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Tests.Net;
using Ky.Resources;
using static Ky.Client.Tests.Resources.LoaderContent;

namespace Ky.Client.Tests.Resources;

/// <summary>What the loader does over frames: the host object, asynchronous loads, level loads and the restart.</summary>
public sealed class ResourceFrameTests : IClassFixture<LoaderContent>, IDisposable
{
    /// <summary>
    /// Files are read off the main thread, so the number of frames varies; this bounds the waiting
    /// by time.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    readonly ClientSession m_session;

    /// <summary>
    /// The package is built once for the class, but each session works on a copy, so a test may
    /// delete or damage bundles without spoiling the next.
    /// </summary>
    public ResourceFrameTests(LoaderContent content) => m_session = new ClientSession(contentFrom: content.PackageFolder);

    public void Dispose() => m_session.Dispose();

    static ResourceManager Manager => ResourceManager.Instance;

    /// <summary>
    /// Gives 0 for a bundle without a record, so a released bundle and one never loaded look alike
    /// here.
    /// </summary>
    static int Count(string name) => Manager.GetLoadedAssetBundle(name)?.m_ReferencedCount ?? 0;

    void Initialize()
    {
        var operation = AssetBundleManager.Initialize(PackageContent.ManifestName);
        m_session.Host.StepUntil(operation.IsDone, Patience);
    }

    [Fact]
    public void The_host_is_one_object_kept_across_scene_loads()
    {
        var first = AssetBundleManager.Initialize(PackageContent.ManifestName);
        var host = AssetBundleManager.Instance.gameObject;
        m_session.Host.StepUntil(first.IsDone, Patience);

        SceneManager.LoadScene("empty");
        m_session.Host.Step();
        // A second call must find the host that survived the scene load, not add another object or
        // component.
        AssetBundleManager.Initialize(PackageContent.ManifestName);

        Assert.Same(host, GameObject.Find("/AssetBundleManager"));
        Assert.Single(host.GetComponents<AssetBundleManager>());
        Assert.Equal("AssetBundleManager", host.name);
    }

    [Fact]
    public void The_manifest_operation_is_a_wait_object_of_a_frame_task()
    {
        var operation = AssetBundleManager.Initialize(PackageContent.ManifestName);

        Assert.Null(operation.Current);
        // As in a coroutine, true means keep waiting; it turns false once the operation is done.
        Assert.True(operation.MoveNext());
        m_session.Host.StepUntil(operation.IsDone, Patience);
        Assert.False(operation.MoveNext());
        Assert.NotNull(Manager.AssetBundleManifestObject);
    }

    [Fact]
    public void A_manifest_bundle_that_cannot_be_opened_ends_the_operation_without_a_manifest()
    {
        File.Delete(Path.Combine(m_session.Content, PackageContent.ManifestName));

        var operation = AssetBundleManager.Initialize(PackageContent.ManifestName);
        m_session.Host.StepUntil(operation.IsDone, Patience);

        // The operation ends even on failure, so callers must check the manifest object as well as
        // IsDone.
        Assert.Null(Manager.AssetBundleManifestObject);
        Assert.Empty(ResourceLoader.LoadedBundleNames);
    }

    [Fact]
    public void An_asynchronous_load_opens_the_bundle_off_the_main_thread_and_gives_the_asset()
    {
        Initialize();

        var operation = Manager.LoadAssetAsync(Panel, "Panel", typeof(GameObject));
        // Progress reads 1 while the bundle is still opening and again at the end, so only IsDone
        // tells whether the asset is there.
        Assert.Equal(1f, ((AssetBundleLoadAssetOperationFull)operation).progress);
        Assert.True(ResourceLoader.IsOpening(Panel));
        // The dependencies open at once, the bundle itself when its file has been read.
        Assert.Equal([1, 2], new[] { Count(Icons), Count(Common) });
        m_session.Host.StepUntil(operation.IsDone, Patience);

        Assert.Equal("Panel", operation.GetAsset()?.name);
        Assert.Equal(1, Count(Panel));
        Assert.False(ResourceLoader.IsOpening(Panel));
        // The instantiated copy carries an AssetBundleReference naming the bundle it came from.
        var copy = operation.GetGameObject()!;
        Assert.Equal(Panel, copy.GetComponent<AssetBundleReference>()!.assetBundleName);
        Assert.Equal(1f, ((AssetBundleLoadAssetOperationFull)operation).progress);
    }

    [Fact]
    public void A_second_asynchronous_load_of_a_bundle_in_flight_adds_no_reference()
    {
        Initialize();

        var first = Manager.LoadAssetAsync(Loose, "loose", typeof(TextAsset));
        // The first load is still in flight, so this one joins it and the count ends at 1. The
        // third load, made when the bundle is open, raises the count to 2 at the call itself.
        var second = Manager.LoadAssetAsync(Loose, "loose", typeof(TextAsset));
        m_session.Host.StepUntil(() => first.IsDone() && second.IsDone(), Patience);

        Assert.Equal(1, Count(Loose));
        Assert.Same(first.GetAsset(), second.GetAsset());
        var third = Manager.LoadAssetAsync(Loose, "loose", typeof(TextAsset));
        Assert.Equal(2, Count(Loose));
        m_session.Host.StepUntil(third.IsDone, Patience);
        Assert.Equal("loose", (third.GetAsset() as TextAsset)?.text);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void An_asynchronous_load_whose_bundle_does_not_open_ends_without_an_asset(string how)
    {
        Initialize();
        var path = Path.Combine(m_session.Content, "misc", "loose.u3d");
        if (how == "missing")
            File.Delete(path);
        else
            File.WriteAllBytes(path, [1, 2, 3]);

        // A file that is absent and one of three meaningless bytes end alike: the operation
        // finishes with null, and the reason stays readable through GetDownloadingError.
        var operation = Manager.LoadAssetAsync(Loose, "loose", typeof(TextAsset));
        m_session.Host.StepUntil(operation.IsDone, Patience);
        m_session.Host.Step();

        Assert.Null(operation.GetAsset());
        Assert.Null(operation.GetGameObject());
        Assert.DoesNotContain(Loose, ResourceLoader.LoadedBundleNames);
        Assert.Equal($"Failed downloading bundle {Loose} from {Loose} is not a valid asset bundle.", ResourceLoader.GetDownloadingError(Loose));
    }

    [Fact]
    public void An_asynchronous_open_racing_a_synchronous_one_keeps_one_record_counting_both()
    {
        Initialize();

        var operation = Manager.LoadAssetAsync(Loose, "loose", typeof(TextAsset));
        var now = Manager.LoadAsset(Loose, "loose", typeof(TextAsset));
        // The asset loads from the record the synchronous open made; the worker's open ends on its own time.
        m_session.Host.StepUntil(() => operation.IsDone() && !ResourceLoader.IsOpening(Loose), Patience);

        Assert.Same(now, operation.GetAsset());
        Assert.Equal(2, Count(Loose));
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles(), b => b.name == Loose);
        // Each load holds one reference, so it takes two unloads before the engine lets the bundle
        // go.
        Assert.True(AssetBundleManager.UnloadAssetBundle(Loose));
        Assert.True(AssetBundleManager.UnloadAssetBundle(Loose));
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.name == Loose);
    }

    [Fact]
    public void A_synchronous_open_takes_over_a_finished_asynchronous_one_of_the_same_bundle()
    {
        Initialize();
        var operation = Manager.LoadAssetAsync(Loose, "loose", typeof(TextAsset));
        // The file has been read and the engine holds the bundle, but the loader has not advanced since.
        AssetBundleManager.Instance.enabled = false;
        // With the manager disabled the loader stands still, while stepping the host still lets
        // the engine complete the open. That holds the moment at which IsOpening is true although
        // the bundle is already loaded.
        m_session.Host.StepUntil(() => AssetBundle.GetAllLoadedAssetBundles().Any(b => b.name == Loose), Patience);
        Assert.True(ResourceLoader.IsOpening(Loose));

        // Opening the file anew would clash with the bundle the engine already holds, so this load
        // has to use that one. Both loads are counted, which gives 2 below.
        var now = Manager.LoadAsset(Loose, "loose", typeof(TextAsset));
        AssetBundleManager.Instance.enabled = true;
        m_session.Host.StepUntil(operation.IsDone, Patience);
        m_session.Host.Step();

        Assert.Equal("loose", (now as TextAsset)?.text);
        Assert.Same(now, operation.GetAsset());
        Assert.Equal(2, Count(Loose));
    }

    [Fact]
    public void Loading_a_level_twice_force_releases_the_first_before_the_empty_scene()
    {
        Initialize();
        var finished = 0;
        Manager.LoadLevel(Arena, "Arena", () => finished++);
        m_session.Host.StepUntil(() => finished == 1, Patience);

        Assert.Equal("Arena", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("/ArenaRoot"));
        Assert.Equal(1, Count(Arena));
        Assert.Equal(1, Count(Common));

        var scenesSeen = new List<string>();
        // Subscribed after the first level has finished, so it sees only the scenes of the second
        // load.
        SceneManager.sceneLoaded += (scene, _) => scenesSeen.Add($"{scene.name} with arena {(ResourceLoader.LoadedBundleNames.Contains(Arena) ? "open" : "closed")}");
        Manager.LoadLevel(Arena, "Arena", () => finished++);
        // The old level bundle is released inside the LoadLevel call, before any frame has run.
        Assert.DoesNotContain(Arena, ResourceLoader.LoadedBundleNames);
        m_session.Host.StepUntil(() => finished == 2, Patience);

        Assert.Equal(["empty with arena closed", "Arena with arena open"], scenesSeen);
        Assert.Equal(1, Count(Arena));
        // The forced release drops the arena's record but not the reference its first load took on
        // the common bundle, so the second load brings that count from 1 to 2.
        Assert.Equal(2, Count(Common));
    }

    [Fact]
    public void A_level_whose_bundle_cannot_be_opened_ends_without_loading_it()
    {
        Initialize();
        File.Delete(Path.Combine(m_session.Content, "levels", "arena.u3d"));
        var finished = false;

        Manager.LoadLevel(Arena, "Arena", () => finished = true);
        m_session.Host.StepUntil(() => finished, Patience);

        // The empty scene is loaded before the level and stays when the level's bundle fails. The
        // callback still runs, so it does not by itself mean that the level is there.
        Assert.Equal("empty", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Releasing_everything_destroys_the_scenes_and_restarts_at_the_start_scene()
    {
        Initialize();
        var host = AssetBundleManager.Instance.gameObject;
        var kept = new GameObject("Kept");
        // Marked to survive scene loads, to show that the restart destroys such objects too.
        Object.DontDestroyOnLoad(kept);
        var inScene = new GameObject("InScene");
        Manager.LoadAsset(Loose, "loose", typeof(TextAsset));

        Manager.ReleaseAllAssets();
        // The bundles are closed within the call; the return to the start scene takes further
        // frames.
        Assert.Empty(ResourceLoader.LoadedBundleNames);
        m_session.Host.StepUntil(() => SceneManager.GetActiveScene().name == "start", Patience);

        Assert.False(Object.IsAlive(kept));
        Assert.False(Object.IsAlive(inScene));
        Assert.False(Object.IsAlive(host));
        Assert.NotNull(GameObject.Find("/StartRoot"));
        // Reading Instance after the old host is gone makes a new one.
        Assert.NotSame(host, AssetBundleManager.Instance.gameObject);
    }

    [Fact]
    public void The_restart_runs_on_the_stored_host_only()
    {
        var logged = new List<string>();
        void Record(string text, string stack, LogType type) => logged.Add(text);
        Log.MessageReceived += Record;
        try
        {
            AssetBundleManager.RestartGameObject(null);
        }
        finally
        {
            Log.MessageReceived -= Record;
        }

        // Looked up by path because reading Instance would itself create a host.
        Assert.Null(GameObject.Find("/AssetBundleManager"));
        Assert.Equal(["The game cannot restart: the resource host (AssetBundleManager) is gone."], logged);
    }
}
