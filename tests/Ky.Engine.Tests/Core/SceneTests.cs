/*
 * Checks how SceneManager swaps scenes: a load is requested first and carried out in Host.Step,
 * which unloads the old scene, runs the registered builder and then wakes what was built. Nested
 * behaviours interfere on purpose: Looker searches and acts in Awake, Leaver acts while it is
 * being torn down, and Spawner replaces itself when destroyed. Calls and Logged, from the
 * EngineFixture base, hold the callbacks and log lines that the tests compare. The last tests use
 * Restart to cover objects created while the host itself is ending.
 */
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Core;

public sealed class SceneTests : EngineFixture
{
    /// <summary>Looks objects up by path in Awake and notes what it saw.</summary>
    sealed class Looker : Behaviour
    {
        /// <summary>
        /// The builder can fill this in after AddComponent, because Awake waits until the builder
        /// has finished.
        /// </summary>
        public string[] LooksFor = [];
        public Action? ThenDoes;
        public readonly List<string> Seen = new();

        protected override void Awake()
        {
            // The lookups come before ThenDoes, so Seen describes the scene as it was before this
            // object changed anything.
            foreach (var path in LooksFor)
                Seen.Add(GameObject.Find(path) is { } found ? $"{path}: active {found.activeInHierarchy}" : $"{path}: missing");
            ThenDoes?.Invoke();
        }
    }

    /// <summary>Does its deed in OnDisable or OnDestroy, and keeps what the deed answered.</summary>
    sealed class Leaver : Behaviour
    {
        public string DoesIn = "OnDestroy";
        public Func<GameObject>? Deed;
        public GameObject? Made;

        protected override void OnDisable()
        {
            if (DoesIn == "OnDisable")
                Made = Deed?.Invoke();
        }

        protected override void OnDestroy()
        {
            if (DoesIn == "OnDestroy")
                Made = Deed?.Invoke();
        }
    }

