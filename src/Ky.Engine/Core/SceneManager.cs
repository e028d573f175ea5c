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

    static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    // Scenes of open bundles; they take precedence over registered scenes of the same name.
    static readonly Dictionary<string, (object Owner, Action<Scene> Build)> s_bundleScenes = new(StringComparer.Ordinal);
    static readonly List<Scene> s_loaded = new();
    static readonly Queue<SceneLoadRequest> s_pending = new();
    static Scene s_active = NewEmptyScene();
    static Scene s_kept = NewKeptScene();
    static Scene? s_building;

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

    /// <summary>The scene that takes new objects: the one being built, else the active one.</summary>
    internal static Scene SceneForNewObjects => s_building ?? s_active;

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

    /// <summary>Destroys every object of every scene, with callbacks; used when the engine shuts down.</summary>
    internal static void UnloadEverything()
    {
        foreach (var scene in s_loaded.ToArray())
            Unload(scene);
        DestroyRoots(s_kept);
    }

    internal static void Reset()
    {
        s_builders.Clear();
        s_bundleScenes.Clear();
        s_pending.Clear();
        s_building = null;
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
        Action<Scene>? build = s_bundleScenes.TryGetValue(request.SceneName, out var fromBundle) ? fromBundle.Build : s_builders.GetValueOrDefault(request.SceneName);
        if (build is null)
        {
            Log.Error($"Scene '{request.SceneName}' cannot be loaded: the bundle that held it was closed.");
            request.Finish();
            return;
        }
        if (request.Mode == LoadSceneMode.Single)
        {
            foreach (var scene in s_loaded.ToArray())
                Unload(scene);
        }
        var loaded = new Scene(request.SceneName);
        s_building = loaded;
        try
        {
            build(loaded);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error($"Scene '{request.SceneName}' failed while being built; it is loaded with what was built.");
        }
        finally
        {
            s_building = null;
        }
        s_loaded.Add(loaded);
        if (request.Mode == LoadSceneMode.Single || s_loaded.Count == 1)
            s_active = loaded;
        loaded.IsLive = true;
        foreach (var root in loaded.RootsRaw.ToArray())
        {
            if (Object.IsAlive(root))
                root.RefreshActiveInHierarchy();
        }
        EventRaiser.Raise(sceneLoaded, handler => handler(loaded, request.Mode));
        request.Finish();
    }

    static void Unload(Scene scene)
    {
        DestroyRoots(scene);
        scene.IsLive = false;
        s_loaded.Remove(scene);
        EventRaiser.Raise(sceneUnloaded, handler => handler(scene));
    }

    static void DestroyRoots(Scene scene)
    {
        foreach (var root in scene.RootsRaw.ToArray())
            Destruction.Now(root);
    }

    static Scene NewEmptyScene()
    {
        var scene = new Scene("Untitled") { IsLive = true };
        s_loaded.Add(scene);
        return scene;
    }

    static Scene NewKeptScene() => new(KeptSceneName, keptAcrossLoads: true) { IsLive = true };
}
