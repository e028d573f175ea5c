/*
 * Checks the grid that path searches run on: how its cells are built, which neighbours and
 * directional cells it answers, and its side records of excluded cells, estimates, the boat and
 * polygons. Grids come either from a dungeon tile map, where vertical directions are turned over,
 * or from a flat list of kinds, which Maps.Grid writes as text rows with '.' for land, '#' for a
 * block and '~' for sea. Answers are compared as coordinate text, so order counts as well as
 * content. Coordinates are zero-based, and the first row is y = 0.
 */
using Ky.PathFinding;
using Ky.ProcGen;

namespace Ky.Client.Tests.PathFinding;

public sealed class AStarGridTests
{
    [Theory]
    [InlineData(TileType.Empty, MetaType.Block)]
    [InlineData(TileType.Wall, MetaType.Block)]
    [InlineData(TileType.Hall, MetaType.None)]
    [InlineData(TileType.Floor, MetaType.None)]
    [InlineData(TileType.Door, MetaType.None)]
    [InlineData(TileType.Item, MetaType.None)]
    [InlineData(TileType.StairsUp, MetaType.None)]
    [InlineData(TileType.StairsDown, MetaType.None)]
    public void ADungeonGridBlocksOnlyEmptyAndWallCells(TileType tile, MetaType expected)
    {
        var dungeon = new Grid<TileType>();
        dungeon.SetSize(3, 2, TileType.Empty);
        // Only this cell is set; the others stay Empty, which is why (0,0) is expected to be a
        // block at the end.
        dungeon.SetItem(2, 1, tile);

        var grid = new AStarGrid(dungeon);

        Assert.Equal((3, 2, -1), (grid.sizeX, grid.sizeY, grid.flipY));
        var node = grid.GetNodeFromPosition(2, 1)!;
        Assert.Equal(expected, node.Meta);
        Assert.Equal(expected, node.m_defMetaType);
        // Nodes are stored row by row at x + y * sizeX, so (2,1) on a grid three wide is index 5.
        Assert.Same(node, grid.GetNodes()[2 + 1 * 3]);
        Assert.Equal(MetaType.Block, grid.GetNodeFromPosition(0, 0)!.Meta);
    }

    [Fact]
    public void ADungeonGridWithoutSizeHasNoCells()
    {
        var grid = new AStarGrid(new Grid<TileType>());

        Assert.Equal((0, 0), (grid.sizeX, grid.sizeY));
        Assert.Empty(grid.GetNodes());
        Assert.Null(grid.GetNodeFromPosition(0, 0));
    }

