using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Core;

public sealed class SceneTests : EngineFixture
{
    /// <summary>Looks objects up by path in Awake and notes what it saw.</summary>
    sealed class Looker : Behaviour
    {
        public string[] LooksFor = [];
        public Action? ThenDoes;
        public readonly List<string> Seen = new();

        protected override void Awake()
        {
            foreach (var path in LooksFor)
                Seen.Add(GameObject.Find(path) is { } found ? $"{path}: active {found.activeInHierarchy}" : $"{path}: missing");
            ThenDoes?.Invoke();
        }
    }

    [Fact]
    public void LoadSceneReplacesEveryRootExceptThoseKeptAcrossLoads()
    {
        SceneManager.RegisterScene("battle", _ => new GameObject("arena").AddComponent<SilentProbe>());
        var singleton = new GameObject("_Singleton_");
        singleton.AddComponent<SilentProbe>();
        Object.DontDestroyOnLoad(singleton);
        new GameObject("menu").AddComponent<SilentProbe>();
        Calls.Clear();

        SceneManager.LoadScene("battle");
        Assert.Empty(Calls);
        Host.Step();

        Assert.Equal(["menu.OnDisable", "menu.OnDestroy", "arena.Awake", "arena.OnEnable"], Calls);
        Assert.Equal("battle", SceneManager.GetActiveScene().name);
        Assert.Equal(["arena"], SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        Assert.True(Object.IsAlive(singleton));
        Assert.True(singleton.activeInHierarchy);
        Assert.NotNull(GameObject.Find("_Singleton_"));
    }

    [Fact]
    public void ObjectsOfASceneAwakeOnlyAfterTheWholeSceneIsBuilt()
    {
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
        Assert.Equal(["first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable"], Calls);
    }

    [Fact]
    public void TheAsyncLoadIsAnOperationThatCompletesWithTheLoad()
    {
        SceneManager.RegisterScene("next", _ => new GameObject("x"));
        Scene? loaded = null;
        SceneManager.sceneLoaded += (scene, _) => loaded = scene;

        var operation = SceneManager.LoadSceneAsync("next");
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

        Assert.Equal(2, SceneManager.sceneCount);
        Assert.NotNull(GameObject.Find("world"));
        Assert.NotNull(GameObject.Find("hud"));
    }

    [Fact]
    public void AnUnregisteredSceneIsAClearError()
    {
        var error = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Contains("RegisterScene", error.Message);
    }

    [Fact]
    public void OnlyRootObjectsCanBeKeptAcrossLoads()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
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
            looker.ThenDoes = deed == "deactivate" ? () => second.SetActive(false) : () => Object.DestroyImmediate(second);
        });

        SceneManager.LoadScene("level");
        Host.Step();

        Assert.Empty(Calls);
        Assert.Null(GameObject.Find("second"));
        Assert.Equal(deed == "deactivate", Object.IsAlive(second));
    }
}
