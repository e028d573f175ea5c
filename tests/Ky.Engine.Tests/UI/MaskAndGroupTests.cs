/*
 * Checks what the components above a graphic do to its drawing and its hit tests: masks clip it,
 * canvas groups scale its alpha or let points through, and a nested canvas that overrides sorting
 * shields it from what lies above. The drawing tests build a small tree, call Host.Step to bring
 * the draw list up to date, then read clip rectangles, colours and versions from its items.
 * Raycast tests ask the graphic itself, and a changed setting counts there without another step.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class MaskAndGroupTests : UIFixture
{
    /// <summary>
    /// Single throws unless exactly one item matches, so a graphic's name must be unique within its
    /// canvas, and a lookup also proves that the graphic is in the draw list.
    /// </summary>
    static CanvasDrawItem Item(Canvas canvas, string name) => canvas.GetDrawList().Single(item => item.graphic.name == name);

    [Fact]
    public void NestedMasksClipToTheIntersectionOfTheirRectangles()
    {
        var canvas = NewCanvas();
        var outer = NewGraphic<Image>("outer", canvas, new Vector2(100, 100), new Vector2(400, 300));
        outer.gameObject.AddComponent<Mask>();
        var inner = NewRect("inner", outer, new Vector2(300, 200), new Vector2(300, 300));
        inner.gameObject.AddComponent<RectMask2D>();
        NewGraphic<Image>("a", outer, Vector2.zero, new Vector2(10, 10));
        NewGraphic<Image>("b", inner, Vector2.zero, new Vector2(10, 10));
        NewGraphic<Image>("free", canvas, Vector2.zero, new Vector2(10, 10));

        Host.Step();

        // A mask clips what is below it and not its own graphic, so outer has no clip. The inner
        // mask starts at (100 + 300, 100 + 200) = (400, 300) and would reach (700, 600), but outer
        // ends at (500, 400), which leaves 100 × 100 for b.
        Assert.Null(Item(canvas, "outer").clipRect);
        Assert.Equal(new Rect(100, 100, 400, 300), Item(canvas, "a").clipRect);
        Assert.Equal(new Rect(400, 300, 100, 100), Item(canvas, "b").clipRect);
        Assert.Null(Item(canvas, "free").clipRect);
    }

    [Fact]
    public void ClipRectanglesFollowTheMaskAsItMovesAndScales()
    {
        var canvas = NewCanvas();
        var viewport = NewRect("viewport", canvas, new Vector2(100, 100), new Vector2(200, 200));
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = NewRect("content", viewport, Vector2.zero, new Vector2(200, 1000));
        NewGraphic<Image>("row", content, new Vector2(0, 900), new Vector2(200, 100));
        Host.Step();
        // The item is fetched once and read again after the next step, so the test also relies on
        // the canvas updating the same item in place. Its version must be copied now, before it
        // changes.
        var row = Item(canvas, "row");
        var version = row.version;

        viewport.anchoredPosition = new Vector2(150, 100);
        canvas.scaleFactor = 2f;
        Host.Step();

        // The scale applies to positions and sizes alike: the viewport's (150, 100) becomes (300,
        // 200) and its 200 becomes 400. The row sits at y = 100 + 900 = 1000, so it is drawn at
        // 2000, far outside the clip, and still keeps its item.
        Assert.Equal(new Rect(300, 200, 400, 400), row.clipRect);
        Assert.NotEqual(version, row.version);
        AssertRect(new Rect(300, 2000, 400, 200), Bounds(row));
    }

    [Fact]
    public void MasksDoNotCrossANestedCanvasThatOverridesSorting()
    {
        var canvas = NewCanvas();
        var viewport = NewRect("viewport", canvas, new Vector2(100, 100), new Vector2(200, 200));
        viewport.gameObject.AddComponent<RectMask2D>();
        var popup = NewRect("popup", viewport, Vector2.zero, new Vector2(50, 50)).gameObject.AddComponent<Canvas>();
        NewGraphic<Image>("inside", popup, Vector2.zero, new Vector2(10, 10));
        Host.Step();
        Assert.NotNull(Item(canvas, "inside").clipRect);

        // Until now the popup is an ordinary nested canvas and the viewport clips through it.
        // Overriding the sorting stops that, though its graphics are still listed by the root
        // canvas, where the lookup below finds them.
        popup.overrideSorting = true;
        Host.Step();

        Assert.Null(Item(canvas, "inside").clipRect);
    }

    [Fact]
    public void AMaskWithoutItsGraphicShownStillClips()
    {
        var canvas = NewCanvas();
        var frame = NewGraphic<Image>("frame", canvas, new Vector2(10, 10), new Vector2(100, 100));
        var mask = frame.gameObject.AddComponent<Mask>();
        NewGraphic<Image>("child", frame, Vector2.zero, new Vector2(500, 500));

        // Hiding the mask's graphic takes the frame out of the draw list only; its rectangle goes
        // on clipping the child.
        mask.showMaskGraphic = false;
        Host.Step();

        Assert.Equal(["child"], canvas.GetDrawList().Select(item => item.graphic.name));
        Assert.Equal(new Rect(10, 10, 100, 100), canvas.GetDrawList()[0].clipRect);

        // The flag counts only while the mask is enabled: showMaskGraphic is still false here, yet
        // the frame is drawn again and the child loses its clip.
        mask.enabled = false;
        Host.Step();

        Assert.Equal(["frame", "child"], canvas.GetDrawList().Select(item => item.graphic.name));
        Assert.Null(Item(canvas, "child").clipRect);
    }

    [Fact]
    public void AMaskWithoutAGraphicDoesNotClip()
    {
        var canvas = NewCanvas();
        var plain = NewRect("plain", canvas, new Vector2(10, 10), new Vector2(100, 100));
        // Mask takes effect through a graphic on its own object, which a bare rectangle lacks.
        // RectMask2D has no such need, as the tests that put it on plain rectangles show.
        plain.gameObject.AddComponent<Mask>();
        NewGraphic<Image>("child", plain, Vector2.zero, new Vector2(500, 500));

        Host.Step();

        Assert.Null(Item(canvas, "child").clipRect);
    }

    [Fact]
    public void MasksThatDoNotOverlapLeaveAnEmptyClip()
    {
        var canvas = NewCanvas();
        var left = NewRect("left", canvas, Vector2.zero, new Vector2(100, 100));
        left.gameObject.AddComponent<RectMask2D>();
        var away = NewRect("away", left, new Vector2(300, 0), new Vector2(100, 100));
        away.gameObject.AddComponent<RectMask2D>();
        NewGraphic<Image>("lost", away, Vector2.zero, new Vector2(10, 10));

        Host.Step();

        // The masks cover x from 0 to 100 and from 300 to 400, so nothing is left of the
        // intersection. The clip must still be present with zero area, because null means
        // unclipped and would show the graphic in full.
        var clip = Item(canvas, "lost").clipRect!.Value;
        Assert.Equal(0f, clip.width * clip.height);
    }

    /// <summary>
    /// The factors multiply: 0.5 × 0.5 × 0.8 = 0.2, and 0.2 × 255 = 51. An inner group that ignores
    /// its parents drops the outer factor but keeps its own, so the same alphas give 0.5 × 0.8 =
    /// 0.4, or 102. A graphic faded to 0 keeps its item.
    /// </summary>
    public static TheoryData<float, float, bool, byte, float> Alphas => new()
    {
        // outer alpha, inner alpha, inner ignores parents -> vertex alpha, item alpha (graphic alpha 0.8)
        { 1f, 1f, false, 204, 0.8f },
        { 0.5f, 1f, false, 102, 0.4f },
        { 0.5f, 0.5f, false, 51, 0.2f },
        { 0.5f, 0.5f, true, 102, 0.4f },
        { 0f, 1f, false, 0, 0f },
        { 0f, 1f, true, 204, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Alphas))]
    public void CanvasGroupsMultiplyTheAlphaOfEverythingBelow(float outerAlpha, float innerAlpha, bool ignoreParents, byte vertexAlpha, float itemAlpha)
    {
        var canvas = NewCanvas();
        var outer = NewRect("outer", canvas, Vector2.zero, new Vector2(100, 100)).gameObject.AddComponent<CanvasGroup>();
        var inner = NewRect("inner", outer, Vector2.zero, new Vector2(100, 100)).gameObject.AddComponent<CanvasGroup>();
        var image = NewGraphic<Image>("image", inner, Vector2.zero, new Vector2(10, 10));
        image.color = new Color(1, 1, 1, 0.8f);
        outer.alpha = outerAlpha;
        inner.alpha = innerAlpha;
        inner.ignoreParentGroups = ignoreParents;

        Host.Step();

        var item = Item(canvas, "image");
        Assert.Equal(itemAlpha, item.color.a, 4);
        Assert.All(item.vertices.ToArray(), v => Assert.Equal(vertexAlpha, v.color.a));
    }

    [Fact]
    public void ChangingAGroupsAlphaRefillsOnlyTheItemsBelowIt()
    {
        var canvas = NewCanvas();
        var group = NewRect("group", canvas, Vector2.zero, new Vector2(100, 100)).gameObject.AddComponent<CanvasGroup>();
        NewGraphic<Image>("below", group, Vector2.zero, new Vector2(10, 10));
        NewGraphic<Image>("beside", canvas, Vector2.zero, new Vector2(10, 10));
        Host.Step();
        var below = Item(canvas, "below");
        var beside = Item(canvas, "beside");
        // Versions are copied before the change because the items are updated in place; comparing
        // an item with itself later would show nothing.
        var (belowVersion, besideVersion) = (below.version, beside.version);

        group.alpha = 0.25f;
        Host.Step();

        Assert.NotEqual(belowVersion, below.version);
        Assert.Equal(besideVersion, beside.version);
        // 0.25 × 255 = 63.75, which rounds to 64. Disabling the group below brings back the full
        // 255, so a disabled group no longer counts.
        Assert.Equal(64, below.vertices[0].color.a);

        group.enabled = false;
        Host.Step();

        Assert.Equal(255, below.vertices[0].color.a);
    }

    [Fact]
    public void RaycastsHitInsideTheRectangleOfAnActiveTarget()
    {
        var canvas = NewCanvas();
        canvas.scaleFactor = 2f;
        var image = NewGraphic<Image>("image", canvas, new Vector2(100, 100), new Vector2(50, 50));
        Host.Step();

        // Scaled by 2, the image covers 200 to 300 on both axes. The corner (200, 200) belongs to
        // it, while 199 and 301 fall just outside.
        Assert.True(image.Raycast(new Vector2(250, 250)));
        Assert.True(image.Raycast(new Vector2(200, 200)));
        Assert.False(image.Raycast(new Vector2(199, 250)));
        Assert.False(image.Raycast(new Vector2(250, 301)));

        image.raycastTarget = false;
        Assert.False(image.Raycast(new Vector2(250, 250)));
        // Restored first, so that the last assertion can fail the hit only through the disabled
        // component.
        image.raycastTarget = true;
        image.enabled = false;
        Assert.False(image.Raycast(new Vector2(250, 250)));
    }

    [Fact]
    public void ARotatedGraphicIsHitWhereItIsDrawn()
    {
        var canvas = NewCanvas();
        var image = NewGraphic<Image>("image", canvas, new Vector2(100, 100), new Vector2(100, 20));
        // The image turns about its lower left corner at (100, 100): its width of 100 now runs up
        // and its height of 20 runs left, covering x 80 to 100 and y 100 to 200. The second point
        // lies in the unrotated rectangle only.
        image.rectTransform.localRotation = Quaternion.Euler(0, 0, 90);

        Assert.True(image.Raycast(new Vector2(90, 150)));
        Assert.False(image.Raycast(new Vector2(150, 110)));
    }

    [Fact]
    public void GroupsThatDoNotBlockRaycastsLetPointsThrough()
    {
        var canvas = NewCanvas();
        var outer = NewRect("outer", canvas, Vector2.zero, new Vector2(500, 500)).gameObject.AddComponent<CanvasGroup>();
        var inner = NewRect("inner", outer, Vector2.zero, new Vector2(500, 500)).gameObject.AddComponent<CanvasGroup>();
        var image = NewGraphic<Image>("image", inner, Vector2.zero, new Vector2(100, 100));
        var point = new Vector2(50, 50);

        outer.blocksRaycasts = false;
        Assert.False(image.Raycast(point));

        // The walk up ends at a group that ignores its parents, so the outer group's refusal is no
        // longer reached and the inner group alone decides.
        inner.ignoreParentGroups = true;
        Assert.True(image.Raycast(point));

        inner.blocksRaycasts = false;
        Assert.False(image.Raycast(point));

        // A disabled group loses its ignoreParentGroups along with its say, so the walk reaches
        // the outer group again, which still refuses. Only when that one is disabled too does the
        // point hit.
        inner.enabled = false;
        Assert.False(image.Raycast(point));
        outer.enabled = false;
        Assert.True(image.Raycast(point));
    }

    [Fact]
    public void MasksAboveRejectPointsOutsideThem()
    {
        var canvas = NewCanvas();
        var viewport = NewRect("viewport", canvas, new Vector2(0, 0), new Vector2(100, 100));
        viewport.gameObject.AddComponent<RectMask2D>();
        var row = NewGraphic<Image>("row", viewport, new Vector2(0, 50), new Vector2(100, 100));

        // The row spans y 50 to 150 but the viewport ends at 100, so 125 is inside the row and is
        // refused by the mask alone.
        Assert.True(row.Raycast(new Vector2(50, 75)));
        Assert.False(row.Raycast(new Vector2(50, 125)));
    }

    [Fact]
    public void HitFiltersOnTheObjectDecide()
    {
        var canvas = NewCanvas();
        var guide = NewGraphic<Image>("guide", canvas, Vector2.zero, new Vector2(300, 300));
        var hole = guide.gameObject.AddComponent<HoleFilter>();
        hole.hole = new Rect(100, 100, 100, 100);

        Assert.True(guide.Raycast(new Vector2(50, 50)));
        Assert.False(guide.Raycast(new Vector2(150, 150)));

        hole.enabled = false;
        Assert.True(guide.Raycast(new Vector2(150, 150)));
    }

    [Fact]
    public void ANestedCanvasThatOverridesSortingEndsTheWalkUp()
    {
        var canvas = NewCanvas();
        var group = NewRect("group", canvas, Vector2.zero, new Vector2(500, 500)).gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var popup = NewRect("popup", group, Vector2.zero, new Vector2(500, 500)).gameObject.AddComponent<Canvas>();
        var image = NewGraphic<Image>("image", popup, Vector2.zero, new Vector2(100, 100));
        // The group above the popup refuses the point first, which shows that a nested canvas does
        // not end the walk by itself.
        Assert.False(image.Raycast(new Vector2(50, 50)));

        popup.overrideSorting = true;

        Assert.True(image.Raycast(new Vector2(50, 50)));
    }

    /// <summary>Lets points through a hole, as a tutorial overlay lets the player press the one button below it.</summary>
    sealed class HoleFilter : Behaviour, ICanvasRaycastFilter
    {
        /// <summary>
        /// In screen pixels, like the point it is compared with, and not in the graphic's own
        /// units. The two agree in the test because the guide starts at the origin of an unscaled
        /// canvas.
        /// </summary>
        public Rect hole;

        /// <summary>
        /// False rejects the hit, so the graphic is missed inside the hole and hit around it.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint) => !hole.Contains(screenPoint);
    }
}
