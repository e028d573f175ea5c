/*
 * Checks three counters on Transform: a node's Version, the TreeVersion of the tree it stands in,
 * and the static HierarchyVersion. The tests record a counter, make a change and compare only for
 * equal or different, so they do not depend on how far a counter moves.
 */
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.UI;

/// <summary>The transform counters that the layout pass and the draw lists rely on to skip what did not change.</summary>
public sealed class ChangeTrackingTests : EngineFixture
{
    static Transform NewNode(string name, Transform? parent = null)
    {
        var node = new GameObject(name).transform;
        if (parent is not null)
            node.SetParent(parent, false);
        return node;
    }

    [Fact]
    public void ANodesVersionChangesWithItAndWithEveryNodeAboveIt()
    {
        var root = NewNode("root");
        var child = NewNode("child", root);
        // Reading the world position refreshes the child before its version is recorded. The
        // second read below does the same after the parent's move, so the scale change has to move
        // the version of a refreshed node again.
        _ = child.position;
        var seen = child.Version;

        root.localPosition = new Vector3(1, 0, 0);
        var afterParentMoved = child.Version;
        _ = child.position;
        child.localScale = new Vector3(2, 2, 2);

        Assert.NotEqual(seen, afterParentMoved);
        Assert.NotEqual(afterParentMoved, child.Version);
    }

    [Fact]
    public void ARefreshedNodeKeepsItsVersionUntilSomethingChanges()
    {
        var root = NewNode("root");
        var child = NewNode("child", root);
        _ = child.position;
        var seen = child.Version;

        // Reading world values of the parent or the child is no change, so it must leave the
        // version alone.
        _ = root.position;
        _ = child.localToWorldMatrix;

        Assert.Equal(seen, child.Version);
    }

    /// <summary>
    /// These names select the cases of the switch below. "deactivate" is handled by the default
    /// branch, so a new name without its own case would run as a deactivation.
    /// </summary>
    public static TheoryData<string> StructureChanges => new()
    {
        "add", "remove", "reorder", "deactivate",
    };

    [Theory]
    [MemberData(nameof(StructureChanges))]
    public void AStructureChangeMovesItsOwnTreesVersionOnly(string change)
    {
        var tree = NewNode("tree");
        var a = NewNode("a", tree);
        var b = NewNode("b", tree);
        var other = NewNode("other");
        var otherChild = NewNode("otherChild", other);
        var (treeVersion, otherVersion, global) = (tree.TreeVersion, other.TreeVersion, Transform.HierarchyVersion);

        switch (change)
        {
            case "add":
                // The new node goes below b, two levels under the root, which shows that a deep
                // change reaches the root's counter.
                NewNode("c", b);
                break;
            case "remove":
                b.SetParent(null);
                break;
            case "reorder":
                a.SetAsLastSibling();
                break;
            default:
                a.gameObject.SetActive(false);
                break;
        }

        Assert.NotEqual(treeVersion, tree.TreeVersion);
        Assert.Equal(otherVersion, other.TreeVersion);
        Assert.NotEqual(global, Transform.HierarchyVersion);
        Assert.Same(other, otherChild.RootRaw);
    }

    [Fact]
    public void MovingASubtreeChangesBothTrees()
    {
        var from = NewNode("from");
        var to = NewNode("to");
        var moved = NewNode("moved", from);
        var (fromVersion, toVersion) = (from.TreeVersion, to.TreeVersion);

        // The old tree loses a node and the new one gains it, so both counters have to move.
        moved.SetParent(to);

        Assert.NotEqual(fromVersion, from.TreeVersion);
        Assert.NotEqual(toVersion, to.TreeVersion);
    }
}