    /// <summary>Leaves a copy of itself behind whenever it is destroyed.</summary>
    sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Each copy carries a Spawner too, so destroying all the roots still leaves a new one
        /// behind.
        /// </summary>
        protected override void OnDestroy() => new GameObject("spawner").AddComponent<Spawner>();
    }

    [Fact]
    public void LoadSceneReplacesEveryRootExceptThoseKeptAcrossLoads()
    {
        SceneManager.RegisterScene("battle", _ => new GameObject("arena").AddComponent<SilentProbe>());
        var singleton = new GameObject("_Singleton_");
        singleton.AddComponent<SilentProbe>();
        Object.DontDestroyOnLoad(singleton);
        new GameObject("menu").AddComponent<SilentProbe>();
        // Drops the callbacks of the setup, so that the list below shows just what the load
        // causes.
        Calls.Clear();

        SceneManager.LoadScene("battle");
        // LoadScene merely queues the request: nothing is torn down until the host steps.
        Assert.Empty(Calls);
        Host.Step();

        // The old scene is fully gone before the first Awake of the new one.
        Assert.Equal(["menu.OnDisable", "menu.OnDestroy", "arena.Awake", "arena.OnEnable"], Calls);
        Assert.Equal("battle", SceneManager.GetActiveScene().name);
        // The kept singleton is alive and can be found, but is not listed among the roots of the
        // new scene.
        Assert.Equal(["arena"], SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        Assert.True(Object.IsAlive(singleton));
        Assert.True(singleton.activeInHierarchy);
        Assert.NotNull(GameObject.Find("_Singleton_"));
    }

    [Fact]
    public void ObjectsOfASceneAwakeOnlyAfterTheWholeSceneIsBuilt()
    {
        // Starts as null, which Assert.False rejects, so a builder that did not run cannot pass
        // for an inactive object.
        bool? activeWhileBuilding = null;
        SceneManager.RegisterScene("level", _ =>
        {
            var first = new GameObject("first");
            first.AddComponent<SilentProbe>();
            activeWhileBuilding = first.activeInHierarchy;
            new GameObject("second").AddComponent<SilentProbe>();
        });

        SceneManager.LoadScene("level");
        Host.Step();

        Assert.False(activeWhileBuilding);
        // The first object gets both Awake and OnEnable before the second one gets its Awake.
        Assert.Equal(["first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable"], Calls);
    }

    [Fact]
    public void TheAsyncLoadIsAnOperationThatCompletesWithTheLoad()
    {
        SceneManager.RegisterScene("next", _ => new GameObject("x"));
        Scene? loaded = null;
        SceneManager.sceneLoaded += (scene, _) => loaded = scene;

        var operation = SceneManager.LoadSceneAsync("next");
        // Even with a small scene the operation must not be done before the host has stepped.
        Assert.False(operation.isDone);
        Host.Step();

        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.Equal("next", loaded?.name);
    }

    [Fact]
    public void AdditiveLoadsKeepTheLoadedScenes()
    {
        SceneManager.RegisterScene("hud", _ => new GameObject("hud"));
        new GameObject("world");
        SceneManager.LoadScene("hud", LoadSceneMode.Additive);
        Host.Step();

        // The scene that holds world stays loaded beside hud, which makes two.
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.NotNull(GameObject.Find("world"));
        Assert.NotNull(GameObject.Find("hud"));
    }

    [Fact]
    public void AnUnregisteredSceneIsAClearError()
    {
        // The error comes from the call itself, with no step needed, and its text points to
        // RegisterScene as the remedy.
        var error = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Contains("RegisterScene", error.Message);
    }

    [Fact]
    public void OnlyRootObjectsCanBeKeptAcrossLoads()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        // Asking for a child logs a warning and does not throw, and the child's root must stay in
        // the active scene.
        Object.DontDestroyOnLoad(child);
        Assert.Contains(Logged, line => line.StartsWith("Warning: DontDestroyOnLoad only works for root", StringComparison.Ordinal));
        Assert.Same(SceneManager.GetActiveScene(), root.scene);
    }

    [Fact]
    public void AFailingSceneBuilderIsLoggedAndTheSceneLoadsWithWhatWasBuilt()
    {
        SceneManager.RegisterScene("broken", _ =>
        {
            new GameObject("made");
            // The exception is logged and does not escape the step. The object made before it is
            // kept, and the scene still becomes the active one.
            throw new InvalidOperationException("bad data");
        });
        SceneManager.LoadScene("broken");
        Host.Step();

        Assert.Equal("broken", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("made"));
        Assert.Contains("Exception: InvalidOperationException: bad data", Logged);
    }

    [Fact]
    public void EveryRootOfALoadedSceneIsFindableFromTheFirstAwake()
    {
        Looker? looker = null;
        SceneManager.RegisterScene("level", _ =>
        {
            looker = new GameObject("first").AddComponent<Looker>();
            // All three targets are created after the looker. They must already be active and
            // findable in its Awake, although second has not had its own Awake by then.
            looker.LooksFor = ["second", "third/child", "/third"];
            new GameObject("second").AddComponent<SilentProbe>();
            var third = new GameObject("third");
            new GameObject("child").transform.SetParent(third.transform);
        });

        SceneManager.LoadScene("level");
        Host.Step();

        Assert.Equal(["second: active True", "third/child: active True", "/third: active True"], looker!.Seen);
        Assert.Equal(["second.Awake", "second.OnEnable"], Calls);
    }

    public static TheoryData<string> DeedsOnALaterRoot => new() { "deactivate", "destroy" };

    [Theory]
    [MemberData(nameof(DeedsOnALaterRoot))]
    public void ALaterRootThatAnEarlierAwakeDeactivatesOrDestroysNeverAwakes(string deed)
    {
        GameObject? second = null;
        SceneManager.RegisterScene("level", _ =>
        {
            var looker = new GameObject("first").AddComponent<Looker>();
            second = new GameObject("second", typeof(SilentProbe));
            // The lambda captures the variable second and runs it later from the looker's Awake,
            // when second is built but has not been woken.
            looker.ThenDoes = deed == "deactivate" ? () => second.SetActive(false) : () => Object.DestroyImmediate(second);
        });

        SceneManager.LoadScene("level");
        Host.Step();

        // An object that was not woken gets no OnDisable or OnDestroy either, so the list stays
        // empty even when it is destroyed.
        Assert.Empty(Calls);
        Assert.Null(GameObject.Find("second"));
        // Both deeds hide the object from Find; what differs is whether it still lives.
        Assert.Equal(deed == "deactivate", Object.IsAlive(second));
    }

    /// <summary>
    /// The first value is the hook the leaver acts in and the second is the deed, which the test
    /// turns into a delegate. "unparent" is handled by the default arm of that switch.
    /// </summary>
    public static TheoryData<string, string> DeedsWhileUnloading => new()
    {
        { "OnDisable", "make" },
        { "OnDestroy", "make" },
        { "OnDestroy", "instantiate" },
        { "OnDestroy", "unparent" },
    };

    [Theory]
    [MemberData(nameof(DeedsWhileUnloading))]
    public void AnObjectThatJoinsTheOldSceneWhileItUnloadsGoesWithIt(string hook, string deed)
    {
        SceneManager.RegisterScene("next", _ => new GameObject("arrival"));
        var leaver = new GameObject("leaving").AddComponent<Leaver>();
        var holder = new GameObject("holder");
        holder.AddComponent<Probe>();
        var held = new GameObject("held");
        // Held starts below holder, so the "unparent" deed turns an existing child into a new root
        // of the scene that is being unloaded.
        held.transform.SetParent(holder.transform);
        held.AddComponent<Probe>();
        leaver.DoesIn = hook;
        leaver.Deed = deed switch
        {
            "make" => () => new GameObject("straggler", typeof(Probe)),
            "instantiate" => () => Object.Instantiate(holder),
            _ => () =>
            {
                held.transform.SetParent(null);
                return held;
            },
        };

        SceneManager.LoadScene("next");
        // Three steps give a surviving object the chance to run Update and so reveal itself below.
        Host.Step(3);

        var straggler = leaver.Made;
        Assert.NotNull(straggler);
        Assert.False(Object.IsAlive(straggler));
        Assert.Equal(["arrival"], SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.DoesNotContain(Calls, call => call.EndsWith(".Update", StringComparison.Ordinal));
        // Whatever was woken must also have been destroyed, including probes that joined during
        // the unload, so the two counts have to match.
        Assert.Equal(Calls.Count(call => call.EndsWith(".Awake", StringComparison.Ordinal)), Calls.Count(call => call.EndsWith(".OnDestroy", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnObjectMadeOnceTheOldSceneIsGoneJoinsTheNewSceneAndAwakesWithIt()
    {
        SceneManager.RegisterScene("next", _ => new GameObject("built").AddComponent<SilentProbe>());
        GameObject? late = null;
        // The event is raised after the old scene is gone and before the builder runs, which is
        // why late comes ahead of built in the roots and in the callbacks.
        SceneManager.sceneUnloaded += _ => late = new GameObject("late", typeof(SilentProbe));
        Calls.Clear();

        SceneManager.LoadScene("next");
        Host.Step();

        Assert.NotNull(late);
        Assert.Same(SceneManager.GetActiveScene(), late.scene);
        Assert.Same(late, GameObject.Find("late"));
        Assert.Equal(["late", "built"], SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        Assert.Equal(["late.Awake", "late.OnEnable", "built.Awake", "built.OnEnable"], Calls);
    }

    [Fact]
    public void ARootKeptAcrossLoadsByAnOnDestroyOfTheUnloadSurvivesIt()
    {
        SceneManager.RegisterScene("next", _ => { });
        var leaver = new GameObject("leaving").AddComponent<Leaver>();
        var rescued = new GameObject("rescued", typeof(SilentProbe));
        // By now the unload is under way and rescued still belongs to the scene, so the unload
        // must notice that a root has been moved out before it destroys it. The return value
        // merely satisfies the delegate type.
        leaver.Deed = () =>
        {
            Object.DontDestroyOnLoad(rescued);
            return rescued;
        };

        SceneManager.LoadScene("next");
        Host.Step();

        Assert.True(Object.IsAlive(rescued));
        Assert.Same(rescued, GameObject.Find("/rescued"));
        Assert.DoesNotContain("rescued.OnDestroy", Calls);
    }

    [Fact]
    public void ASceneThatKeepsMakingObjectsWhileItUnloadsStaysLoadedWithThemAndSaysSo()
    {
        SceneManager.RegisterScene("next", _ => new GameObject("arrival"));
        new GameObject("spawner").AddComponent<Spawner>();

        SceneManager.LoadScene("next");
        Host.Step();

        // Each round destroys the spawner and gains a new one, so the unload has to give up at a
        // limit. The load still goes ahead: next becomes active, and the old scene remains with
        // its last spawner.
        Assert.Contains("Error: Scene 'Untitled' was still gaining root objects after 16 rounds of unloading; it stays loaded with 1 of them.", Logged);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("spawner"));
        Assert.NotNull(GameObject.Find("arrival"));
    }

    public static TheoryData<bool> KeptOrNot => new() { false, true };

    [Theory]
    [MemberData(nameof(KeptOrNot))]
    public void AnObjectMadeWhileTheHostEndsIsDestroyedWithItsCallbacksToo(bool keptAcrossLoads)
    {
        var leaver = new GameObject("leaving").AddComponent<Leaver>();
        if (keptAcrossLoads)
            Object.DontDestroyOnLoad(leaver);
        // The leaver acts in OnDestroy by default, so this object comes into being while the host
        // is already destroying others.
        leaver.Deed = () => new GameObject("late", typeof(SilentProbe));
        Calls.Clear();

        Restart();

        // The late object goes through its full life, from Awake to OnDestroy, whether or not its
        // maker was kept across loads.
        Assert.Equal(["late.Awake", "late.OnEnable", "late.OnDisable", "late.OnDestroy"], Calls);
        Assert.False(Object.IsAlive(leaver.Made));
    }

    [Fact]
    public void AnObjectMadeBySceneUnloadedWhileTheHostEndsGoesWithTheKeptScene()
    {
        GameObject? late = null;
        // The ??= makes a single object even if the event is raised for more than one scene, so
        // the expected list holds one set of callbacks.
        SceneManager.sceneUnloaded += _ => late ??= new GameObject("late", typeof(SilentProbe));

        Restart();

        Assert.Equal(["late.Awake", "late.OnEnable", "late.OnDisable", "late.OnDestroy"], Calls);
        Assert.False(Object.IsAlive(late));
    }
}
