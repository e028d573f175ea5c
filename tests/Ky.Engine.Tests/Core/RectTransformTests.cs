using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Core;

public sealed class RectTransformTests : EngineFixture
{
    static RectTransform NewRect(string name, RectTransform? parent = null)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        if (parent is not null)
            rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    static RectTransform Screen()
    {
        var screen = NewRect("screen");
        screen.sizeDelta = new Vector2(800, 600);
        return screen;
    }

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
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);

        Assert.Equal([new Vector3(350, 275, 0), new Vector3(350, 325, 0), new Vector3(450, 325, 0), new Vector3(450, 275, 0)], corners);
    }

    [Fact]
    public void SettingThePositionUpdatesTheAnchoredPosition()
    {
        var child = NewRect("child", Screen());
        child.anchorMin = child.anchorMax = Vector2.zero;
        child.localPosition = new Vector3(-300, -200, 5);
        Assert.Equal(new Vector2(100, 100), child.anchoredPosition);
        Assert.Equal(new Vector3(100, 100, 5), child.anchoredPosition3D);

        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 250);
        Assert.Equal(250f, child.rect.width);
    }
}
