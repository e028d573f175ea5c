/*
 * Checks the life of pooled objects: spawned from a bundle template or empty, parked under the
 * pool's transform by Recycle, and handed out again by Spawn or destroyed. BundleTemplates stands
 * behind ObjectPool.TemplateSource and counts instantiations and pins, which is how a test tells a
 * reused copy from a new one. Parking is seen through the pool's childCount, and destruction
 * through Object.IsAlive after a frame has been stepped.
 */
using Ky.Engine.Core;
using Ky.Resources;
using Ky.Util;

namespace Ky.Client.Tests.Resources;

public sealed class ObjectPoolTests : IDisposable
{
    const string Bundle = BundleTemplates.BundleName;

    readonly ClientSession m_session = new();
    readonly BundleTemplates m_templates;

    /// <summary>
    /// The session is a field initialiser and so exists before this body, which needs its Content
    /// folder. TemplateSource is static, so each test puts its own templates there before spawning.
    /// </summary>
    public ObjectPoolTests()
    {
        m_templates = new BundleTemplates(m_session.Content);
        ObjectPool.TemplateSource = m_templates;
    }

    public void Dispose() => m_session.Dispose();

    /// <summary>
    /// Object.Destroy takes effect with the frame, not at the call, so a test steps once before it
    /// asks whether an object is gone.
    /// </summary>
    void NextFrame() => m_session.Host.Step();

