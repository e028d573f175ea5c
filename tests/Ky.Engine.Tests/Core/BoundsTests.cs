/*
 * Tests an axis-aligned box held as a centre and a size: its derived corners, growth, point and
 * box queries, ray entry, equality and text. Each test builds its own boxes and shares no state.
 * Most boxes are two units wide around the origin, so their faces lie at -1 and 1 and the expected
 * numbers can be read off directly.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class BoundsTests
{
    [Fact]
    public void CornersFollowCentreAndSize()
    {
        var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        Assert.Equal(new Vector3(1f, 2f, 3f), b.extents);
        Assert.Equal(new Vector3(0f, 0f, 0f), b.min);
        Assert.Equal(new Vector3(2f, 4f, 6f), b.max);

        // Setting one corner must leave the other in place, so centre and size both change: x now
        // runs from -2 to 2, which makes its size 4.
        b.min = new Vector3(-2f, 0f, 0f);
        Assert.Equal(new Vector3(2f, 4f, 6f), b.max);
        Assert.Equal(new Vector3(4f, 4f, 6f), b.size);
        b.max = new Vector3(0f, 1f, 1f);
        Assert.Equal(new Vector3(-2f, 0f, 0f), b.min);
        Assert.Equal(new Vector3(-1f, 0.5f, 0.5f), b.center);
    }

    [Fact]
    public void EncapsulateGrowsJustEnough()
    {
        // A box of zero size still counts as the point at its centre, so the origin stays inside.
        // The point stretches it to (0, -1, 0) and (2, 0, 0); the second box spans z 4 to 6 and
        // adds the rest.
        var b = new Bounds(Vector3.zero, Vector3.zero);
        b.Encapsulate(new Vector3(2f, -1f, 0f));
        b.Encapsulate(new Bounds(new Vector3(0f, 0f, 5f), Vector3.one * 2f));
        Assert.Equal(new Vector3(-1f, -1f, 0f), b.min);
        Assert.Equal(new Vector3(2f, 1f, 6f), b.max);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)] // a corner counts
    [InlineData(1.01f, 0f, 0f, false)]
    [InlineData(0f, -1.01f, 0f, false)]
    public void ContainsCountsTheFaces(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, new Bounds(Vector3.zero, Vector3.one * 2f).Contains(new Vector3(x, y, z)));

    [Theory]
    [InlineData(1.5f, 0f, 0f, true)]
    [InlineData(2f, 0f, 0f, true)] // touching faces
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(0f, 0f, -2.5f, false)]
    public void IntersectsCountsTouching(float x, float y, float z, bool expected)
    {
        var a = new Bounds(Vector3.zero, Vector3.one * 2f);
        // Both boxes reach 1 from their centres, so they touch at a distance of exactly 2. The
        // check runs both ways because the answer must not depend on which box asks.
        var b = new Bounds(new Vector3(x, y, z), Vector3.one * 2f);
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void ClosestPointClampsToTheBox()
    {
        var b = new Bounds(Vector3.zero, Vector3.one * 2f);
        Assert.Equal(new Vector3(1f, 0.5f, -1f), b.ClosestPoint(new Vector3(5f, 0.5f, -3f)));
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), b.ClosestPoint(new Vector3(0.2f, 0.3f, 0.4f)));
    }

    /// <summary>
    /// From x = -5 the near face at -1 is 4 away. From the centre that same face lies 1 behind the
    /// origin, which gives -1 and still counts as a hit.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4f)]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 4f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, true, -1f)] // from inside: the entry lies behind
    [InlineData(-5f, 2f, 0f, 1f, 0f, 0f, false, 0f)] // parallel, beside the box
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, false, 0f)] // pointing away
    public void IntersectRayAnswersTheEntryDistance(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float distance)
    {
        var b = new Bounds(Vector3.zero, Vector3.one * 2f);
        Assert.Equal(hit, b.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var d));
        // On a miss the distance is left unchecked, so the 0 in those rows promises nothing.
        if (hit)
            Assert.Equal(distance, d, 5);
    }

    [Fact]
    public void EqualityIsExactAndTextIsInvariant()
    {
        var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 2f));
        Assert.True(b == new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 2f)));
        Assert.True(b != new Bounds(new Vector3(1f, 2f, 3.0001f), new Vector3(2f, 2f, 2f)));
        Assert.Equal("Center: (1.00, 2.00, 3.00), Extents: (1.00, 1.00, 1.00)", InvariantText.UnderCommaCulture(b.ToString));
    }
}
