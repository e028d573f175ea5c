/*
 * Tests the small geometry types that the dungeon code builds on: points, rectangles, the
 * direction tables and a set helper. Points compare by their coordinates, which is what lets pools
 * and sets find an equal point that is another object. Rectangles count their right and bottom
 * edges as inside. The order of the direction tables is part of their contract, because ByPass
 * judges neighbours by their place in the ring.
 */
using Ky.Engine.Core;
using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

public sealed class GeometryTests
{
    [Fact]
    public void PointsAreEqualByCoordinatesAndAbsentSafe()
    {
        Vector2Int? none = null;
        Vector2Int? alsoNone = null;
        Assert.True(new Vector2Int(2, 3) == new Vector2Int(2, 3));
        Assert.False(new Vector2Int(2, 3) != new Vector2Int(2, 3));
        Assert.True(new Vector2Int(2, 3) != new Vector2Int(3, 2));
        Assert.True(none == alsoNone);
        // Null equals only null and is not taken for the point (0, 0).
        Assert.False(none == new Vector2Int());
        Assert.False(new Vector2Int() == none);
        Assert.True(new Vector2Int(1, 1).Equals((object)new Vector2Int(1, 1)));
        Assert.False(new Vector2Int(1, 1).Equals("(1, 1)"));
        Assert.False(new Vector2Int().Equals(null));
        Assert.Equal(new Vector2Int(0, 0), new Vector2Int());
    }

    /// <summary>
    /// For (3, 5), 3 * 397 is 1191, and 5 ^ 1191 is 1186. A large x wraps around instead of
    /// throwing, hence the unchecked case.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 397)]
    [InlineData(3, 5, 5 ^ 1191)]
    [InlineData(int.MaxValue, 0, unchecked(int.MaxValue * 397))]
    [InlineData(-2, 7, 7 ^ -794)]
    public void TheHashIsYXorXTimes397(int x, int y, int hash) => Assert.Equal(hash, new Vector2Int(x, y).GetHashCode());

    [Fact]
    public void OperatorsMakeNewPoints()
    {
        var a = new Vector2Int(2, -3);
        var b = new Vector2Int(5, 7);
        Assert.Equal(new Vector2Int(7, 4), a + b);
        Assert.Equal(new Vector2Int(-3, -10), a - b);
        Assert.Equal(new Vector2Int(6, -9), a * 3);
        // Even a multiplication by 1 gives a new object, so a result can't share state with its
        // operand.
        Assert.NotSame(a, a * 1);
        Assert.Equal(new Vector2Int(2, -3), a);
        Assert.Equal("(2, -3)", a.ToString());
        Assert.Equal(new Vector2(2f, -3f), a.ToVector2());
    }

    [Theory]
    [InlineData(4, 1, 3, 3, true)]
    [InlineData(5, 1, 3, 3, false)]
    [InlineData(-2, 1, 3, 3, true)]
    [InlineData(-3, 1, 3, 3, false)]
    [InlineData(1, 4, 3, 3, true)]
    [InlineData(1, 5, 3, 3, false)]
    [InlineData(2, 2, 1, 1, true)]
    [InlineData(0, 0, 10, 10, true)]
    public void RectanglesIntersectOnClosedIntervals(int x, int y, int width, int height, bool expected)
    {
        // The room spans 1 to 4 on both axes, ends included. A rectangle starting at x = 4 touches
        // it and counts, one at 5 does not; from -2 with width 3 the right edge is 1, which also
        // touches.
        var room = new RectInt(1, 1, 3, 3);
        var other = new RectInt(x, y, width, height);
        Assert.Equal(expected, room.IntersectsWith(other));
        Assert.Equal(expected, other.IntersectsWith(room));
    }

