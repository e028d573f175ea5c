/*
 * Checks Rect as a position plus a size: the edges, corners and centre derived from them, what
 * stays fixed when one of these is set, and how points and other rectangles are tested against it.
 * Most cases start from x 1 to 5 and y 2 to 8, so the expected values can be followed by hand.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class RectTests
{
    [Fact]
    public void DerivedEdgesAndCorners()
    {
        var r = new Rect(1f, 2f, 4f, 6f);
        Assert.Equal(1f, r.xMin);
        Assert.Equal(2f, r.yMin);
        Assert.Equal(5f, r.xMax);
        Assert.Equal(8f, r.yMax);
        Assert.Equal(new Vector2(1f, 2f), r.position);
        Assert.Equal(new Vector2(4f, 6f), r.size);
        Assert.Equal(new Vector2(3f, 5f), r.center);
        Assert.Equal(new Vector2(1f, 2f), r.min);
        Assert.Equal(new Vector2(5f, 8f), r.max);
    }

    [Fact]
    public void ConstructorsAgree()
    {
        var expected = new Rect(1f, 2f, 4f, 6f);
        Assert.Equal(expected, new Rect(new Vector2(1f, 2f), new Vector2(4f, 6f)));
        Assert.Equal(expected, Rect.MinMaxRect(1f, 2f, 5f, 8f));
        Assert.Equal(new Rect(0f, 0f, 0f, 0f), Rect.zero);
    }

    [Fact]
    public void SettingAMinEdgeKeepsTheMaxEdge()
    {
        var r = new Rect(1f, 2f, 4f, 6f);
        // Setting a min edge changes position and size together: xMin = 0 widens 4 to 5, and yMin
        // = 5 shrinks the height from 6 to 3.
        r.xMin = 0f;
        r.yMin = 5f;
        Assert.Equal(Rect.MinMaxRect(0f, 5f, 5f, 8f), r);

        r.min = new Vector2(2f, 3f);
        Assert.Equal(Rect.MinMaxRect(2f, 3f, 5f, 8f), r);
    }

    [Fact]
    public void SettingAMaxEdgeKeepsTheMinEdge()
    {
        var r = new Rect(1f, 2f, 4f, 6f);
        // Just the size changes here: the width becomes 10 - 1 = 9 and the height 3 - 2 = 1.
        r.xMax = 10f;
        r.yMax = 3f;
        Assert.Equal(Rect.MinMaxRect(1f, 2f, 10f, 3f), r);

        r.max = new Vector2(2f, 2.5f);
        Assert.Equal(Rect.MinMaxRect(1f, 2f, 2f, 2.5f), r);
    }

    [Fact]
    public void MovingKeepsTheSize()
    {
        var r = new Rect(1f, 2f, 4f, 6f);
        // Centring on the origin moves the position to minus half the size, (-2, -3).
        r.center = Vector2.zero;
        Assert.Equal(new Rect(-2f, -3f, 4f, 6f), r);
        r.position = new Vector2(10f, 10f);
        Assert.Equal(new Rect(10f, 10f, 4f, 6f), r);
        r.size = new Vector2(1f, 1f);
        Assert.Equal(new Rect(10f, 10f, 1f, 1f), r);
    }

    /// <summary>
    /// The range is half-open, so a point on the border between two adjoining rectangles belongs to
    /// one of them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(0.999f, 0.999f, true)]
    [InlineData(0.5f, -0.001f, false)]
    [InlineData(-0.001f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, true)]
    public void ContainsIncludesMinEdgesAndExcludesMaxEdges(float px, float py, bool inside)
    {
        var unit = new Rect(0f, 0f, 1f, 1f);
        Assert.Equal(inside, unit.Contains(new Vector2(px, py)));
        // The z of 99 must be ignored.
        Assert.Equal(inside, unit.Contains(new Vector3(px, py, 99f)));
    }

    /// <summary>
    /// This rectangle runs from 1 back to 0. The point lies between its edges but is below xMin, so
    /// it counts as outside.
    /// </summary>
    [Fact]
    public void NegativeSizeContainsNothing() =>
        Assert.False(new Rect(1f, 1f, -1f, -1f).Contains(new Vector2(0.5f, 0.5f)));

    /// <summary>
    /// Rectangles that merely touch, such as one starting at x = 1, share no area and do not
    /// overlap. The last case spans x -0.5 to 0.1 and y 0.9 to 5.9, so a corner of 0.1 by 0.1 is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 1f, true)]
    [InlineData(1f, 0f, 1f, 1f, false)]
    [InlineData(0f, 1f, 1f, 1f, false)]
    [InlineData(-1f, -1f, 3f, 3f, true)]
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, true)]
    [InlineData(2f, 2f, 1f, 1f, false)]
    [InlineData(-0.5f, 0.9f, 0.6f, 5f, true)]
    public void OverlapsNeedsSharedArea(float x, float y, float w, float h, bool overlaps)
    {
        var unit = new Rect(0f, 0f, 1f, 1f);
        var other = new Rect(x, y, w, h);
        Assert.Equal(overlaps, unit.Overlaps(other));
        // The answer must not depend on which rectangle asks.
        Assert.Equal(overlaps, other.Overlaps(unit));
    }

    [Fact]
    public void EqualityIsExact()
    {
        var a = new Rect(1f, 2f, 3f, 4f);
        Assert.True(a == new Rect(1f, 2f, 3f, 4f));
        // Near 4 this sum is about two float steps up, so a comparison with a tolerance would miss
        // the difference.
        Assert.True(a != new Rect(1f, 2f, 3f, 4f + 1e-6f));
        Assert.Equal(a.GetHashCode(), new Rect(1f, 2f, 3f, 4f).GetHashCode());
    }

    [Fact]
    public void ToStringUsesInvariantCulture()
    {
        Assert.Equal("(x:0.00, y:0.00, width:1.00, height:1.00)", InvariantText.UnderCommaCulture(() => new Rect(0f, 0f, 1f, 1f).ToString()));
        // The format applies to each number, so 3.26 is rounded to 3.3.
        Assert.Equal("(x:-1.5, y:2.0, width:3.3, height:0.0)", InvariantText.UnderCommaCulture(() => new Rect(-1.5f, 2f, 3.26f, 0f).ToString("F1")));
    }
}
