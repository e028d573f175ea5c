/*
 * Checks the physics world's enter calls against a brute-force search in 3D and in 2D. Each test
 * scatters colliders with a fixed seed, gives each object a recorder, steps the host once, then
 * runs the overlap test on every two colliders to build the expected set of pairs. The recorders
 * write to one static list, so it has to be emptied before each test. Both sides of a pair write
 * the same key, which lets the two results be compared without regard to who was called.
 */
using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Physics;

/// <summary>Every contact the world reports, and no other, on a few hundred random colliders.</summary>
public sealed class BruteForceContactTests : EngineFixture
{
    /// <summary>
    /// 300 colliders make 300 * 299 / 2 = 44850 pairs to test by brute force.
    /// </summary>
    const int Count = 300;

    /// <summary>
    /// The list is static and outlives the test instance. xUnit builds a new instance for each
    /// test, so clearing here keeps one test's pairs out of the next.
    /// </summary>
    public BruteForceContactTests() => PairRecorder.Enters.Clear();

    [Fact]
    public void TheWorldReportsTheContactsThatTestingEveryTwoColliders3DFinds()
    {
        // A fixed seed gives the same layout on each run. Adding or reordering draws changes every
        // collider placed after that point.
        var random = new System.Random(7);
        var colliders = new List<Collider>();
        for (var i = 0; i < Count; i++)
        {
            var go = Place(random, $"c{i}");
            go.transform.rotation = Quaternion.Euler(0f, Next(random, 0f, 90f), 0f);
            Collider collider = i % 2 == 0 ? go.AddComponent<BoxCollider>() : go.AddComponent<SphereCollider>();
            // Shape, trigger flag and body follow i modulo 2, 5 and 3, which share no factor, so
            // every combination turns up within 30 colliders.
            collider.isTrigger = i % 5 == 0;
            if (i % 3 == 0)
                go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<PairRecorder>();
            colliders.Add(collider);
        }
        Host.Step(0.02f);

        var expected = new HashSet<(int, int)>();
        for (var i = 0; i < colliders.Count; i++)
        {
            for (var j = i + 1; j < colliders.Count; j++)
            {
                Collider a = colliders[i], b = colliders[j];
                a.RefreshShape();
                b.RefreshShape();
                // A pair where neither collider has a body is left out even if it overlaps,
                // because the world reports no contact for it.
                if ((a.attachedRigidbody is not null || b.attachedRigidbody is not null) && Collider.Overlap(a, b))
                    expected.Add(Key(a, b));
            }
        }
        AssertReported(expected);
    }

    [Fact]
    public void TheWorldReportsTheContactsThatTestingEveryTwoColliders2DFinds()
    {
        var random = new System.Random(11);
        var colliders = new List<Collider2D>();
        for (var i = 0; i < Count; i++)
        {
            var go = Place(random, $"c{i}");
            go.transform.rotation = Quaternion.Euler(0f, 0f, Next(random, 0f, 360f));
            Collider2D collider = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider2D>(),
                1 => go.AddComponent<CircleCollider2D>(),
                _ => go.AddComponent<PolygonCollider2D>(),
            };
            // The point (0, 0) between (1, 1) and (-1, 1) cuts a notch into the top edge, so this
            // polygon is concave.
            if (collider is PolygonCollider2D polygon)
                polygon.points = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(0f, 0f), new(-1f, 1f)];
            collider.isTrigger = i % 5 == 0;
            if (i % 4 == 0)
                go.AddComponent<Rigidbody2D>().isKinematic = true;
            go.AddComponent<PairRecorder>();
            colliders.Add(collider);
        }
        Host.Step(0.02f);

        var expected = new HashSet<(int, int)>();
        for (var i = 0; i < colliders.Count; i++)
        {
            for (var j = i + 1; j < colliders.Count; j++)
            {
                Collider2D a = colliders[i], b = colliders[j];
                a.RefreshShape();
                b.RefreshShape();
                if ((a.attachedRigidbody is not null || b.attachedRigidbody is not null) && Collider2D.Overlap(a, b))
                    expected.Add(Key(a, b));
            }
        }
        AssertReported(expected);
    }

    static GameObject Place(System.Random random, string name)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(Next(random, -30f, 30f), Next(random, -30f, 30f), Next(random, -3f, 3f));
        var scale = Next(random, 0.5f, 4f);
        go.transform.localScale = new Vector3(scale, Next(random, 0.5f, 4f), scale);
        return go;
    }

    static void AssertReported(HashSet<(int, int)> expected)
    {
        // Guards against passing on a layout that has hardly any contacts.
        Assert.True(expected.Count > 30, $"only {expected.Count} contacts: the test says little");
        // Each contact is recorded once by each side, so a repeated or missing call breaks the
        // count even where the distinct pairs still match.
        Assert.Equal(2 * expected.Count, PairRecorder.Enters.Count);
        Assert.Equal(expected.Order(), PairRecorder.Enters.Distinct().Order());
    }

    /// <summary>
    /// Ids 7 and 3 give (3, 7) whichever side asks.
    /// </summary>
    static (int, int) Key(Component a, Component b) =>
        (Math.Min(a.GetInstanceID(), b.GetInstanceID()), Math.Max(a.GetInstanceID(), b.GetInstanceID()));

    static float Next(System.Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>Records each enter call as the pair of collider ids, lowest first.</summary>
    sealed class PairRecorder : Behaviour
    {
        public static readonly List<(int, int)> Enters = new();

        /// <summary>
        /// Relies on the object having one collider of this kind, as both tests set up.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Enters.Add(Key(GetComponent<Collider>()!, other));
        protected override void OnCollisionEnter(Collision collision) => Enters.Add(Key(GetComponent<Collider>()!, collision.collider));
        protected override void OnTriggerEnter2D(Collider2D other) => Enters.Add(Key(GetComponent<Collider2D>()!, other));
        protected override void OnCollisionEnter2D(Collision2D collision) => Enters.Add(Key(GetComponent<Collider2D>()!, collision.collider));
    }
}
