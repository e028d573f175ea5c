/*
 * Checks the path search on small text maps: the exact route and tie-breaking, step prices, the
 * rules for sea and boat, and how much memory a search takes. Most tests build a grid with
 * Maps.Grid, run Find and compare the route as text; others call GetEstimate, Walkable and
 * RetracePath directly. A search leaves gCost and parent on the grid's nodes, and several tests
 * read them afterwards, so the order of searches on one grid matters. Relaxed searches may cross
 * cells blocked after the grid was built, but not cells built as blocks.
 */
using Ky.PathFinding;

namespace Ky.Client.Tests.PathFinding;

public sealed class AStarTests
{
    /// <summary>
    /// The path leaves out the start and includes the target. An empty text means start and target
    /// are the same cell, and "none" means that no path was found.
    /// </summary>
    static string Find(AStarGrid grid, int sx, int sy, int tx, int ty, bool relaxed = false) =>
        Maps.Cells(AStar.FindPath(grid.GetNodeFromPosition(sx, sy)!, grid.GetNodeFromPosition(tx, ty)!, grid, relaxed));

    [Theory]
    // Equal f and h: the neighbour appended first, in connection order (-1,0), (0,-1), (0,1), (1,0), goes first.
    [InlineData(".../.../...", 0, 0, 2, 2, false, "(0,1) (0,2) (1,2) (2,2)")]
    [InlineData(".../.../...", 2, 2, 0, 0, false, "(1,2) (0,2) (0,1) (0,0)")]
    [InlineData(".../.../...", 2, 0, 0, 2, false, "(1,0) (0,0) (0,1) (0,2)")]
    [InlineData(".#./.#./...", 0, 0, 2, 0, false, "(0,1) (0,2) (1,2) (2,2) (2,1) (2,0)")]
    [InlineData("....", 1, 0, 1, 0, false, "")]
    [InlineData(".#.", 0, 0, 2, 0, false, "none")]
    [InlineData(".#.", 0, 0, 2, 0, true, "none")]
    [InlineData("..#", 0, 0, 2, 0, true, "none")]
    // Sea is entered from land only at the boat, which is not visible here; relaxed walking enters it anyway.
    [InlineData("..~..", 0, 0, 4, 0, false, "none")]
    [InlineData("..~..", 0, 0, 4, 0, true, "(1,0) (2,0) (3,0) (4,0)")]
    [InlineData("~~./...", 0, 0, 2, 0, false, "(1,0) (2,0)")]
    [InlineData("~~./...", 0, 0, 0, 1, false, "(0,1)")]
    public void PathsFollowTheSearchOrder(string rows, int sx, int sy, int tx, int ty, bool relaxed, string expected) =>
        Assert.Equal(expected, Find(Maps.Grid(rows), sx, sy, tx, ty, relaxed));

    [Fact]
    public void ATargetBlockedNowHasNoPathEvenWhenRelaxed()
    {
        var grid = Maps.Grid("...");
        // Built as land, the cell is blocked only in its current kind, which a relaxed search
        // would cross on the way but does not accept as a target.
        grid.GetNodeFromPosition(2, 0)!.SetWalkable(false);

        Assert.Equal("none", Find(grid, 0, 0, 2, 0, relaxed: true));
    }

    /// <summary>
    /// With a second row the relaxed search goes round through it, although the way through the
    /// blocked cell has fewer steps: changing kind costs far more than the detour.
    /// </summary>
    [Theory]
    [InlineData("...", false, "none")]
    [InlineData("...", true, "(1,0) (2,0)")]
    [InlineData(".../...", true, "(0,1) (1,1) (2,1) (2,0)")]
    public void ANodeBlockedNowIsCrossedOnlyWhenRelaxedAndOnlyWithoutAnotherWay(string rows, bool relaxed, string expected)
    {
        var grid = Maps.Grid(rows);
        grid.GetNodeFromPosition(1, 0)!.SetWalkable(false);

        Assert.Equal(expected, Find(grid, 0, 0, 2, 0, relaxed));
        // Entering the blocked cell and leaving it are both kind changes. The 1 is the cost of a
        // blocked node itself, and the 0 that of the free target.
        if (expected == "(1,0) (2,0)")
            Assert.Equal(2 * AStar.KindChangeCost + 1 + 0, grid.GetNodeFromPosition(2, 0)!.gCost - 0);
    }

