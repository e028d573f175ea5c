using Ky.PathFinding;

namespace Ky.Client.Tests.PathFinding;

/// <summary>Searches on grids with a polygon set: the route decides first, and water is crossed at the boat.</summary>
public sealed class PolygonRouteTests
{
    // land_0 | sea_0 | land_1
    static readonly string[] Strait = ["..~~~..", "..~~~.."];

    // land_0 - sea_0 - land_1 on top, land_2 - sea_1 - land_3 below, a wall between them.
    static readonly string[] TwoStraits = ["..~..", "#####", "..~.."];

    static string Find(AStarGrid grid, int sx, int sy, int tx, int ty, bool relaxed = false) =>
        Maps.Cells(AStar.FindPath(grid.GetNodeFromPosition(sx, sy)!, grid.GetNodeFromPosition(tx, ty)!, grid, relaxed));

    static AStarGrid WithBoat(string[] rows, bool visible, int x, int y)
    {
        var grid = Maps.GridWithPolygons(rows);
        (grid.IsBoatVisible, grid.BoatX, grid.BoatY) = (visible, x, y);
        return grid;
    }

    [Theory]
    [InlineData(false, 2, 0, 0, 0, 6, 0, "none")]
    [InlineData(true, 2, 0, 0, 0, 6, 0, "(1,0) (2,0) (3,0) (4,0) (5,0) (6,0)")]
    [InlineData(true, 2, 1, 0, 0, 6, 1, "(0,1) (1,1) (2,1) (3,1) (4,1) (5,1) (6,1)")]
    [InlineData(true, 3, 1, 0, 0, 6, 0, "none")]
    [InlineData(true, 2, 0, 2, 0, 6, 0, "(3,0) (4,0) (5,0) (6,0)")]
    [InlineData(false, 2, 0, 0, 0, 1, 1, "(0,1) (1,1)")]
    [InlineData(true, 2, 0, 0, 0, 2, 0, "(1,0) (2,0)")]
    public void ARouteOverWaterGoesToTheBoatAndOnFromIt(bool visible, int bx, int by, int sx, int sy, int tx, int ty, string expected) =>
        Assert.Equal(expected, Find(WithBoat(Strait, visible, bx, by), sx, sy, tx, ty));

    [Fact]
    public void TheBoatAppearsOnceAndEveryStepIsToASideNeighbour()
    {
        var grid = WithBoat(Strait, true, 2, 1);
        var path = AStar.FindPath(grid.GetNodeFromPosition(0, 0)!, grid.GetNodeFromPosition(6, 0)!, grid, false)!;

        Assert.Single(path, n => n.x == 2 && n.y == 1);
        var previous = grid.GetNodeFromPosition(0, 0)!;
        foreach (var node in path)
        {
            Assert.Equal(1, Math.Abs(node.x - previous.x) + Math.Abs(node.y - previous.y));
            previous = node;
        }
    }

    [Fact]
    public void WhenTheBoatCannotReachTheTargetThePathEndsAtTheBoat()
    {
        var grid = WithBoat(Strait, true, 2, 0);
        grid.GetNodeFromPosition(5, 0)!.SetWalkable(false);
        grid.GetNodeFromPosition(5, 1)!.SetWalkable(false);

        Assert.Equal("(1,0) (2,0)", Find(grid, 0, 0, 6, 0));
    }

    [Fact]
    public void WhenTheBoatCannotBeReachedThereIsNoPath()
    {
        var grid = WithBoat(Strait, true, 2, 0);
        grid.GetNodeFromPosition(1, 0)!.SetWalkable(false);
        grid.GetNodeFromPosition(1, 1)!.SetWalkable(false);

        Assert.Equal("none", Find(grid, 0, 0, 6, 0));
    }

    [Theory]
    [InlineData(true, 2, 2, 0, 0, 4, 0, "none")]
    [InlineData(true, 2, 0, 0, 0, 4, 0, "(1,0) (2,0) (3,0) (4,0)")]
    [InlineData(true, 2, 0, 0, 0, 0, 2, "none")]
    [InlineData(true, 2, 0, 2, 1, 0, 0, "none")]
    public void RoutesAreRefusedAcrossTheWrongSeaBetweenUnconnectedRegionsAndFromOutsideEveryRegion(
        bool visible, int bx, int by, int sx, int sy, int tx, int ty, string expected)
    {
        Assert.Equal(expected, Find(WithBoat(TwoStraits, visible, bx, by), sx, sy, tx, ty));
        Assert.Equal(expected, Find(WithBoat(TwoStraits, visible, bx, by), sx, sy, tx, ty, relaxed: true));
    }

    [Theory]
    [InlineData(new[] { "land_0" }, false, true)]
    [InlineData(new[] { "land_0", "land_1" }, false, true)]
    [InlineData(new[] { "land_0", "sea_0", "land_1" }, false, false)]
    [InlineData(new[] { "land_0", "sea_0", "land_1" }, true, true)]
    [InlineData(new[] { "land_0", "sea_1", "land_1" }, true, false)]
    [InlineData(new[] { "sea_0", "land_1" }, false, true)]
    [InlineData(new[] { "land_0", "sea_1", "sea_0" }, true, false)]
    public void TheRouteTestChecksTheFirstSeaAfterTheStart(string[] route, bool visible, bool expected)
    {
        var grid = WithBoat(["..~..~.."], visible, 2, 0);
        Assert.Equal(expected, AStar.Walkable([.. route], grid));
        Assert.False(AStar.Walkable([.. route], Maps.Grid("..")));
    }
}
