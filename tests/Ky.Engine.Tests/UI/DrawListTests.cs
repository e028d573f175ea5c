/*
 * Checks what a canvas's draw list contains after an update: the order of its items, their
 * geometry, texture, material and colour, and the effect of modifiers, custom graphics and
 * failures. The tests build a tree, run Host.Step() (or Canvas.ForceUpdateCanvases) and then read
 * GetDrawList, so changes have to be made before the step that should show them. The private
 * graphics and the modifier at the end supply meshes with known vertex counts, colours or errors.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class DrawListTests : UIFixture
{
    /// <summary>
    /// Lists the graphics' names in draw order, so one comparison checks both membership and order,
    /// with the first name drawn at the bottom.
    /// </summary>
    static string[] Names(Canvas canvas) => canvas.GetDrawList().Select(item => item.graphic.name).ToArray();

    [Fact]
    public void GraphicsDrawDepthFirstWithLaterSiblingsOnTop()
    {
        var canvas = NewCanvas();
        var back = NewGraphic<Image>("back", canvas, Vector2.zero, new Vector2(100, 100));
        NewGraphic<Image>("back.child", back, Vector2.zero, new Vector2(10, 10));
        var front = NewGraphic<Image>("front", canvas, Vector2.zero, new Vector2(100, 100));
        // A rectangle without a graphic adds no item and uses up no depth, yet the walk still goes
        // through it to the raw image below. That is why the depths run 0 to 3 without a gap.
        var plain = NewRect("plain", front, Vector2.zero, new Vector2(10, 10));
        NewGraphic<RawImage>("front.plain.raw", plain, Vector2.zero, new Vector2(5, 5));

        Host.Step();

        Assert.Equal(["back", "back.child", "front", "front.plain.raw"], Names(canvas));
        Assert.Equal([0, 1, 2, 3], canvas.GetDrawList().Select(item => item.graphic.depth));

        // Reordering takes the whole subtree along: back.child follows its parent to the end of
        // the list.
        back.transform.SetAsLastSibling();
        Host.Step();

        Assert.Equal(["front", "front.plain.raw", "back", "back.child"], Names(canvas));
    }

    [Fact]
    public void InactiveObjectsAndDisabledGraphicsAreNotDrawn()
    {
        var canvas = NewCanvas();
        var hidden = NewGraphic<Image>("hidden", canvas, Vector2.zero, new Vector2(10, 10));
        NewGraphic<Image>("hidden.child", hidden, Vector2.zero, new Vector2(10, 10));
        var disabled = NewGraphic<Image>("disabled", canvas, Vector2.zero, new Vector2(10, 10));
        NewGraphic<Image>("shown", canvas, Vector2.zero, new Vector2(10, 10));

        // Deactivating the object also hides its child, although the child itself was not touched.
        // Disabling, by contrast, is done on the graphic component alone.
        hidden.gameObject.SetActive(false);
        disabled.enabled = false;
        Host.Step();

        Assert.Equal(["shown"], Names(canvas));
        // A graphic that is left out of the list reports depth -1, which cannot be mistaken for
        // the first item's 0.
        Assert.Equal(-1, disabled.depth);

        hidden.gameObject.SetActive(true);
        Host.Step();

        Assert.Equal(["hidden", "hidden.child", "shown"], Names(canvas));
    }

    [Fact]
    public void NestedCanvasesDrawInlineUnlessTheyOverrideSorting()
    {
        var canvas = NewCanvas();
        NewGraphic<Image>("a", canvas, Vector2.zero, new Vector2(10, 10));
        var popup = NewRect("popup", canvas, Vector2.zero, new Vector2(100, 100)).gameObject.AddComponent<Canvas>();
        NewGraphic<Image>("popup.a", popup, Vector2.zero, new Vector2(10, 10));
        var under = NewRect("under", canvas, Vector2.zero, new Vector2(100, 100)).gameObject.AddComponent<Canvas>();
        NewGraphic<Image>("under.a", under, Vector2.zero, new Vector2(10, 10));
        NewGraphic<Image>("b", canvas, Vector2.zero, new Vector2(10, 10));

        Host.Step();

        // Without an override, a nested canvas draws at its place among its siblings and its items
        // belong to the root's list.
        Assert.Equal(["a", "popup.a", "under.a", "b"], Names(canvas));
        Assert.False(popup.isRootCanvas);
        Assert.Same(canvas, popup.rootCanvas);
        Assert.Empty(popup.GetDrawList());

        popup.overrideSorting = true;
        popup.sortingOrder = 5;
        under.overrideSorting = true;
        under.sortingOrder = -1;
        Host.Step();

        // The override regroups items inside the same root list. Order -1 comes before the root's
        // own graphics and 5 comes after them, so "b" now precedes "popup.a" although it is a
        // later sibling.
        Assert.Equal(["under.a", "a", "b", "popup.a"], Names(canvas));
    }

    [Fact]
    public void RootCanvasesComeInSortingOrder()
    {
        var top = NewCanvas("top", sortingOrder: 10);
        var bottom = NewCanvas("bottom", sortingOrder: -3);
        var middle = NewCanvas("middle");
        var alsoMiddle = NewCanvas("alsoMiddle");

        Host.Step();

        // Sorted by order, -3 first and 10 last. The two canvases created without an order tie
        // between them and keep their order of creation.
        Assert.Equal([bottom, middle, alsoMiddle, top], Canvas.GetRootCanvases());

        top.sortingOrder = -10;
        middle.enabled = false;
        Host.Step();

        // With -10, top now sorts before bottom's -3, and the disabled canvas drops out of the
        // roots altogether.
        Assert.Equal([top, bottom, alsoMiddle], Canvas.GetRootCanvases());
        Assert.Empty(middle.GetDrawList());
    }

    [Fact]
    public void ItemsHoldScreenPixelsTextureMaterialAndColour()
    {
        var canvas = NewCanvas();
        canvas.scaleFactor = 2f;
        var panel = NewRect("panel", canvas, new Vector2(100, 50), new Vector2(200, 100));
        var image = NewGraphic<Image>("image", panel, new Vector2(10, 20), new Vector2(30, 40));
        image.color = new Color(1, 0, 0, 0.5f);
        var sprite = NewSprite(new Rect(32, 16, 64, 32));
        image.sprite = sprite;
        var raw = NewGraphic<RawImage>("raw", canvas, Vector2.zero, new Vector2(10, 10));
        var material = new Material(Shader.Find("UI/Custom")!);
        raw.material = material;

        Host.Step();

        var items = canvas.GetDrawList();
        var item = items[0];
        // Positions add up through the parents and are then scaled by 2: x is (100 + 10) * 2 =
        // 220, y is (50 + 20) * 2 = 140, and the size 30 by 40 becomes 60 by 80.
        AssertRect(new Rect(220, 140, 60, 80), Bounds(item));
        Assert.Same(sprite.texture, item.texture);
        Assert.Same(image.defaultMaterial, item.material);
        Assert.Equal("UI/Default", item.material.shader.name);
        Assert.Equal(new Color(1, 0, 0, 0.5f), item.color);
        // The item keeps the colour as floats, while the vertices hold bytes: alpha 0.5 * 255 =
        // 127.5 is rounded up to 128.
        Assert.All(item.vertices.ToArray(), v => Assert.Equal(new Color32(255, 0, 0, 128), v.color));
        // The sprite's pixel rectangle divided by the texture size. Its x runs from 32 to 96 and
        // its y from 16 to 48, which gives 0.25 to 0.75 both ways on a 128 by 64 texture. The
        // corners go bottom left, top left, top right, bottom right.
        Assert.Equal([new Vector2(0.25f, 0.25f), new Vector2(0.25f, 0.75f), new Vector2(0.75f, 0.75f), new Vector2(0.75f, 0.25f)],
            item.vertices.ToArray().Select(v => v.uv0));
        // Two triangles that share the diagonal between corners 0 and 2.
        Assert.Equal([0, 1, 2, 2, 3, 0], item.indices.ToArray());
        Assert.Null(item.clipRect);
        Assert.Null(items[1].texture);
        Assert.Same(material, items[1].material);
    }

    [Fact]
    public void AWorldSpaceCanvasHoldsWorldPositions()
    {
        var canvas = NewCanvas();
        canvas.renderMode = RenderMode.WorldSpace;
        var rect = (RectTransform)canvas.transform;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(4, 2);
        rect.position = new Vector3(10, 0, 5);
        rect.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var image = NewRect("image", canvas, Vector2.zero, new Vector2(2, 2)).gameObject.AddComponent<Image>();

        Host.Step();

        var positions = canvas.GetDrawList()[0].vertices.ToArray().Select(v => v.position).ToArray();
        // The 4 by 2 canvas at scale 0.5 covers 2 by 1 world units around its centred pivot at
        // (10, 0, 5), so its lower left corner is (9, -0.5, 5). The 2 by 2 image starts there and
        // measures 1 by 1 in the world, which puts its opposite corner at (10, 0.5, 5).
        Assert.Equal(new Vector3(9, -0.5f, 5), positions[0]);
        Assert.Equal(new Vector3(10, 0.5f, 5), positions[2]);
        Assert.Same(canvas, image.canvas);
    }

    [Fact]
    public void AMeshModifierEditsTheBuiltMesh()
    {
        var canvas = NewCanvas();
        var image = NewGraphic<Image>("image", canvas, Vector2.zero, new Vector2(10, 10));
        var fade = image.gameObject.AddComponent<TopFade>();

        Host.Step();
        var colors = canvas.GetDrawList()[0].vertices.ToArray().Select(v => v.color.a).ToArray();

        // Corners 1 and 2 are the top pair of the quad, so only they lose their alpha.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, colors);
        Assert.Equal(6, fade.IndicesSeen);

        fade.enabled = false;
        // Asks for the mesh to be built again, this time with the modifier disabled. The alpha is
        // back at 255 because the rebuild does not start from the faded vertices.
        image.SetVerticesDirty();
        Host.Step();

        Assert.All(canvas.GetDrawList()[0].vertices.ToArray(), v => Assert.Equal(255, v.color.a));
    }

    [Fact]
    public void ACustomGraphicBuildsItsOwnMesh()
    {
        var canvas = NewCanvas();
        var frame = NewGraphic<HoleFrame>("guide", canvas, Vector2.zero, new Vector2(300, 300));
        frame.hole = new Rect(100, 100, 100, 100);

        Host.Step();

        var item = canvas.GetDrawList()[0];
        // Four quads around the hole, with 4 vertices and 6 indices each.
        Assert.Equal(16, item.vertices.Length);
        Assert.Equal(24, item.indices.Length);
        AssertRect(new Rect(0, 0, 300, 300), Bounds(item));
    }

    [Fact]
    public void AFailingMeshIsLoggedAndDrawnEmpty()
    {
        var canvas = NewCanvas();
        NewGraphic<Broken>("broken", canvas, Vector2.zero, new Vector2(10, 10));
        NewGraphic<Image>("fine", canvas, Vector2.zero, new Vector2(10, 10));

        Host.Step();

        var items = canvas.GetDrawList();
        // The failing graphic keeps its place in the list, but the vertex it added before throwing
        // is dropped. The graphic after it is still built in the same step.
        Assert.Equal(0, items[0].vertices.Length);
        Assert.Equal(4, items[1].vertices.Length);
        Assert.Contains(Logged, line => line.Contains("mesh trouble"));
    }

    [Fact]
    public void AGraphicOnAPlainObjectGetsARectangle()
    {
        var canvas = NewCanvas();
        var go = new GameObject("plain");
        go.transform.SetParent(canvas.transform, false);

        // The object was made and parented without a rectangle being asked for. Adding the image
        // must leave it with a RectTransform, which is why the transform is read through go again
        // afterwards.
        var image = go.AddComponent<Image>();

        Assert.IsType<RectTransform>(go.transform);
        Assert.Same(go.transform, image.rectTransform);
        Assert.IsType<RectTransform>(new GameObject("canvas").AddComponent<Canvas>().transform);
    }

    [Fact]
    public void TheDrawListIsBuiltByForceUpdateCanvasesToo()
    {
        var canvas = NewCanvas();
        NewGraphic<Image>("image", canvas, Vector2.zero, new Vector2(10, 10));

        // There is no Host.Step() here: the forced update alone has to fill the list.
        Canvas.ForceUpdateCanvases();

        Assert.Single(canvas.GetDrawList());
    }

    /// <summary>
    /// Makes the vertices above local y 0 transparent and counts the indices it was handed, which
    /// shows that a modifier receives the finished mesh.
    /// </summary>
    sealed class TopFade : Behaviour, IMeshModifier
    {
        public int IndicesSeen;

        public void ModifyMesh(VertexHelper vh)
        {
            var vertex = new CanvasVertex();
            for (var i = 0; i < vh.currentVertCount; i++)
            {
                // The vertex is filled by ref, changed and then stored back with SetUIVertex. One
                // local serves the whole loop.
                vh.PopulateUIVertex(ref vertex, i);
                if (vertex.position.y > 0)
                {
                    vertex.color.a = 0;
                    vh.SetUIVertex(vertex, i);
                }
            }
            // Starts from zero on each call, so the count describes the latest mesh and does not
            // add up over rebuilds.
            IndicesSeen = 0;
            for (var i = 0; i < vh.currentIndexCount; i++)
                IndicesSeen += vh.GetIndex(i) >= 0 ? 1 : 0;
        }
    }

    /// <summary>A frame around a hole, as a guide overlay that leaves one button visible.</summary>
    sealed class HoleFrame : Graphic
    {
        public Rect hole;

        /// <summary>
        /// Covers the rectangle except for the hole with four quads that do not overlap. The bottom
        /// and top strips take the full width, and the left and right ones only the hole's height.
        /// For a 300 by 300 rectangle with the hole at (100, 100, 100, 100), the strips are 300 by
        /// 100 and the side pieces 100 by 100.
        /// </summary>
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            var r = rectTransform.rect;
            // One texture corner per vertex, in the order in which Quad lists its positions:
            // bottom left, top left, top right, bottom right.
            Span<Vector2> uv = [Vector2.zero, Vector2.up, Vector2.one, Vector2.right];
            Quad(vh, r.xMin, r.yMin, r.xMax, hole.yMin, uv);
            Quad(vh, r.xMin, hole.yMax, r.xMax, r.yMax, uv);
            Quad(vh, r.xMin, hole.yMin, hole.xMin, hole.yMax, uv);
            Quad(vh, hole.xMax, hole.yMin, r.xMax, hole.yMax, uv);
        }

        void Quad(VertexHelper vh, float x0, float y0, float x1, float y1, ReadOnlySpan<Vector2> uv) =>
            vh.AddQuad([new Vector3(x0, y0, 0), new Vector3(x0, y1, 0), new Vector3(x1, y1, 0), new Vector3(x1, y0, 0)], color, uv);
    }

    sealed class Broken : Graphic
    {
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            // Leaves a half-built mesh behind before the exception, so the test can tell a
            // discarded mesh from one that was never started.
            vh.AddVert(Vector3.zero, Color.white, Vector2.zero);
            throw new InvalidOperationException("mesh trouble");
        }
    }
}