    /// <summary>
    /// With the boat at (1,0), land enters the sea there and leaves it freely at (3,0). With the
    /// boat at (2,0), the sea cell (1,0) lies in between and cannot be entered. In the last case
    /// the block at (2,0) stops the route after boarding.
    /// </summary>
    [Theory]
    [InlineData(1, 0, ".~~.", "(1,0) (2,0) (3,0)")]
    [InlineData(2, 0, ".~~.", "none")]
    [InlineData(1, 0, ".~#.", "none")]
    public void LandEntersTheSeaOnlyAtTheVisibleBoat(int boatX, int boatY, string rows, string expected)
    {
        var grid = Maps.Grid(rows);
        grid.BoatX = boatX;
        grid.BoatY = boatY;
        Assert.Equal("none", Find(grid, 0, 0, 3, 0));

        grid.IsBoatVisible = true;
        Assert.Equal(expected, Find(grid, 0, 0, 3, 0));
    }

    [Fact]
    public void RecordedEstimatesPriceTheStepIntoTheirCell()
    {
        var grid = Maps.Grid("...", "...");
        grid.AddEstimate(1, 0, 10);
        // The straight way now costs 10 + 1 = 11, against 4 single steps round through the second
        // row.
        Assert.Equal("(0,1) (1,1) (2,1) (2,0)", Find(grid, 0, 0, 2, 0));

        grid.AddEstimate(1, 1, 10);
        // With 10 on (1,1) too, the detour costs 1 + 10 + 1 + 1 = 13, so the straight way at 11
        // wins again.
        Assert.Equal("(1,0) (2,0)", Find(grid, 0, 0, 2, 0));
        Assert.Equal(11, grid.GetNodeFromPosition(2, 0)!.gCost);
    }

    [Fact]
    public void CostsCountFromTheStartOfEachSearch()
    {
        var grid = Maps.Grid(".....");
        Find(grid, 0, 0, 4, 0);
        Assert.Equal(4, grid.GetNodeFromPosition(4, 0)!.gCost);

        // The new start still holds 4 from the first search; unless it were set back to 0, the
        // cost at (2,0) would come out as 6.
        Find(grid, 4, 0, 2, 0);
        Assert.Equal(2, grid.GetNodeFromPosition(2, 0)!.gCost);
        Assert.Equal(0, grid.GetNodeFromPosition(4, 0)!.gCost);
    }

    [Fact]
    public void NodesOfAnotherGridAreRefused()
    {
        var grid = Maps.Grid("...");
        var other = Maps.Grid("...");
        var own = grid.GetNodeFromPosition(0, 0)!;

        // Nodes are checked by belonging to the grid, not by coordinates: (2,0) exists in both
        // grids, yet a foreign node is refused as target and as start.
        Assert.Throws<ArgumentException>(() => AStar.FindPath(own, other.GetNodeFromPosition(2, 0)!, grid, false));
        Assert.Throws<ArgumentException>(() => AStar.FindPath(new Node(2, 0, MetaType.None), own, grid, false));
    }

    [Fact]
    public void AnExcludedTargetIsNeverReachedByTheSearchItself()
    {
        var grid = Maps.Grid("...");
        // Excluded cells are left out of the connections, so the target never comes up as a
        // neighbour.
        grid.AddExcept(2, 0);
        Assert.Equal("none", Find(grid, 0, 0, 2, 0));
    }

    /// <summary>
    /// A kind change outranks a recorded value, which outranks distance: |3| + |1| = 4 steps, or 7
    /// when that is recorded. The boat under b waives the kind change into the sea. A recorded
    /// value of -1 means that none is added.
    /// </summary>
    [Theory]
    [InlineData(MetaType.None, MetaType.None, 3, 1, false, -1, 4)]
    [InlineData(MetaType.None, MetaType.Block, 3, 1, false, -1, AStar.KindChangeCost)]
    [InlineData(MetaType.Sea, MetaType.None, 3, 1, false, -1, AStar.KindChangeCost)]
    [InlineData(MetaType.None, MetaType.Sea, 3, 1, false, -1, AStar.KindChangeCost)]
    [InlineData(MetaType.None, MetaType.Sea, 3, 1, true, -1, 4)]
    [InlineData(MetaType.Block, MetaType.Sea, 3, 1, true, -1, 4)]
    [InlineData(MetaType.None, MetaType.None, 3, 1, false, 7, 7)]
    [InlineData(MetaType.Sea, MetaType.None, 3, 1, false, 7, AStar.KindChangeCost)]
    [InlineData(MetaType.None, MetaType.Sea, 3, 1, true, 7, 7)]
    [InlineData(MetaType.Sea, MetaType.Sea, 0, 0, false, -1, 0)]
    public void EstimatesPriceKindChangesThenRecordedCellsThenDistance(
        MetaType a, MetaType b, int bx, int by, bool boatUnderB, int recorded, int expected)
    {
        var grid = new AStarGrid(4, 2, null);
        var nodeA = new Node(0, 0, a);
        var nodeB = new Node(bx, by, b);
        // Without the boat under b it is parked at (2,0), a cell that none of the cases uses.
        grid.BoatX = boatUnderB ? bx : 2;
        grid.BoatY = boatUnderB ? by : 0;
        if (recorded >= 0)
            grid.AddEstimate(bx, by, recorded);

        // The boat's cell is priced as the boat whether or not the boat is shown.
        Assert.Equal(expected, AStar.GetEstimate(nodeA, nodeB, grid));
    }

