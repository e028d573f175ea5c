/*
 * Checks the geometry that Image and RawImage hand to their canvas: vertex and index counts,
 * bounds, texture coordinates and covered area. A test builds a canvas holding a single graphic,
 * sets properties on it, runs Host.Step so the canvas brings its draw list up to date, and then
 * reads that one item through Drawn. NewImage puts the rectangle's lower-left corner at (100,
 * 100), which is why expected positions start from 100 and not from 0. The size tests around
 * SetNativeSize work differently, because they read the rectangle right after the call.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Tests.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class ImageTests : UIFixture
{
    (Canvas Canvas, Image Image) NewImage(Vector2 size)
    {
        var canvas = NewCanvas();
        return (canvas, NewGraphic<Image>("image", canvas, new Vector2(100, 100), size));
    }

    /// <summary>
    /// Index 0 is the graphic under test only because these canvases hold one graphic; a test that
    /// adds a second has to pick its item another way.
    /// </summary>
    static CanvasDrawItem Drawn(Canvas canvas) => canvas.GetDrawList()[0];

    /// <summary>
    /// Reduces vertex coordinates to the grid lines they lie on. Rounding to three decimals merges
    /// values that differ by float noise, and sorting makes the result independent of vertex order,
    /// so a sliced mesh can be compared with a short ascending list.
    /// </summary>
    static float[] Distinct(IEnumerable<float> values) => values.Select(v => MathF.Round(v, 3)).Distinct().Order().ToArray();

    [Fact]
    public void ASimpleImageIsOneQuadOverItsRectangle()
    {
        var (canvas, image) = NewImage(new Vector2(200, 80));
        image.sprite = NewSprite(new Rect(0, 0, 64, 64));

        Host.Step();

        var item = Drawn(canvas);
        Assert.Equal(4, item.vertices.Length);
        Assert.Equal(6, item.indices.Length);
        AssertRect(new Rect(100, 100, 200, 80), Bounds(item));
    }

    /// <summary>
    /// The square sprite has ratio 1, so in a 200 × 80 rectangle the height limits it to 80 × 80.
    /// The free 120 units of width are split by the pivot: with x = 0.5, 60 go to the left, giving
    /// x = 160.
    /// </summary>
    [Fact]
    public void PreserveAspectFitsTheSpriteRatioAroundThePivot()
    {
        var (canvas, image) = NewImage(new Vector2(200, 80));
        image.sprite = NewSprite(new Rect(0, 0, 64, 64));
        image.preserveAspect = true;
        image.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // Changing the pivot moves the rectangle relative to its position, so the position becomes
        // the centre, (100 + 200 / 2, 100 + 80 / 2), to keep the rectangle at (100, 100).
        image.rectTransform.anchoredPosition = new Vector2(200, 140);

        Host.Step();

        AssertRect(new Rect(160, 100, 80, 80), Bounds(Drawn(canvas)));
    }

    /// <summary>
    /// Nine quads of 4 vertices and 6 indices make 36 and 54; without the centre quad, eight make
    /// 32 and 48.
    /// </summary>
    public static TheoryData<bool, int, int> SlicedCounts => new()
    {
        { true, 36, 54 },
        { false, 32, 48 },
    };

    [Theory]
    [MemberData(nameof(SlicedCounts))]
    public void ASlicedImageIsNineQuadsWithTheCentreOnlyWhenFilled(bool fillCenter, int vertices, int indices)
    {
        var (canvas, image) = NewImage(new Vector2(200, 100));
        // The border is ordered left, bottom, right, top, as the expected grid lines below show.
        image.sprite = NewSprite(new Rect(0, 0, 64, 32), new Vector4(10, 4, 6, 8));
        image.type = Image.Type.Sliced;
        image.fillCenter = fillCenter;

        Host.Step();

        var item = Drawn(canvas);
        Assert.Equal(vertices, item.vertices.Length);
        Assert.Equal(indices, item.indices.Length);
        var positions = Positions(item);
        // Border widths stay fixed while the middle stretches: 100 + 10 = 110 on the left and 300
        // - 6 = 294 on the right. Vertically, 100 + 4 = 104 and 200 - 8 = 192.
        Assert.Equal([100f, 110f, 294f, 300f], Distinct(positions.Select(p => p.x)));
        Assert.Equal([100f, 104f, 192f, 200f], Distinct(positions.Select(p => p.y)));
        var uvs = item.vertices.ToArray().Select(v => v.uv0).ToArray();
        // The sprite covers u 0..0.5 and v 0..0.5 of the 128 × 64 texture; borders in texture pixels.
        Assert.Equal([0f, MathF.Round(10f / 128, 3), MathF.Round(58f / 128, 3), 0.5f], Distinct(uvs.Select(uv => uv.x)));
        // The inner lines in the texture are measured from the sprite's edges: 64 - 6 = 58 across
        // and 32 - 8 = 24 up. The expected values are rounded like those Distinct returns,
        // otherwise 10 / 128 = 0.078125 would not match 0.078.
        Assert.Equal([0f, MathF.Round(4f / 64, 3), MathF.Round(24f / 64, 3), 0.5f], Distinct(uvs.Select(uv => uv.y)));
    }

    /// <summary>
    /// Left and right borders need 10 + 6 = 16 units but only 8 exist, so both are scaled by 8 / 16
    /// to 5 and 3. The two inner lines then meet at 105, which leaves three distinct x values
    /// instead of four.
    /// </summary>
    [Fact]
    public void SlicedBordersShrinkTogetherInARectangleSmallerThanThem()
    {
        var (canvas, image) = NewImage(new Vector2(8, 100));
        image.sprite = NewSprite(new Rect(0, 0, 64, 32), new Vector4(10, 4, 6, 8));
        image.type = Image.Type.Sliced;

        Host.Step();

        Assert.Equal([100f, 105f, 108f], Distinct(Positions(Drawn(canvas)).Select(p => p.x)));
    }

    /// <summary>
    /// A sprite with 200 pixels per unit on a canvas whose reference is 100 gives a ratio of 2.
    /// Borders are divided by it, so 10 and 6 become 5 and 3, and the inner lines lie at 105 and
    /// 297.
    /// </summary>
    [Fact]
    public void SlicedBordersFollowTheSpritePixelsPerUnitAgainstTheCanvasReference()
    {
        var (canvas, image) = NewImage(new Vector2(200, 100));
        image.sprite = NewSprite(new Rect(0, 0, 64, 32), new Vector4(10, 4, 6, 8), pixelsPerUnit: 200f);
        image.type = Image.Type.Sliced;

        Host.Step();

        Assert.Equal(2f, image.pixelsPerUnit);
        Assert.Equal([100f, 105f, 297f, 300f], Distinct(Positions(Drawn(canvas)).Select(p => p.x)));
    }

    /// <summary>
    /// The origin is passed as an int because fillOrigin is one property whose meaning depends on
    /// the fill method. For a quarter fill from the right of a 200-wide image, 50 units remain,
    /// starting at 300 - 50 = 250.
    /// </summary>
    public static TheoryData<Image.FillMethod, int, float, Rect> LinearFills => new()
    {
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.25f, new Rect(100, 100, 50, 100) },
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f, new Rect(250, 100, 50, 100) },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.5f, new Rect(100, 100, 200, 50) },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.5f, new Rect(100, 150, 200, 50) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void ALinearFillDrawsThePartFromItsOrigin(Image.FillMethod method, int origin, float amount, Rect expected)
    {
        var (canvas, image) = NewImage(new Vector2(200, 100));
        image.sprite = NewSprite(new Rect(0, 0, 64, 32));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;

        Host.Step();

        var item = Drawn(canvas);
        Assert.Equal(4, item.vertices.Length);
        AssertRect(expected, Bounds(item));
        // The texture coordinates must be cut by the same fraction as the rectangle, or the sprite
        // would be squeezed into the filled part. The whole sprite spans 0.5 in both directions,
        // so a width of 50 out of 200 has to span 0.125.
        var uvs = item.vertices.ToArray().Select(v => v.uv0).ToArray();
        var uvWidth = uvs.Max(uv => uv.x) - uvs.Min(uv => uv.x);
        var uvHeight = uvs.Max(uv => uv.y) - uvs.Min(uv => uv.y);
        Assert.Equal(0.5f * expected.width / 200f, uvWidth, 4);
        Assert.Equal(0.5f * expected.height / 100f, uvHeight, 4);
    }

    /// <summary>
    /// One quad is emitted for each quadrant the sweep touches, even partly, so an amount of 0.125
    /// still takes 4 vertices and 0.875 takes four quads, or 16.
    /// </summary>
    public static TheoryData<int, bool, float, int, Rect> RadialFills => new()
    {
        // origin, clockwise, amount -> vertices, bounds of what is drawn (image at 100, 100, 200 × 100)
        { (int)Image.Origin360.Bottom, true, 1f, 16, new Rect(100, 100, 200, 100) },
        { (int)Image.Origin360.Bottom, true, 0.25f, 4, new Rect(100, 100, 100, 50) },
        { (int)Image.Origin360.Bottom, false, 0.25f, 4, new Rect(200, 100, 100, 50) },
        { (int)Image.Origin360.Top, true, 0.5f, 8, new Rect(200, 100, 100, 100) },
        { (int)Image.Origin360.Right, true, 0.125f, 4, new Rect(200, 100, 100, 50) },
        // Three quarters from the left, clockwise: the two upper quadrants and the lower right.
        { (int)Image.Origin360.Left, true, 0.75f, 12, new Rect(100, 100, 200, 100) },
        // From the bottom, more than three quarters round: the start quadrant is entered twice.
        { (int)Image.Origin360.Bottom, true, 0.875f, 16, new Rect(100, 100, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(RadialFills))]
    public void ARadialFillSweepsAroundTheCentre(int origin, bool clockwise, float amount, int vertices, Rect bounds)
    {
        var (canvas, image) = NewImage(new Vector2(200, 100));
        // No sprite is assigned: only positions are checked here, and the image is drawn without
        // one.
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;

        Host.Step();

        var item = Drawn(canvas);
        Assert.Equal(vertices, item.vertices.Length);
        Assert.Equal(vertices / 4 * 6, item.indices.Length);
        AssertRect(bounds, Bounds(item));
        // Bounds alone cannot tell a partly filled quadrant from a full one. At 0.125 the bounds
        // are the full 100 × 50 quadrant, but the covered area has to be 0.125 × 20000 = 2500,
        // half of it.
        Assert.Equal(amount * 200f * 100f, Area(item), 1);
    }

    /// <summary>
    /// The setter clamps to 0..1, so -3 reads back as 0 and 7 as 1. An empty fill keeps its item in
    /// the draw list with no vertices, which is why Drawn can still index it.
    /// </summary>
    [Fact]
    public void AnEmptyFillDrawsNothing()
    {
        var (canvas, image) = NewImage(new Vector2(200, 100));
        image.type = Image.Type.Filled;
        image.fillAmount = -3f;

        Host.Step();

        Assert.Equal(0f, image.fillAmount);
        Assert.Equal(0, Drawn(canvas).vertices.Length);
        image.fillAmount = 7f;
        Assert.Equal(1f, image.fillAmount);
    }

    /// <summary>
    /// The size is the sprite's pixels times the reference divided by the sprite's pixels per unit,
    /// for example 64 × 100 / 200 = 32.
    /// </summary>
    public static TheoryData<float, float, Vector2> NativeSizes => new()
    {
        // sprite pixels per unit, canvas reference pixels per unit -> size
        { 100f, 100f, new Vector2(64, 32) },
        { 200f, 100f, new Vector2(32, 16) },
        { 50f, 100f, new Vector2(128, 64) },
        { 100f, 50f, new Vector2(32, 16) },
    };

    [Theory]
    [MemberData(nameof(NativeSizes))]
    public void SetNativeSizeTakesTheSpritePixelsInCanvasUnits(float spritePixels, float referencePixels, Vector2 expected)
    {
        var (canvas, image) = NewImage(new Vector2(10, 10));
        canvas.referencePixelsPerUnit = referencePixels;
        // Stretched anchors would make sizeDelta an offset from the parent's size. They are set
        // here so the test can see SetNativeSize bring anchorMax back to anchorMin, after which
        // sizeDelta is the size itself.
        image.rectTransform.anchorMax = Vector2.one;
        image.sprite = NewSprite(new Rect(0, 0, 64, 32), pixelsPerUnit: spritePixels);

        image.SetNativeSize();

        Assert.Equal(expected, image.rectTransform.sizeDelta);
        Assert.Equal(image.rectTransform.anchorMin, image.rectTransform.anchorMax);
        Assert.Equal(expected.x, image.preferredWidth);
        Assert.Equal(expected.y, image.preferredHeight);
    }

    [Fact]
    public void AnOverrideSpriteIsDrawnInsteadWhileSet()
    {
        var (canvas, image) = NewImage(new Vector2(10, 10));
        // Both sprites have the same rectangle, so the texture is what tells which of them was
        // drawn.
        var normal = NewSprite(new Rect(0, 0, 8, 8));
        var pressed = NewSprite(new Rect(0, 0, 8, 8));
        image.sprite = normal;
        Host.Step();
        Assert.Same(normal.texture, Drawn(canvas).texture);

        image.overrideSprite = pressed;
        Host.Step();

        Assert.Same(pressed, image.overrideSprite);
        Assert.Same(pressed.texture, Drawn(canvas).texture);
        // Clearing the override brings the normal sprite back without assigning it again, so the
        // override must not replace the stored sprite.
        image.overrideSprite = null;
        Host.Step();
        Assert.Same(normal.texture, Drawn(canvas).texture);
    }

    [Fact]
    public void ARawImageDrawsItsTexturePart()
    {
        var canvas = NewCanvas();
        var raw = NewGraphic<RawImage>("raw", canvas, Vector2.zero, new Vector2(10, 10));
        var texture = new Texture2D(200, 100);
        raw.texture = texture;
        // Half the width and half the height of a 200 × 100 texture is 100 × 50, the native size
        // expected below.
        raw.uvRect = new Rect(0.5f, 0, 0.5f, 0.5f);

        raw.SetNativeSize();
        Host.Step();

        var item = Drawn(canvas);
        Assert.Same(texture, item.texture);
        Assert.Equal(new Vector2(100, 50), raw.rectTransform.sizeDelta);
        // Vertex 0 is the lower-left corner and vertex 2 the opposite one, so these two fix the
        // whole texture rectangle.
        Approx.Equal(new Vector2(0.5f, 0), item.vertices[0].uv0);
        Approx.Equal(new Vector2(1, 0.5f), item.vertices[2].uv0);
    }

    /// <summary>
    /// Sums triangle areas as half the absolute cross product of two edges, so winding does not
    /// matter and collapsed triangles add 0. Overlapping triangles count twice, which makes double
    /// drawing show up as too large an area.
    /// </summary>
    static float Area(CanvasDrawItem item)
    {
        var area = 0f;
        var v = item.vertices;
        var i = item.indices;
        for (var t = 0; t < i.Length; t += 3)
        {
            Vector2 a = v[i[t]].position, b = v[i[t + 1]].position, c = v[i[t + 2]].position;
            area += MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) / 2f;
        }
        return area;
    }
}
