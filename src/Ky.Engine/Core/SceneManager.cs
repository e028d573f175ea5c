using Ky.Engine.Tasks;

namespace Ky.Engine.Core;

/// <summary>
/// Loads scenes by name. A scene is registered with a builder that makes its root objects; a load
/// requested now happens in the scene phase of the next frame: in single mode every root object goes
/// (through OnDisable and OnDestroy) except those kept across loads, then the new scene is built and its
/// objects get Awake and OnEnable, and Start in the same frame's start phase. Main thread only.
/// </summary>
public static class SceneManager
{
    const string KeptSceneName = "DontDestroyOnLoad";
    // Rounds of destroying the roots that joined a scene while it was being unloaded; a scene that still
    // gains roots after them (an OnDestroy that always makes another object) stays loaded instead of hanging the frame.
    const int MaxUnloadRounds = 16;

    static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    // Scenes of open bundles; they take precedence over registered scenes of the same name.
    static readonly Dictionary<string, (object Owner, Action<Scene> Build)> s_bundleScenes = new(StringComparer.Ordinal);
    static readonly List<Scene> s_loaded = new();
    static readonly Queue<SceneLoadRequest> s_pending = new();
    static Scene s_active = NewEmptyScene();
    static Scene s_kept = NewKeptScene();
    // Where new objects go instead of the active scene: the scene being unloaded, so that they go with it;
    // else the incoming scene (the one being loaded, which they join once built; the kept scene, torn
    // down last, while the host ends).
    static Scene? s_unloading;
    static Scene? s_incoming;

    /// <summary>Raised after a scene has been built and its objects awakened.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    public static int sceneCount => s_loaded.Count;

    public static Scene GetActiveScene() => s_active;

    public static Scene GetSceneAt(int index) => s_loaded[index];