    [Theory]
    [InlineData(MetaType.None, MetaType.None, MetaType.None, false, false, true)]
    [InlineData(MetaType.None, MetaType.Block, MetaType.Block, false, false, false)]
    [InlineData(MetaType.None, MetaType.Block, MetaType.Block, false, true, false)]
    [InlineData(MetaType.None, MetaType.None, MetaType.Block, false, false, false)]
    [InlineData(MetaType.None, MetaType.None, MetaType.Block, false, true, true)]
    [InlineData(MetaType.None, MetaType.Sea, MetaType.Sea, false, false, false)]
    [InlineData(MetaType.None, MetaType.Sea, MetaType.Sea, true, false, true)]
    [InlineData(MetaType.None, MetaType.Sea, MetaType.Sea, false, true, true)]
    [InlineData(MetaType.Sea, MetaType.Sea, MetaType.Sea, false, false, true)]
    [InlineData(MetaType.Sea, MetaType.None, MetaType.None, false, false, true)]
    public void TheStepTestKeepsLandOffTheSeaButAtTheBoat(
        MetaType from, MetaType built, MetaType now, bool boatOnTo, bool relaxed, bool expected)
    {
        var grid = new AStarGrid(2, 1, [from, built]);
        var to = grid.GetNodeFromPosition(1, 0)!;
        // Setting the field changes only the current kind, so a cell can be built as land and
        // blocked now. Relaxed walking passes such a cell but still refuses one built as a block.
        to.m_metaType = now;
        // BoatY stays at its initial 0, which is the only row of this grid.
        grid.BoatX = 1;
        grid.IsBoatVisible = boatOnTo;

        Assert.Equal(expected, AStar.Walkable(grid.GetNodeFromPosition(0, 0)!, to, grid, relaxed));
    }

    [Fact]
    public void RetracingFollowsParentsToTheStartOrToANodeWithoutParent()
    {
        var a = new Node(0, 0, MetaType.None);
        var b = new Node(1, 0, MetaType.None) { parent = a };
        var c = new Node(2, 0, MetaType.None) { parent = b };

        Assert.Equal("(1,0) (2,0)", Maps.Cells(AStar.RetracePath(a, c)));
        // The given start is not on the chain, so the walk ends at a, which has no parent, and a
        // is included. When a is the start, as above, it is left out.
        Assert.Equal("(0,0) (1,0) (2,0)", Maps.Cells(AStar.RetracePath(new Node(9, 9, MetaType.None), c)));
        Assert.Empty(AStar.RetracePath(c, c));
    }

    [Fact]
    public void TheSearchAllocatesOnlyThePathItReturns()
    {
        // The fixed seed gives the same map on each run of one runtime. About a quarter of the
        // cells are blocks, and the two corners are cleared so that start and target can be walked
        // on.
        var random = new System.Random(7);
        var metas = new MetaType[128 * 128];
        for (var i = 0; i < metas.Length; i++)
            metas[i] = random.Next(100) < 25 ? MetaType.Block : MetaType.None;
        metas[0] = metas[^1] = MetaType.None;
        var grid = new AStarGrid(128, 128, metas);
        var start = grid.GetNodeFromPosition(0, 0)!;
        var target = grid.GetNodeFromPosition(127, 127)!;
        // Besides showing that a path exists, this unmeasured search takes on any one-time
        // allocations before the counting starts.
        Assert.NotNull(AStar.FindPath(start, target, grid, false));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var path = AStar.FindPath(start, target, grid, false)!;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A list that doubles while it grows to the path: its arrays add up to under four references per cell.
        Assert.True(allocated < 32L * path.Count + 256, $"{allocated} bytes for a path of {path.Count} cells");

        // Walled in, the target makes the search close every node it can reach, without allocating.
        foreach (var (x, y) in new[] { (126, 127), (127, 126) })
            grid.GetNodeFromPosition(x, y)!.SetWalkable(false);
        // The failing search runs once first: a path taken for the first time may allocate while the runtime prepares it.
        Assert.Null(AStar.FindPath(start, target, grid, false));
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(AStar.FindPath(start, target, grid, false));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // More than 8000 of the 16384 nodes hold a parent, so the zero above was measured on a
        // large search and not on one that gave up early.
        Assert.True(grid.GetNodes().Count(n => n.parent is not null) > 8000);
    }
}
