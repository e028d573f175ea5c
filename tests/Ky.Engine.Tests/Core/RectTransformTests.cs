/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a rect
 * and a local position inside its parent, and how later changes spread down the tree. Layout tests
 * hang children under an 800 by 600 Screen made through NewRect and compare the numbers.
 * Change-tracking tests start from PlacedPair, a settled parent and child, and use Set to write
 * one named property back with a nudge of zero or a tiny amount. Set and the Setters list must
 * name the same properties.
 */
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Core;

public sealed class RectTransformTests : EngineFixture
{
    /// <summary>
    /// Passing typeof(RectTransform) to the constructor makes it the object's transform, which is
    /// what lets the cast succeed.
    /// </summary>
    static RectTransform NewRect(string name, RectTransform? parent = null)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        // Keeps the local layout values instead of adjusting them to hold the old world position,
        // so the child starts from its defaults.
        if (parent is not null)
            rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    /// <summary>
    /// With no parent to stretch in, its size is the size delta alone. The pivot is in the middle,
    /// so it spans -400 to 400 and -300 to 300 in its own space.
    /// </summary>
    static RectTransform Screen()
    {
        var screen = NewRect("screen");
        screen.sizeDelta = new Vector2(800, 600);
        return screen;
    }

    /// <summary>
    /// The size is the parent's size times the anchor span, plus sizeDelta, and the rect starts at
    /// minus pivot times size. Stretching over 800 with a delta of -20 gives 780, starting at -390.
    /// The local position is the anchor point plus the anchored position: for the lower left
    /// corner, -400 + 10 = -390 and -300 + 20 = -280.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector3> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect, localPosition
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.zero, new(100, 50), new Rect(-50, -25, 100, 50), Vector3.zero },
        { Vector2.zero, Vector2.one, new(0.5f, 0.5f), Vector2.zero, Vector2.zero, new Rect(-400, -300, 800, 600), Vector3.zero },
        { Vector2.zero, Vector2.one, new(0.5f, 0.5f), Vector2.zero, new(-20, -20), new Rect(-390, -290, 780, 580), Vector3.zero },
        { Vector2.zero, Vector2.zero, Vector2.zero, new(10, 20), new(100, 50), new Rect(0, 0, 100, 50), new Vector3(-390, -280, 0) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), new Rect(-100, -50, 100, 50), new Vector3(390, 290, 0) },
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.zero, new(0, 80), new Rect(-400, -80, 800, 80), new Vector3(0, 300, 0) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotAndSizeResolveWithinTheParent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect expectedRect, Vector3 expectedLocal)
    {
        var child = NewRect("child", Screen());
        child.anchorMin = anchorMin;
        child.anchorMax = anchorMax;
        child.pivot = pivot;
        child.anchoredPosition = anchored;
        child.sizeDelta = sizeDelta;

        Assert.Equal(expectedRect, child.rect);
        Assert.Equal(expectedLocal, child.localPosition);
    }

    [Fact]
    public void AStretchedChildFollowsItsParentsSize()
    {
        var screen = Screen();
        var panel = NewRect("panel", screen);
        panel.anchorMin = Vector2.zero;
        panel.anchorMax = Vector2.one;
        panel.sizeDelta = Vector2.zero;
        var corner = NewRect("corner", panel);
        corner.anchorMin = corner.anchorMax = Vector2.one;
        corner.sizeDelta = new Vector2(10, 10);

        // Just the root is resized after the children are set up. The panel must take the new
        // size, and the corner two levels down must move to the panel's new upper right, half of
        // 1000 by 500.
        screen.sizeDelta = new Vector2(1000, 500);

        Assert.Equal(new Rect(-500, -250, 1000, 500), panel.rect);
        Assert.Equal(new Vector3(500, 250, 0), corner.localPosition);
    }

    [Fact]
    public void OffsetsAreTheCornersRelativeToTheAnchors()
    {
        var child = NewRect("child", Screen());
        child.anchorMin = Vector2.zero;
        child.anchorMax = Vector2.one;
        // The min offset pushes the lower left corner inwards and the max offset the upper right
        // one. The width is 800 - 10 - 30 = 760 and the height 600 - 20 - 40 = 540, and setting
        // the second must leave the first alone.
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);

        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        Assert.Equal(760f, child.rect.width);
        Assert.Equal(540f, child.rect.height);
    }

    [Fact]
    public void WorldCornersGoClockwiseFromTheLowerLeft()
    {
        var screen = Screen();
        screen.position = new Vector3(400, 300, 0);
        var child = NewRect("child", screen);
        child.sizeDelta = new Vector2(100, 50);
        // The caller supplies the array of four, filled as lower left, upper left, upper right,
        // lower right. The centre is at (400, 300), so x runs from 350 to 450 and y from 275 to
        // 325.
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);

        Assert.Equal([new Vector3(350, 275, 0), new Vector3(350, 325, 0), new Vector3(450, 325, 0), new Vector3(450, 275, 0)], corners);
    }

    [Fact]
    public void SettingThePositionUpdatesTheAnchoredPosition()
    {
        var child = NewRect("child", Screen());
        child.anchorMin = child.anchorMax = Vector2.zero;
        // The anchor is the parent's lower left corner at (-400, -300), so a local (-300, -200)
        // lies (100, 100) away from it; z passes through unchanged.
        child.localPosition = new Vector3(-300, -200, 5);
        Assert.Equal(new Vector2(100, 100), child.anchoredPosition);
        Assert.Equal(new Vector3(100, 100, 5), child.anchoredPosition3D);

        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 250);
        Assert.Equal(250f, child.rect.width);
    }

    /// <summary>
    /// These strings drive the two theories below and have to match the cases in Set, which throws
    /// on a name it does not know.
    /// </summary>
    public static TheoryData<string> Setters => ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "anchoredPosition3D", "sizeDelta", "offsetMin", "offsetMax", "SetSizeWithCurrentAnchors"];

    [Theory]
    [MemberData(nameof(Setters))]
    public void SettingAValueToWhatItIsLeavesTheTreePlaced(string setter)
    {
        var (parent, child) = PlacedPair();

        // A nudge of zero still runs the setter, with the value just read, so this exercises the
        // setter's own check for a real change.
        Set(parent, setter, nudge: 0f);

        Assert.Equal(new Rect(-50, -25, 100, 50), parent.rect);
        Assert.False(parent.hasChanged || child.hasChanged, $"{setter}: setting the value it had marked the tree changed");
        Assert.False(parent.IsDirty || child.IsDirty, $"{setter}: setting the value it had placed the tree again");
    }

    [Theory]
    [MemberData(nameof(Setters))]
    public void ASmallChangeStillPlacesTheTreeAgain(string setter)
    {
        var (parent, child) = PlacedPair();
        var before = child.localToWorldMatrix;

        Set(parent, setter, nudge: 1e-4f);

        Assert.True(parent.hasChanged && child.hasChanged, $"{setter}: a change below the approximate == went unseen");
        // Checked before the matrix is read again, since reading it is what settles a dirty
        // transform.
        Assert.True(child.IsDirty);
        Assert.NotEqual(before, child.localToWorldMatrix);
    }

    // A parent of 100 x 50 around its centre, with a child whose anchors stretch so that every value moves it; both read and settled.
    static (RectTransform Parent, RectTransform Child) PlacedPair()
    {
        var parent = NewRect("parent", Screen());
        parent.sizeDelta = new Vector2(100, 50);
        var child = NewRect("child", parent);
        (child.anchorMin, child.anchorMax) = (new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f));
        // Reading the world matrix makes the pending placement happen; without it the pair would
        // still be dirty from the setup.
        _ = child.localToWorldMatrix;
        // Cleared last, because the setup above has itself marked both as changed.
        parent.hasChanged = child.hasChanged = false;
        return (parent, child);
    }

    /// <summary>
    /// Reads the named property, adds the nudge and writes it back. anchoredPosition3D is nudged
    /// along z alone, since the anchoredPosition case already covers x and y.
    /// </summary>
    static void Set(RectTransform rect, string setter, float nudge)
    {
        var by = new Vector2(nudge, nudge);
        switch (setter)
        {
            case "anchorMin": rect.anchorMin += by; break;
            case "anchorMax": rect.anchorMax += by; break;
            case "pivot": rect.pivot += by; break;
            case "anchoredPosition": rect.anchoredPosition += by; break;
            case "anchoredPosition3D": rect.anchoredPosition3D += new Vector3(0f, 0f, nudge); break;
            case "sizeDelta": rect.sizeDelta += by; break;
            case "offsetMin": rect.offsetMin += by; break;
            case "offsetMax": rect.offsetMax += by; break;
            case "SetSizeWithCurrentAnchors": rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rect.rect.height + nudge); break;
            // Without this a mistyped name would set nothing, and the test for unchanged values
            // would pass without testing anything.
            default: throw new ArgumentOutOfRangeException(nameof(setter), setter, "Not a setter of the rectangle.");
        }
    }
}