    [Theory]
    [InlineData(51, 51, true)]
    [InlineData(0, 0, true)]
    [InlineData(52, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(25, 51, true)]
    public void ContainsCountsTheRightColumnAndBottomRow(int x, int y, bool expected)
    {
        // Both ends count, so 0 to 51 are inside, which is 52 values for a width of 51.
        var bounds = new RectInt(0, 0, 51, 51);
        Assert.Equal(expected, bounds.Contains(x, y));
        Assert.Equal(expected, bounds.Contains(new Vector2Int(x, y)));
    }

    [Fact]
    public void RectanglesKnowTheirEdgesAndStartAtZero()
    {
        var rect = new RectInt(2, 3, 4, 5);
        // Right is X + Width, 2 + 4, and Bottom is Y + Height, 3 + 5.
        Assert.Equal(6, rect.Right);
        Assert.Equal(8, rect.Bottom);
        var zero = new RectInt();
        Assert.Equal((0, 0, 0, 0), (zero.X, zero.Y, zero.Width, zero.Height));
    }

    [Fact]
    public void TheDirectionTablesAreInTheirFixedOrder()
    {
        Assert.Equal([new(-1, 0), new(0, -1), new(1, 0), new(0, 1)], Direction.CARDINAL);
        // ALL runs clockwise from straight up, with y growing downwards, so directions next to
        // each other on the ring have neighbouring indices and index 7 meets index 0.
        Assert.Equal([new(0, -1), new(1, -1), new(1, 0), new(1, 1), new(0, 1), new(-1, 1), new(-1, 0), new(-1, -1)], Direction.ALL);
        Assert.Equal([new(-1, 1), new(1, -1), new(-1, -1), new(1, 1)], Direction.INTERCARDINAL);
        // The separate x and y arrays must be changed together with the point tables, as index i
        // has to mean the same direction in both.
        for (var i = 0; i < 8; i++)
            Assert.Equal(Direction.ALL[i], new Vector2Int(Direction.AllX[i], Direction.AllY[i]));
        for (var i = 0; i < 4; i++)
            Assert.Equal(Direction.CARDINAL[i], new Vector2Int(Direction.CardinalX[i], Direction.CardinalY[i]));
    }

    // Directions as their indices in ALL, in ascending order.
    [Theory]
    [InlineData(new[] { 2, 3, 4 }, true)]
    [InlineData(new[] { 2, 4 }, false)]
    [InlineData(new[] { 0, 7 }, true)]
    [InlineData(new[] { 3 }, false)]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 0, 1, 7 }, true)]
    [InlineData(new[] { 0, 6, 7 }, true)]
    [InlineData(new[] { 2, 6 }, false)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, true)]
    [InlineData(new[] { 0, 1, 2, 3, 5, 6, 7 }, true)]
    [InlineData(new[] { 0, 1, 3, 4 }, false)]
    [InlineData(new[] { 0, 2, 4, 6 }, false)]
    [InlineData(new[] { 1, 2, 6, 7 }, false)]
    public void ByPassAcceptsOneUnbrokenArc(int[] indices, bool expected)
    {
        // An arc may wrap around: 0 and 7 are neighbours, and a ring lacking only index 4 is one
        // arc from 5 round to 3. A gap on two sides breaks it, as in 0, 1, 3, 4. No direction or a
        // single one is refused, while the full ring is accepted.
        var directions = indices.Select(i => Direction.ALL[i]).ToList();
        Assert.Equal(expected, Direction.ByPass(directions));
    }

    [Fact]
    public void ByPassRejectsDirectionsOutsideTheTable() =>
        Assert.False(Direction.ByPass([new Vector2Int(0, 0), new Vector2Int(2, 0)]));

    [Fact]
    public void ToHashSetHoldsEachElementOnce()
    {
        // Called through its class, since LINQ has an extension method of the same name. The two
        // (1, 2) points are separate objects and merge only because equality and hash go by
        // coordinates.
        var set = Extensions.ToHashSet(new[] { new Vector2Int(1, 2), new Vector2Int(1, 2), new Vector2Int(2, 1) });
        Assert.Equal(2, set.Count);
        Assert.Contains(new Vector2Int(2, 1), set);
    }
}