    /// <summary>Makes <paramref name="name"/> loadable; <paramref name="build"/> makes the scene's root objects when it loads.</summary>
    public static void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_builders[name] = build;
    }

    public static bool IsSceneRegistered(string name) => s_bundleScenes.ContainsKey(name) || s_builders.ContainsKey(name);

    internal static void RegisterBundleScene(string name, object owner, Action<Scene> build) => s_bundleScenes[name] = (owner, build);

    internal static void UnregisterBundleScene(string name, object owner)
    {
        if (s_bundleScenes.TryGetValue(name, out var entry) && ReferenceEquals(entry.Owner, owner))
            s_bundleScenes.Remove(name);
    }

    /// <summary>Loads the scene in the next frame's scene phase.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(name, mode);

    /// <summary>Loads the scene in the next frame's scene phase; the operation completes when it has been built.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(name, mode);

    /// <summary>Moves a root object into the scene kept across loads. Objects below a root cannot move alone.</summary>
    internal static void KeepAcrossLoads(GameObject gameObject)
    {
        if (gameObject.TransformRaw.ParentRaw is not null)
        {
            Log.Warning("DontDestroyOnLoad only works for root GameObjects or components on root GameObjects.", gameObject);
            return;
        }
        if (gameObject.SceneRaw == s_kept)
            return;
        gameObject.SceneRaw?.RemoveRoot(gameObject);
        gameObject.SceneRaw = s_kept;
        s_kept.AddRoot(gameObject);
        gameObject.RefreshActiveInHierarchy();
    }

    /// <summary>The scene that takes new objects: the one being unloaded, else the one being loaded, else the active one.</summary>
    internal static Scene SceneForNewObjects => s_unloading ?? s_incoming ?? s_active;

    /// <summary>Every root object, loaded scenes first, then those kept across loads.</summary>
    internal static IEnumerable<GameObject> AllRootObjects()
    {
        foreach (var scene in s_loaded.ToArray())
        {
            foreach (var root in scene.RootsRaw.ToArray())
                yield return root;
        }
        foreach (var root in s_kept.RootsRaw.ToArray())
            yield return root;
    }

    internal static void ProcessPendingLoads()
    {
        var count = s_pending.Count;
        for (var i = 0; i < count; i++)
        {
            var request = s_pending.Dequeue();
            Load(request);
        }
    }

    /// <summary>Destroys every object of every scene, with callbacks, also those made meanwhile; used when the engine shuts down.</summary>
    internal static void UnloadEverything()
    {
        s_incoming = s_kept;
        try
        {
            foreach (var scene in s_loaded.ToArray())
                Unload(scene);
            TearDown(s_kept);
        }
        finally
        {
            s_incoming = null;
        }
    }

    internal static void Reset()
    {
        s_builders.Clear();
        s_bundleScenes.Clear();
        s_pending.Clear();
        s_unloading = null;
        s_incoming = null;
        s_loaded.Clear();
        s_active = NewEmptyScene();
        s_kept = NewKeptScene();
        sceneLoaded = null;
        sceneUnloaded = null;
    }

    static SceneLoadRequest Enqueue(string name, LoadSceneMode mode)
    {
        ArgumentNullException.ThrowIfNull(name);
        EngineThread.Check(nameof(LoadScene));
        if (!IsSceneRegistered(name))
            throw new ArgumentException($"Scene '{name}' is not registered; register it with SceneManager.RegisterScene or open the bundle that holds it.", nameof(name));
        var request = new SceneLoadRequest(name, mode);
        s_pending.Enqueue(request);
        return request;
    }

    static void Load(SceneLoadRequest request)
    {
        var build = s_bundleScenes.TryGetValue(request.SceneName, out var fromBundle) ? fromBundle.Build : s_builders.GetValueOrDefault(request.SceneName);
        if (build is null)
        {
            Log.Error($"Scene '{request.SceneName}' cannot be loaded: the bundle that held it was closed.");
            request.Finish();
            return;
        }
        var loaded = new Scene(request.SceneName);
        // Objects made once the old scenes are gone (by sceneUnloaded handlers) are made for the new one.
        s_incoming = loaded;
        try
        {
            if (request.Mode == LoadSceneMode.Single)
            {
                foreach (var scene in s_loaded.ToArray())
                    Unload(scene);
            }
            Build(loaded, build);
        }
        finally
        {
            s_incoming = null;
        }
        s_loaded.Add(loaded);
        if (request.Mode == LoadSceneMode.Single || s_loaded.Count == 1)
            s_active = loaded;
        loaded.IsLive = true;
        GameObject.RefreshActiveInHierarchy(loaded.RootsRaw.ToArray());
        EventRaiser.Raise(sceneLoaded, handler => handler(loaded, request.Mode));
        request.Finish();
    }

    static void Build(Scene scene, Action<Scene> build)
    {
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error($"Scene '{scene.name}' failed while being built; it is loaded with what was built.");
        }
    }

    static void Unload(Scene scene)
    {
        if (!TearDown(scene))
            return;
        scene.IsLive = false;
        s_loaded.Remove(scene);
        EventRaiser.Raise(sceneUnloaded, handler => handler(scene));
    }

    /// <summary>
    /// Destroys the scene's roots, and those that join it meanwhile (made, copied or unparented by the hooks),
    /// until it has none; false, with an error logged, when it was still gaining roots after the last round.
    /// </summary>
    static bool TearDown(Scene scene)
    {
        var outer = s_unloading;
        s_unloading = scene;
        try
        {
            for (var round = 0; round < MaxUnloadRounds; round++)
            {
                var roots = RootsLeft(scene);
                if (roots.Length == 0)
                    return true;
                foreach (var root in roots)
                {
                    // An earlier root's hook may have kept this one across loads or put it under another object.
                    if (root.SceneRaw == scene)
                        Destruction.Now(root);
                }
            }
        }
        finally
        {
            s_unloading = outer;
        }
        var left = RootsLeft(scene).Length;
        if (left == 0)
            return true;
        Log.Error($"Scene '{scene.name}' was still gaining root objects after {MaxUnloadRounds} rounds of unloading; it stays loaded with {left} of them.");
        return false;
    }

    // Roots already on their way out (destroyed by a caller further up) are not counted.
    static GameObject[] RootsLeft(Scene scene) => scene.RootsRaw.Where(root => !root.IsBeingDestroyed).ToArray();

    static Scene NewEmptyScene()
    {
        var scene = new Scene("Untitled") { IsLive = true };
        s_loaded.Add(scene);
        return scene;
    }

    static Scene NewKeptScene() => new(KeptSceneName, keptAcrossLoads: true) { IsLive = true };
}