    [Fact]
    public void FlatKindsAreReadRowByRowAndMissingOnesAreLand()
    {
        // Four kinds are given for six cells, so the last two, (1,1) and (2,1), fall back to None.
        // A null list makes every cell None, while a negative size is refused.
        var grid = new AStarGrid(3, 2, [MetaType.Block, MetaType.Sea, MetaType.None, MetaType.Sea]);

        Assert.Equal(1, grid.flipY);
        Assert.Equal(
            [MetaType.Block, MetaType.Sea, MetaType.None, MetaType.Sea, MetaType.None, MetaType.None],
            grid.GetNodes().Select(n => n.Meta));
        Assert.Equal([(0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1)], grid.GetNodes().Select(n => (n.x, n.y)));
        Assert.All(new AStarGrid(2, 2, null).GetNodes(), n => Assert.Equal(MetaType.None, n.Meta));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AStarGrid(-1, 2, null));
    }

    [Theory]
    [InlineData(MetaType.None, true, false, true, 0)]
    [InlineData(MetaType.Block, false, false, false, 1)]
    [InlineData(MetaType.Sea, true, true, true, 0)]
    public void NodePropertiesFollowTheKind(MetaType meta, bool walkable, bool sea, bool defaultCanWalk, int cost)
    {
        var node = new Node(3, 4, meta) { gCost = 5, hCost = 7 };

        Assert.Equal((walkable, sea, defaultCanWalk, cost, 12), (node.walkable, node.sea, node.defaultCanWalk, node.cost, node.fCost));
        Assert.Equal("x:3,y:4", node.ToString());

        // SetWalkable changes the current kind only. m_defMetaType keeps the kind the node was
        // built with, and defaultCanWalk follows that one.
        node.SetWalkable(false);
        Assert.Equal((MetaType.Block, meta), (node.Meta, node.m_defMetaType));
        Assert.Equal(defaultCanWalk, node.defaultCanWalk);
        // Opening a node gives None, not its earlier kind: a node built as Sea or Block becomes
        // land here.
        node.SetWalkable(true);
        Assert.Equal(MetaType.None, node.Meta);
    }

    /// <summary>
    /// On a 3 by 2 grid, x runs 0 to 2 and y runs 0 to 1; each case steps just past one of the four
    /// edges.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void CellsOutsideTheGridHaveNoNode(int x, int y) => Assert.Null(new AStarGrid(3, 2, null).GetNodeFromPosition(x, y));

    [Fact]
    public void ConnectionsComeInOffsetOrderWithoutOutsideOrExcludedCellsWhateverTheirKind()
    {
        var grid = Maps.Grid("...", ".#.", "~..");
        var centre = grid.GetNodeFromPosition(1, 1)!;
        // The offsets run (-1,0), (0,-1), (0,1), (1,0). The centre is itself a block and still has
        // its connections, since walkability is left to the search.
        Assert.Equal("(0,1) (1,0) (1,2) (2,1)", Maps.Cells(grid.GetConnections(centre)));
        Assert.Equal("(0,1) (1,0)", Maps.Cells(grid.GetConnections(grid.GetNodeFromPosition(0, 0)!)));

        grid.AddExcept(1, 0);
        Assert.Equal("(0,1) (1,2) (2,1)", Maps.Cells(grid.GetConnections(centre)));
    }

    [Fact]
    public void VerticalOffsetsTurnOverOnADungeonGrid()
    {
        var dungeon = new Grid<TileType>();
        dungeon.SetSize(3, 3, TileType.Floor);
        var grid = new AStarGrid(dungeon);

        // With flipY at -1 the offset (0,-1) becomes (0,1), so (1,2) now comes before (1,0);
        // horizontal offsets keep their places. The four-side lookup swaps its first two answers
        // in the same way.
        Assert.Equal("(0,1) (1,2) (1,0) (2,1)", Maps.Cells(grid.GetConnections(grid.GetNodeFromPosition(1, 1)!)));
        Assert.Equal("(1,0) (1,2) (0,1) (2,1)", Maps.Cells(grid.GetNearbyWalkableNode4(1, 1)));
    }

    /// <summary>
    /// The kind of the starting cell does not matter: the second case starts on sea and the third
    /// on a block. Sides that are blocked or off the grid are left out, and no free side gives an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData(".../.../...", 1, 1, "(1,2) (1,0) (0,1) (2,1)")]
    [InlineData(".#./#~#/...", 1, 1, "(1,2)")]
    [InlineData("#../...", 0, 0, "(0,1) (1,0)")]
    [InlineData(".#./#.#/.#.", 1, 1, "")]
    public void NearbyWalkableNode4ListsFreeSideCellsInItsOrder(string rows, int x, int y, string expected) =>
        Assert.Equal(expected, Maps.Cells(Maps.Grid(rows).GetNearbyWalkableNode4(x, y)));

    /// <summary>
    /// In the second case (1,0) and (2,0) lie one step away, so the free cells (3,0) and (3,1) at
    /// two steps are not listed. In the third case all of distance 1 is blocked and the answer
    /// comes from distance 2, but only straight and diagonal cells are looked at: (1,0) is free
    /// there too and is absent.
    /// </summary>
    [Theory]
    [InlineData("..../..../..../....", 1, 1, "(1,2) (1,0) (0,1) (2,1) (0,2) (2,2) (0,0) (2,0)")]
    [InlineData("#.../###./####/####", 1, 1, "(1,0) (2,0)")]
    [InlineData("...../.###./.#.#./.###./.....", 2, 2, "(2,4) (2,0) (0,2) (4,2) (0,4) (4,4) (0,0) (4,0)")]
    [InlineData("###/#.#/###", 1, 1, "")]
    public void NearbyWalkableNodeAnswersTheNearestDistanceOnly(string rows, int x, int y, string expected) =>
        Assert.Equal(expected, Maps.Cells(Maps.Grid(rows).GetNearbyWalkableNode(x, y)));

    [Fact]
    public void NearbyWalkableNodeLooksNoFurtherThanFourCells()
    {
        // The only free cell is first at (9,0), nine steps out, and is not found; moved to (4,0),
        // it lies exactly on the limit of four and is.
        var rows = Enumerable.Repeat("#########.", 1).Concat(Enumerable.Repeat("##########", 9)).ToArray();
        Assert.Empty(Maps.Grid(rows).GetNearbyWalkableNode(0, 0));
        rows[0] = "####.#####";
        Assert.Equal("(4,0)", Maps.Cells(Maps.Grid(rows).GetNearbyWalkableNode(0, 0)));
    }

    /// <summary>
    /// Each direction from 1 to 8 answers one neighbour, on the side opposite to the direction.
    /// Values outside that range, such as 0 and 9, answer the starting cell itself.
    /// </summary>
    [Theory]
    [InlineData(1, "(1,2)")]
    [InlineData(2, "(0,1)")]
    [InlineData(3, "(1,0)")]
    [InlineData(4, "(2,1)")]
    [InlineData(5, "(2,2)")]
    [InlineData(6, "(0,2)")]
    [InlineData(7, "(2,0)")]
    [InlineData(8, "(0,0)")]
    [InlineData(0, "(1,1)")]
    [InlineData(9, "(1,1)")]
    public void NearbyWalkableNodeByDirLooksAtTheFarSideOfTheDirection(int iDir, string expected) =>
        Assert.Equal(expected, Maps.Cell(Maps.Grid("...", "...", "...").GetNearbyWalkableNodeByDir(1, 1, iDir)));

    [Fact]
    public void NearbyWalkableNodeByDirRefusesBlockedAndOutsideCells()
    {
        var grid = Maps.Grid("#.", "..");
        // RIGHTDOWN from (1,1) looks at (0,0), which is blocked. RIGHT from (0,0) looks at (-1,0),
        // off the grid, and direction 0 looks at the blocked cell itself.
        Assert.Null(grid.GetNearbyWalkableNodeByDir(1, 1, (int)AStarGrid.DirectionType.RIGHTDOWN));
        Assert.Null(grid.GetNearbyWalkableNodeByDir(0, 0, (int)AStarGrid.DirectionType.RIGHT));
        Assert.Null(grid.GetNearbyWalkableNodeByDir(0, 0, 0));
    }

    // Row 1 holds land, sea, land and a block: "...~~.#".
    [Theory]
    [InlineData(0, 1, AStarGrid.DirectionType.RIGHT, "(3,1)")]
    [InlineData(3, 1, AStarGrid.DirectionType.RIGHT, "(6,1)")]
    [InlineData(4, 1, AStarGrid.DirectionType.LEFT, "(0,1)")]
    [InlineData(5, 1, AStarGrid.DirectionType.LEFT, "(4,1)")]
    [InlineData(0, 0, AStarGrid.DirectionType.LEFT, "(0,0)")]
    [InlineData(0, 0, AStarGrid.DirectionType.UP, "(0,0)")]
    [InlineData(0, 0, AStarGrid.DirectionType.DOWN, "(0,2)")]
    [InlineData(3, 2, AStarGrid.DirectionType.UP, "(3,1)")]
    [InlineData(3, 1, AStarGrid.DirectionType.DOWN, "(3,2)")]
    [InlineData(6, 0, AStarGrid.DirectionType.DOWN, "(6,1)")]
    public void UnwalkableNodeByDirStopsAtTheFirstCellOfTheOtherKind(int x, int y, AStarGrid.DirectionType dir, string expected)
    {
        // A run from land ends on the first sea or block cell. A run from sea crosses land and
        // ends only on a block: from (3,1) to the right it passes the land at (5,1) and stops at
        // (6,1). When nothing stops it, the answer is the last cell before the edge, which may be
        // the start.
        var grid = Maps.Grid(".......", "...~~.#", ".......");
        Assert.Equal(expected, Maps.Cell(grid.GetUnwalkableNodeByDir(x, y, (int)dir)));
    }

    /// <summary>
    /// LEFTUP from (1,1) aims at (0,0). Two blocked sides, (1,0) and (0,1), give no answer even if
    /// the corner is free. Otherwise the corner is taken if it can be entered, then (1,0), then
    /// (0,1). Sea counts as closed from land but open from sea, as the case starting on sea shows.
    /// </summary>
    [Theory]
    [InlineData(".../.../...", "(0,0)")]
    [InlineData(".../#../...", "(0,0)")]
    [InlineData("..../#.../....", "(0,0)")]
    [InlineData(".#./#../...", "none")]
    [InlineData("#../.../...", "(1,0)")]
    [InlineData("##./.../...", "(0,1)")]
    [InlineData("##./#../...", "none")]
    [InlineData("~../.../...", "(1,0)")]
    [InlineData("~~./.../...", "(0,1)")]
    [InlineData("~~./.~./...", "(0,0)")]
    [InlineData("~#./#~./...", "none")]
    public void UnwalkableNodeByDirOnADiagonalLooksOneStep(string rows, string expected) =>
        Assert.Equal(expected, Maps.Cell(Maps.Grid(rows).GetUnwalkableNodeByDir(1, 1, (int)AStarGrid.DirectionType.LEFTUP)));

    /// <summary>
    /// Unlike the nearby lookup by direction, an unknown direction here gives null and not the
    /// starting cell.
    /// </summary>
    [Theory]
    [InlineData(0, 0, AStarGrid.DirectionType.LEFTUP)]
    [InlineData(1, 1, (AStarGrid.DirectionType)0)]
    [InlineData(1, 1, (AStarGrid.DirectionType)9)]
    public void UnwalkableNodeByDirHasNoAnswerOffTheGridOrForAnUnknownDirection(int x, int y, AStarGrid.DirectionType dir) =>
        Assert.Null(Maps.Grid("...", "...", "...").GetUnwalkableNodeByDir(x, y, (int)dir));

    [Fact]
    public void UnwalkableNodeByDirTurnsOverOnADungeonGrid()
    {
        var dungeon = new Grid<TileType>();
        dungeon.SetSize(1, 4, TileType.Floor);
        dungeon.SetItem(0, 3, TileType.Wall);
        var grid = new AStarGrid(dungeon);

        // On a dungeon grid UP raises y, so the run from (0,0) meets the wall at (0,3), while DOWN
        // from (0,1) ends at the edge cell (0,0).
        Assert.Equal("(0,3)", Maps.Cell(grid.GetUnwalkableNodeByDir(0, 0, (int)AStarGrid.DirectionType.UP)));
        Assert.Equal("(0,0)", Maps.Cell(grid.GetUnwalkableNodeByDir(0, 1, (int)AStarGrid.DirectionType.DOWN)));
    }

    [Fact]
    public void TheBoatNodeExistsOnlyWhileTheBoatIsVisibleOnTheGrid()
    {
        var grid = Maps.Grid("..~", "..~");
        Assert.Equal((false, 0, 0), (grid.IsBoatVisible, grid.BoatX, grid.BoatY));
        grid.BoatX = 2;
        grid.BoatY = 1;
        Assert.Null(grid.GetBoatNode());

        grid.IsBoatVisible = true;
        Assert.Same(grid.GetNodeFromPosition(2, 1), grid.GetBoatNode());
        // The grid is three wide, so x = 3 is off it and a visible boat there still has no node.
        grid.BoatX = 3;
        Assert.Null(grid.GetBoatNode());
    }

    [Fact]
    public void ExceptCellsAreAddedAndRemovedOneByOne()
    {
        var grid = Maps.Grid("...");
        Assert.False(grid.IsExcept(1, 0));
        grid.RemoveExcept(1, 0);

        // Adding a cell twice and removing it once clears it: exclusions are a set, not a count.
        // Removing an absent cell, as above, does nothing.
        grid.AddExcept(1, 0);
        grid.AddExcept(1, 0);
        grid.AddExcept(2, 0);
        Assert.True(grid.IsExcept(1, 0));
        grid.RemoveExcept(1, 0);
        Assert.False(grid.IsExcept(1, 0));
        Assert.True(grid.IsExcept(2, 0));
    }

    [Fact]
    public void ACellKeepsItsFirstEstimate()
    {
        var grid = Maps.Grid("...");
        Assert.False(grid.IsEstimated(1, 0));
        Assert.Equal(0, grid.GetEstimateValue(1, 0));

        grid.AddEstimate(1, 0, 5);
        // The second value is ignored. A cell without a record also reads 0, so IsEstimated is
        // needed to tell that from a recorded value.
        grid.AddEstimate(1, 0, 9);

        Assert.True(grid.IsEstimated(1, 0));
        Assert.Equal(5, grid.GetEstimateValue(1, 0));
        Assert.False(grid.IsEstimated(0, 0));
    }

    [Fact]
    public void WithoutPolygonSetEveryPolygonQuestionHasItsEmptyAnswer()
    {
        var grid = Maps.Grid("...");
        Assert.False(grid.IsPolygonValid);
        Assert.Equal(string.Empty, grid.PolygonIdOf(0, 0));
        Assert.Equal(MetaType.Block, grid.PolygonTypeOf("land_0"));
        // Fixes the number behind Block as well as its name, so reordering the enum would fail
        // here.
        Assert.Equal(1, (int)grid.PolygonTypeOf("land_0"));
        Assert.Null(grid.GetConnectionPolygons(0, 0, 2, 0));
    }

    [Fact]
    public void PolygonQuestionsGoToThePolygonSet()
    {
        var grid = Maps.GridWithPolygons("..~~", "..~.");
        Assert.True(grid.IsPolygonValid);
        Assert.Equal("sea_0", grid.PolygonIdOf(3, 0));
        Assert.Equal(MetaType.Sea, grid.PolygonTypeOf("sea_0"));
        // The land at (3,1) touches only sea, so it forms a polygon of its own and the route
        // between the two lands passes through sea_0.
        Assert.Equal(["land_0", "sea_0", "land_1"], grid.GetConnectionPolygons(0, 0, 3, 1)!);
    }

    [Fact]
    public void CoordinateLookupsAllocateNothing()
    {
        var grid = Maps.GridWithPolygons("..~~", "..~.");
        grid.AddExcept(1, 1);
        grid.AddEstimate(0, 1, 3);
        // An unmeasured first call keeps one-time allocations, such as those made when code first
        // runs, out of the count.
        Lookups(grid);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = 0;
        for (var i = 0; i < 1000; i++)
            found += Lookups(grid);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(6000, found);
    }

    /// <summary>
    /// Correct answers add up to 1 + 1 + 3 + 1 = 6, or 6000 over a thousand calls. The two
    /// subtracted terms are 0 unless the polygon id or the exclusion test is wrong, so the total
    /// checks results as well as keeping the calls in use.
    /// </summary>
    static int Lookups(AStarGrid grid) =>
        (grid.IsExcept(1, 1) ? 1 : 0) + (grid.IsEstimated(0, 1) ? 1 : 0) + grid.GetEstimateValue(0, 1)
        + (grid.GetNodeFromPosition(3, 1) is null ? 0 : 1) - (grid.PolygonIdOf(3, 0).Length == 5 ? 0 : 1)
        - (grid.IsExcept(0, 0) ? 1 : 0);
}
