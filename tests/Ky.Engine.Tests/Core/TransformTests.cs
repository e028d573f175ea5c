/*
 * Checks the transform hierarchy: how local values combine into world values, what reparenting
 * keeps or changes, how siblings are ordered and looked up, and how rotations survive a trip
 * through Euler angles. Each test builds its own small tree of GameObjects and reads the results
 * straight back, without stepping a frame. The reparenting test that involves an inactive object
 * also uses the Calls list to see which enable and disable callbacks ran.
 */
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Core;

public sealed class TransformTests : EngineFixture
{
    /// <summary>
    /// Rotations and scaled offsets leave small float errors, so positions count as equal within
    /// 1e-4 units.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValuesComposeParentsPositionRotationAndScale()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(0, 0, 1);

        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0,
        // 0), then moved by the parent's 10 to x = 12.
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        Near(Vector3.right, child.forward);
        Near(Vector3.zero, child.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // TransformDirection applies rotation only and keeps length 1; TransformVector below also
        // applies the scale of 2. Neither adds the parent's position.
        Near(Vector3.right, parent.TransformDirection(Vector3.forward));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.forward));
    }

    [Fact]
    public void MovingAParentMovesTheCachedWorldPositionOfItsChildren()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        var grandchild = new GameObject("g").transform;
        child.SetParent(parent);
        grandchild.SetParent(child);
        grandchild.localPosition = new Vector3(0, 1, 0);
        // Reading the position before the moves matters: it gives a cached value the chance to go
        // stale, so the later checks fail if a change does not reach descendants two levels down.
        Near(new Vector3(0, 1, 0), grandchild.position);

        parent.position = new Vector3(5, 0, 0);
        Near(new Vector3(5, 1, 0), grandchild.position);
        child.localPosition = new Vector3(0, 0, 2);
        Near(new Vector3(5, 1, 2), grandchild.position);
    }

    [Fact]
    public void SetParentKeepsTheWorldPlacementOrTheLocalOne()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(1, 1, 1);
        parent.localScale = new Vector3(2, 2, 2);
        var kept = new GameObject("kept").transform;
        kept.position = new Vector3(3, 3, 3);
        var local = new GameObject("local").transform;
        local.position = new Vector3(3, 3, 3);

        kept.SetParent(parent, worldPositionStays: true);
        local.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(3, 3, 3), kept.position);
        // Staying in place means solving for new local values: (3 - 1) / 2 = 1 for position and 1
        // / 2 = 0.5 for scale.
        Near(new Vector3(1, 1, 1), kept.localPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), kept.localScale);
        Near(new Vector3(3, 3, 3), local.localPosition);
        // The local position is kept at 3, so the world position becomes 1 + 2 * 3 = 7.
        Near(new Vector3(7, 7, 7), local.position);
    }

    [Fact]
    public void ReparentingIntoOwnSubtreeIsRefused()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // Either call would make a its own ancestor, and a walk up the parents would never end.
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
        Assert.Throws<ArgumentException>(() => a.SetParent(a));
    }

    [Fact]
    public void SiblingOrderCanBeChangedAndFindFollowsNamesThroughInactiveChildren()
    {
        var root = new GameObject("root").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var name in names)
            new GameObject(name).transform.SetParent(root);
        var c = root.GetChild(2);
        c.SetAsFirstSibling();
        // The order is now c, a, b, so child 1 is a; index 99 is past the end and is clamped to
        // the last place, giving c, b, a.
        root.GetChild(1).SetSiblingIndex(99);
        c.gameObject.SetActive(false);

        Assert.Equal(["c", "b", "a"], root.Select(t => t.name));
        Assert.Equal(0, c.GetSiblingIndex());
        Assert.Same(c, root.Find("c"));
        Assert.Null(root.Find("c/d"));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
    }

    [Fact]
    public void ReparentingUnderAnInactiveObjectDisablesAndBackEnables()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var item = new GameObject("item");
        item.AddComponent<SilentProbe>();
        // Drops anything recorded during setup, so that the assertion sees only the callbacks
        // caused by the two reparentings.
        Calls.Clear();

        item.transform.SetParent(off.transform);
        item.transform.SetParent(null);

        // The item's own active flag is not touched; only the state of its ancestors changes, and
        // that alone triggers the callbacks.
        Assert.Equal(["item.OnDisable", "item.OnEnable"], Calls);
        Assert.Contains(item, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 350, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        // Different angle triples can describe one orientation, so the test compares rotations, to
        // within 0.01 degrees, and not the angles themselves.
        var back = Quaternion.Euler(t.eulerAngles);
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), back) < 0.01f);
    }
}
