/*
 * Checks which canvas a graphic belongs to and which draw list holds it while canvases are nested,
 * disabled, reparented or lose objects. The tests build a small tree with the fixture's helpers
 * and change it. The canvas property is read straight after a change, while draw lists are read
 * only after Host.Step() has rebuilt them. The last test covers the scale settings, which need no
 * step.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class CanvasTreeTests : UIFixture
{
    [Fact]
    public void AGraphicBelongsToTheNearestEnabledCanvasAbove()
    {
        var root = NewCanvas();
        var nested = NewRect("nested", root, Vector2.zero, new Vector2(100, 100)).gameObject.AddComponent<Canvas>();
        var image = NewGraphic<Image>("image", nested, Vector2.zero, new Vector2(10, 10));
        Assert.Same(nested, image.canvas);

        nested.enabled = false;
        Assert.Same(root, image.canvas);

        image.transform.SetParent(null, false);
        Assert.Null(image.canvas);
    }

    [Fact]
    public void ACanvasBelowADisabledOneBecomesARoot()
    {
        var outer = NewCanvas("outer");
        var inner = NewRect("inner", outer, Vector2.zero, new Vector2(100, 100)).gameObject.AddComponent<Canvas>();
        NewGraphic<Image>("image", inner, Vector2.zero, new Vector2(10, 10));
        Host.Step();
        // While outer is enabled, the nested canvas's image goes into the list of the root, and
        // inner's own list stays empty.
        Assert.Single(outer.GetDrawList());
        Assert.Empty(inner.GetDrawList());

        outer.enabled = false;
        Host.Step();

        Assert.True(inner.isRootCanvas);
        Assert.Same(inner, inner.rootCanvas);
        Assert.Equal([inner], Canvas.GetRootCanvases());
        Assert.Single(inner.GetDrawList());
        // Becoming a root also resizes the rectangle: inner was created 100 by 100 and now fills
        // the 1280 by 720 screen.
        Assert.Equal(new Vector2(1280, 720), ((RectTransform)inner.transform).rect.size);
    }

    [Fact]
    public void AGraphicMovedToAnotherCanvasIsDrawnThereOnly()
    {
        var left = NewCanvas("left");
        var right = NewCanvas("right");
        var image = NewGraphic<Image>("image", left, Vector2.zero, new Vector2(10, 10));
        Host.Step();
        var item = left.GetDrawList()[0];

        image.transform.SetParent(right.transform, false);
        Host.Step();

        Assert.Empty(left.GetDrawList());
        // The very same item object turns up in the other list, so moving a graphic keeps its item
        // instead of building a new one.
        Assert.Same(item, right.GetDrawList()[0]);
    }

    [Fact]
    public void DestroyedGraphicsLeaveTheList()
    {
        var canvas = NewCanvas();
        var doomed = NewGraphic<Image>("doomed", canvas, Vector2.zero, new Vector2(10, 10));
        NewGraphic<Image>("kept", canvas, Vector2.zero, new Vector2(10, 10));
        Host.Step();

        Object.Destroy(doomed.gameObject);
        Host.Step();
        Host.Step();

        Assert.Equal(["kept"], canvas.GetDrawList().Select(item => item.graphic.name));
    }

    [Fact]
    public void InvalidScaleFactorsAreRefused()
    {
        var canvas = NewCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();

        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.scaleFactor = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.referencePixelsPerUnit = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.scaleFactor = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.referenceResolution = new Vector2(0, 100));
        // Unlike the setters above, this one clamps instead of throwing: 4 becomes 1.
        scaler.matchWidthOrHeight = 4f;
        Assert.Equal(1f, scaler.matchWidthOrHeight);
    }
}