    static List<int> Layers(GameObject root) => [.. root.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.gameObject.layer)];

    [Fact]
    public void ThePoolIsOneObjectFarAwayOnTheHideLayerThatSurvivesSceneLoads()
    {
        SceneManager.RegisterScene("next", _ => { });
        var pool = ObjectPool.Instance;

        SceneManager.LoadScene("next");
        NextFrame();

        Assert.Same(pool, ObjectPool.Instance);
        Assert.True(Object.IsAlive(pool));
        Assert.Equal("ObjectPool", pool.gameObject.name);
        Assert.Equal(new Vector3(1000f, 1000f, 0f), pool.transform.position);
        Assert.Equal(GameUtil.HideLayer, pool.gameObject.layer);
        Assert.True(ObjectPool.IsValid());
    }

    [Fact]
    public void APoolThatASceneBringsIsThePool()
    {
        // Instance has not been read yet, so no pool exists that could be preferred to this one.
        var brought = new GameObject("BroughtPool").AddComponent<ObjectPool>();

        Assert.Same(brought, ObjectPool.Instance);
    }

    [Fact]
    public void ARecycledCopyIsParkedActiveOnTheHideLayerAndComesBackWithItsLayersAtTheOrigin()
    {
        var spark = ObjectPool.Spawn(Bundle, "Spark")!;
        Assert.Equal(ObjectPool.TemplateKey(Bundle, "Spark"), spark.GetComponent<PoolController>()!.key);
        Assert.Equal(Vector3.zero, spark.transform.localPosition);
        Assert.Equal(Vector3.one, spark.transform.localScale);
        Assert.Equal([9, 9, 4], Layers(spark));

        var parent = new GameObject("Stage");
        spark.transform.SetParent(parent.transform, false);
        spark.transform.localPosition = new Vector3(5f, 6f, 7f);
        // The template's layers are 9, 9 and 4. Changing them all to 3 before recycling shows
        // below that Spawn restores the layers held at the time of recycling, not those of the
        // template.
        GameUtil.SetLayer(spark.transform, 3);
        ObjectPool.Recycle(spark);

        Assert.Same(ObjectPool.Instance.transform, spark.transform.parent);
        Assert.Equal(Vector3.zero, spark.transform.localPosition);
        Assert.All(Layers(spark), layer => Assert.Equal(GameUtil.HideLayer, layer));
        Assert.True(spark.activeInHierarchy);
        // Parking hides the object by its layer and the pool's distant position; it is never
        // deactivated, so OnDisable has not run.
        Assert.Equal(0, spark.GetComponent<PoolProbe>()!.Disabled);

        // Scaled while parked, so the scale of one below can only come from Spawn resetting it.
        spark.transform.localScale = new Vector3(4f, 4f, 4f);
        var again = ObjectPool.Spawn(Bundle, "Spark");

        Assert.Same(spark, again);
        Assert.Null(again!.transform.parent);
        Assert.Equal(Vector3.zero, again.transform.localPosition);
        Assert.Equal(Quaternion.identity, again.transform.localRotation);
        Assert.Equal(Vector3.one, again.transform.localScale);
        Assert.Equal([3, 3, 3], Layers(again));
        Assert.Equal(1, m_templates.Instantiated);
        Assert.Equal(0, again.GetComponent<PoolProbe>()!.Disabled);
    }

    [Fact]
    public void CopiesComeBackOldestFirst()
    {
        var first = ObjectPool.Spawn(Bundle, "Ring");
        var second = ObjectPool.Spawn(Bundle, "Ring");
        ObjectPool.Recycle(first);
        ObjectPool.Recycle(second);

        Assert.Same(first, ObjectPool.Spawn(Bundle, "Ring"));
        Assert.Same(second, ObjectPool.Spawn(Bundle, "Ring"));
        Assert.NotSame(first, ObjectPool.Spawn(Bundle, "Ring"));
        // Two copies for the first two spawns, and a third once both parked ones had been handed
        // out.
        Assert.Equal(3, m_templates.Instantiated);
    }

    /// <summary>
    /// A limit given to Recycle wins over the pool's own: with 40 and 3, five recycled objects
    /// leave three. Without one the pool's count holds, so 5 keeps five of six, and the default of
    /// 16 keeps sixteen of seventeen.
    /// </summary>
    public static TheoryData<int, int, int, int> Limits => new()
    {
        // SetPoolMaxCount's argument (0: not called), Recycle's limit (0: none), objects recycled, objects kept.
        { 0, 0, 17, 16 },
        { 0, 3, 5, 3 },
        { 40, 3, 5, 3 },
        { 5, 0, 6, 5 },
        { -2, 0, 17, 16 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void AListKeepsUpToItsLimitAndTheRestAreDestroyed(int poolMaxCount, int recycleLimit, int recycled, int kept)
    {
        // This runs for each row, also with 0. A value below 1 leaves DefaultMaxCount in force, as
        // the check of MaxCount shows.
        ObjectPool.SetPoolMaxCount(poolMaxCount);
        var copies = Enumerable.Range(0, recycled).Select(_ => ObjectPool.Spawn(Bundle, "Ring")!).ToList();

        foreach (var copy in copies)
            ObjectPool.Recycle(copy, recycleLimit);
        NextFrame();

        Assert.Equal(poolMaxCount >= 1 ? poolMaxCount : ObjectPool.DefaultMaxCount, ObjectPool.MaxCount);
        // The objects recycled first are the ones kept; those that arrive at a full list are
        // destroyed.
        Assert.Equal(copies.Take(kept), copies.Where(Object.IsAlive));
        Assert.Equal(kept, ObjectPool.Instance.transform.childCount);
    }

    [Fact]
    public void ObjectsThatDidNotComeFromThePoolOrWhoseKeyWasNeverSpawnedAreDestroyed()
    {
        var foreign = new GameObject("Foreign");
        var unspawned = new GameObject("Unspawned");
        // The key is well formed, but nothing was spawned under it in this test, so the pool has
        // no list to park the object in.
        unspawned.AddComponent<PoolController>().key = ObjectPool.TemplateKey(Bundle, "Spark");

        ObjectPool.Recycle(foreign);
        ObjectPool.Recycle(unspawned);
        // Recycle only asks for the destruction; the object lives until the frame is stepped.
        Assert.True(Object.IsAlive(foreign));
        NextFrame();

        Assert.False(Object.IsAlive(foreign));
        Assert.False(Object.IsAlive(unspawned));
        Assert.Equal(0, ObjectPool.Instance.transform.childCount);
    }

    [Fact]
    public void AMissingOrDestroyedObjectIsIgnored()
    {
        var gone = ObjectPool.Spawn(Bundle, "Ring")!;
        // Destroyed at once, so Recycle receives a reference that is not null but whose object is
        // dead.
        Object.DestroyImmediate(gone);

        ObjectPool.Recycle(null);
        ObjectPool.Recycle(gone, 2);

        Assert.Equal(0, ObjectPool.Instance.transform.childCount);
    }

    [Fact]
    public void AnObjectRecycledTwiceIsParkedOnceAndSpawnedOnce()
    {
        var ring = ObjectPool.Spawn(Bundle, "Ring");
        ObjectPool.Recycle(ring);
        // If the second call parked it again, the two spawns below would hand one object to two
        // owners.
        ObjectPool.Recycle(ring);

        var first = ObjectPool.Spawn(Bundle, "Ring");
        var second = ObjectPool.Spawn(Bundle, "Ring");

        Assert.Same(ring, first);
        Assert.NotSame(first, second);
        Assert.Equal(2, m_templates.Instantiated);
    }

    [Fact]
    public void ParkedObjectsDestroyedByOthersAreSkipped()
    {
        var gone = ObjectPool.Spawn(Bundle, "Ring");
        var kept = ObjectPool.Spawn(Bundle, "Ring");
        ObjectPool.Recycle(gone);
        ObjectPool.Recycle(kept);
        // The pool is not told of this, so its list may still hold the dead object ahead of the
        // live one, and Spawn has to pass over it.
        Object.Destroy(gone);
        NextFrame();

        Assert.Same(kept, ObjectPool.Spawn(Bundle, "Ring"));
    }

    [Fact]
    public void EmptyObjectsArePooledUnderTheirOwnKey()
    {
        var empty = ObjectPool.Spawn();
        Assert.Equal(StringHash.Compute("objectpool_empty"), empty.GetComponent<PoolController>()!.key);
        Assert.Equal([typeof(Transform), typeof(PoolController)], empty.GetComponents<Component>().Select(c => c.GetType()));

        ObjectPool.Recycle(empty);

        Assert.Same(empty, ObjectPool.Spawn());
        Assert.NotSame(empty, ObjectPool.Spawn());
        // Empty objects are built without the template source.
        Assert.Equal(0, m_templates.Instantiated);
    }

    [Fact]
    public void DestroyAllEmptiesThePoolAndItsObjectsAreGoneByTheNextFrame()
    {
        var sparks = new[] { ObjectPool.Spawn(Bundle, "Spark")!, ObjectPool.Spawn(Bundle, "Spark")! };
        var empty = ObjectPool.Spawn();
        foreach (var spark in sparks)
            ObjectPool.Recycle(spark);
        ObjectPool.Recycle(empty);
        // Deactivated while parked, to show that DestroyAll switches it on again; the next test
        // shows why an object must be active to be destroyed.
        sparks[1].SetActive(false);

        ObjectPool.DestroyAll();
        Assert.All(sparks, s => Assert.True(s.activeSelf));
        NextFrame();

        Assert.False(Object.IsAlive(sparks[0]));
        Assert.False(Object.IsAlive(sparks[1]));
        Assert.False(Object.IsAlive(empty));
        // The lists went too: a recycled object has nowhere to go until its key is spawned again.
        var fresh = ObjectPool.Spawn(Bundle, "Ring")!;
        // This one is never recycled, so DestroyAll does not touch it, while the recycled one is
        // destroyed because its list has gone.
        var unlisted = ObjectPool.Spawn(Bundle, "Spark")!;
        ObjectPool.DestroyAll();
        ObjectPool.Recycle(fresh);
        NextFrame();
        Assert.False(Object.IsAlive(fresh));
        Assert.True(Object.IsAlive(unlisted));
    }

    [Fact]
    public void AfterDestroyAllAnObjectDeactivatedBeforeTheNextFrameWaitsUntilItIsActive()
    {
        var ring = ObjectPool.Spawn(Bundle, "Ring");
        ObjectPool.Recycle(ring);
        ObjectPool.DestroyAll();
        ring!.SetActive(false);

        // Three frames pass and the object survives: its pending destruction only goes ahead while
        // it is active.
        m_session.Host.Step(3);
        Assert.True(Object.IsAlive(ring));

        ring.SetActive(true);
        NextFrame();
        Assert.False(Object.IsAlive(ring));
    }

    [Fact]
    public void OnceThePoolIsDestroyedRecyclingDestroysUntilANewPoolIsMade()
    {
        var ring = ObjectPool.Spawn(Bundle, "Ring");
        var parked = ObjectPool.Spawn(Bundle, "Ring");
        ObjectPool.Recycle(parked);
        // The parked copy is a child of this object and goes with it; the other copy is not parked
        // and survives.
        Object.Destroy(ObjectPool.Instance.gameObject);
        NextFrame();

        Assert.False(ObjectPool.IsValid());
        Assert.False(Object.IsAlive(parked));
        // Recycling does not bring a new pool into being, so the object is destroyed. The Spawn
        // further down does make one.
        ObjectPool.Recycle(ring);
        NextFrame();
        Assert.False(Object.IsAlive(ring));

        var fresh = ObjectPool.Spawn(Bundle, "Ring");
        Assert.True(ObjectPool.IsValid());
        ObjectPool.Recycle(fresh);
        NextFrame();
        Assert.True(Object.IsAlive(fresh));
    }

    [Fact]
    public void ASecondPoolGoingLeavesThePoolInUseValid()
    {
        var pool = ObjectPool.Instance;
        var second = new GameObject("Another").AddComponent<ObjectPool>();

        // The end of a pool that is not the one in use must leave the shared state of the other
        // alone.
        Object.Destroy(second.gameObject);
        NextFrame();

        Assert.True(ObjectPool.IsValid());
        Assert.Same(pool, ObjectPool.Instance);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void TheCallbackFormHandsTheObjectOverAndPinsTheBundleOfANewCopyWhenAsked(bool needUnLoad, int pins)
    {
        var handed = new List<GameObject?>();

        ObjectPool.Spawn(Bundle, "Spark", handed.Add, needUnLoad);
        ObjectPool.Recycle(handed[0]);
        // This reuses the copy just recycled, so it adds no pin: with needUnLoad false the two
        // spawns pin the bundle once, for the copy that was instantiated.
        ObjectPool.Spawn(Bundle, "Spark", handed.Add, needUnLoad);

        Assert.Equal(2, handed.Count);
        Assert.Same(handed[0], handed[1]);
        Assert.Equal(ObjectPool.TemplateKey(Bundle, "Spark"), handed[0]!.GetComponent<PoolController>()!.key);
        Assert.Equal(Enumerable.Repeat(Bundle, pins), m_templates.Pinned);
    }

    [Fact]
    public void ATemplateThatCannotBeInstantiatedGivesNothing()
    {
        var handed = new List<GameObject?>();

        Assert.Null(ObjectPool.Spawn(Bundle, "Missing"));
        ObjectPool.Spawn(Bundle, "Missing", handed.Add, false);
        ObjectPool.Spawn("fx/other.u3d", "Spark", handed.Add);

        // The callback runs even on failure, with null, so a caller waiting for it is not left
        // hanging. The first spawn had no callback, hence two entries for three attempts.
        Assert.Equal([null, null], handed);
        Assert.Empty(m_templates.Pinned);
    }

    [Fact]
    public void WithoutAResourceFacadeSpawningATemplateSaysWhyAndGivesNothing()
    {
        ObjectPool.TemplateSource = null;
        var errors = new List<string>();
        void Record(string text, string stack, LogType type)
        {
            if (type == LogType.Error)
                errors.Add(text);
        }
        Log.MessageReceived += Record;
        try
        {
            Assert.Null(ObjectPool.Spawn(Bundle, "Spark"));
        }
        finally
        {
            // Removed in a finally because the event is static and a failed assertion would
            // otherwise leave the handler behind.
            Log.MessageReceived -= Record;
        }

        var error = Assert.Single(errors);
        Assert.Contains("'Spark' of 'fx/effects.u3d'", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "Spark")]
    [InlineData(Bundle, null)]
    public void ANullNameIsRefused(string? assetBundleName, string? assetName)
    {
        // The null is refused before a template is instantiated, in the returning form and in the
        // callback form alike.
        Assert.Throws<ArgumentNullException>(() => ObjectPool.Spawn(assetBundleName!, assetName!));
        Assert.Throws<ArgumentNullException>(() => ObjectPool.Spawn(assetBundleName!, assetName!, _ => { }));
        Assert.Equal(0, m_templates.Instantiated);
    }

    [Fact]
    public void TheKeyIsTheHashOfBothNamesJoined()
    {
        // A name of 300 characters and one outside ASCII show that neither length nor character
        // set changes the rule. Two empty names still give a key, the hash of the bare separator.
        var longName = new string('n', 300);

        Assert.Equal(StringHash.Compute(Bundle + "_Spark"), ObjectPool.TemplateKey(Bundle, "Spark"));
        Assert.Equal(StringHash.Compute(longName + "_\u00E9"), ObjectPool.TemplateKey(longName, "\u00E9"));
        Assert.Equal(GameUtil.StringToHash("_"), ObjectPool.TemplateKey("", ""));
    }
}
