/*
 * Tests how the dungeon grid keeps its pools of box slots, free cells and monster positions in
 * step with the map. A test builds a small map, hands in the box classes with
 * UpdateBoxSlotsWaitingFor, collects free cells with UpdateEmptySlots, and then writes cells or
 * draws slots. ScriptedDraws replaces the random numbers with a fixed list, so the drawn points
 * and the order left in the pools can be compared exactly. Points are (x, y), with y growing
 * downwards.
 */
using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

public sealed class DungenonGridTests
{
    static Vector2Int P(int x, int y) => new(x, y);

    /// <summary>
    /// Reads the pool by index, so comparisons with this list check the order of the points too.
    /// That order matters because a draw is an index into the pool.
    /// </summary>
    static List<Vector2Int> Points(HPVectorContainer pool) => Enumerable.Range(0, pool.Count).Select(i => pool[i]!).ToList();

    static HPVectorContainer Pool(params Vector2Int[] points)
    {
        var pool = new HPVectorContainer();
        pool.Add(points);
        return pool;
    }

    /// <summary>A 5 × 5 floor walled on its border, with the given box classes and its free cells.</summary>
    static DungenonGrid Walled(params HPVectorContainer[] classes)
    {
        var grid = new DungenonGrid();
        grid.SetSize(5, 5, TileType.Floor);
        // The walls are written before the free cells are collected, which leaves the nine inner
        // cells, x and y from 1 to 3, as floor.
        foreach (var (x, y) in MapText.Cells(5, 5).Where(c => c.X is 0 or 4 || c.Y is 0 or 4))
            grid.SetItem(x, y, TileType.Wall);
        grid.UpdateBoxSlotsWaitingFor(classes);
        grid.UpdateEmptySlots();
        return grid;
    }

    [Fact]
    public void TheSquareLatticeFollowsItsDraws()
    {
        using var draws = new ScriptedDraws([1, 3, 3]);
        var grid = new DungeonGenerator().Generate(5, 5, "square");
        // The upper bound is exclusive: 1..4 draws one of the inner rows or columns 1 to 3. The
        // first draw is the row, and each of the two rows then draws its own first x.
        Assert.Equal(["1..4", "1..4", "1..4"], draws.Draws);
        var lattice = Assert.Single(grid.BoxClasses!);
        Assert.Equal([P(3, 1), P(1, 1), P(3, 3), P(1, 3)], Points(lattice));
    }

    [Theory]
    [InlineData(9, 7, 5, 3, new[] { 3, 1, 5, 7, 1, 3, 5, 7, 5, 3, 1, 7 })]
    [InlineData(3, 3, 1, 1, new[] { 1 })]
    public void LatticeRowsGoDownThenUpFromTheFirstDrawnRow(int sizeX, int sizeY, int ys, int xs, int[] xsInOrder)
    {
        // Rows y = ys, ys - 2, … then ys + 2, …, each with its own phase from the script (3, then 1, then 5).
        using var draws = new ScriptedDraws([ys, xs, 1, 5]);
        // Within a row, x also steps down by 2 from its first value and then up: width 9 and first
        // x 3 give 3, 1, 5, 7. The 3 × 3 map has one inner row and needs only the first two
        // numbers.
        var grid = new DungeonGenerator().Generate(sizeX, sizeY, "square");
        var points = Points(grid.BoxClasses![0]);
        Assert.Equal(xsInOrder, points.Select(p => p.x));
        Assert.All(points, p => Assert.True(p.x >= 1 && p.y >= 1 && p.x <= sizeX - 2 && p.y <= sizeY - 2));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(2, 9)]
    [InlineData(9, 2)]
    [InlineData(1, 5)]
    public void MapsWithoutInnerCellsHaveNoBoxSlots(int sizeX, int sizeY)
    {
        // With a side of 1 or 2 each cell lies on the border. The single box class still exists
        // but is empty, and the draws answer with an empty list or null instead of throwing.
        var grid = new DungeonGenerator().Generate(sizeX, sizeY, "square");
        Assert.Equal(0, grid.BoxClasses![0].Count);
        Assert.All(grid, cell => Assert.Equal(TileType.Wall, cell));
        Assert.Empty(grid.RandomBoxSlots(3, 0));
        Assert.Null(grid.RandomMonsterSlot());
        Assert.Null(grid.RandomTeleportSlot());
    }

    [Fact]
    public void ASquareThreeByThreeMapIsWallsAroundOneFloor()
    {
        var grid = new DungeonGenerator().Generate(3, 3, "square");
        Assert.Equal(MapText.Rows("###", "#.#", "###"), MapText.Of(grid));
        Assert.Equal([P(1, 1)], Points(grid.BoxClasses![0]));
        Assert.Equal([P(1, 1)], Points(grid.EmptySlots));
        // A square map has one box class but four monster pools, unlike a grid with given classes,
        // which gets one monster pool for each class.
        Assert.Equal(4, grid.MonsterPools!.Count);
    }

    [Fact]
    public void FreeCellsIncludeRowZeroButNotColumnZero()
    {
        var grid = new DungenonGrid();
        grid.SetSize(3, 3, TileType.Floor);
        grid.SetItem(1, 2, TileType.Door);
        grid.SetItem(2, 1, TileType.Wall);
        grid.UpdateEmptySlots();
        // The last column is left out as well: (2, 0) and (2, 2) are floors but not listed.
        Assert.Equal([P(1, 0), P(1, 1)], Points(grid.EmptySlots));
    }

    [Fact]
    public void StairsDownOnABoxSlotWithdrawItFromEveryClass()
    {
        var grid = Walled(Pool(P(1, 1), P(2, 2)), Pool(P(2, 2), P(3, 3)));
        // The point was not handed out before, so the write takes it out of both classes. Compare
        // the test of a handed-out point below.
        grid.SetItem(2, 2, TileType.StairsDown);
        Assert.Equal([P(1, 1)], Points(grid.BoxClasses![0]));
        Assert.Equal([P(3, 3)], Points(grid.BoxClasses[1]));
        Assert.False(grid.EmptySlots.Contains(P(2, 2)));
    }

    [Fact]
    public void WritingOverAFloorTakesItOutOfTheFreeCellsAndTheGuardPositions()
    {
        var grid = Walled(Pool(P(2, 2)), Pool(), Pool());
        using (new ScriptedDraws([0]))
            Assert.Equal([P(2, 2)], grid.RandomBoxSlots(1, 1));
        // The second argument of RandomBoxSlots picks the monster pool. The box's four neighbours
        // go into it in the order left, up, right, down, and they stop being free cells.
        Assert.Equal([P(1, 2), P(2, 1), P(3, 2), P(2, 3)], Points(grid.MonsterPools![1]));
        Assert.False(grid.EmptySlots.Contains(P(2, 1)));
        Assert.True(grid.EmptySlots.Contains(P(1, 1)));

        grid.SetItem(2, 1, TileType.Item);
        grid.SetItem(1, 1, TileType.Wall);
        // Taking out the second point keeps the others in order; (2, 3) is not moved into the gap.
        Assert.Equal([P(1, 2), P(3, 2), P(2, 3)], Points(grid.MonsterPools[1]));
        Assert.False(grid.EmptySlots.Contains(P(1, 1)));
        // The box's own cell was handed out; writing the box releases it.
        Assert.True(grid.BoxClasses![0].Contains(P(2, 2)));
        grid.SetItem(2, 2, TileType.Item);
        Assert.False(grid.BoxClasses[0].Contains(P(2, 2)));
    }

    [Fact]
    public void WritingOverAWallOnlyWithdrawsItFromTheBoxClasses()
    {
        var grid = Walled(Pool(P(0, 2), P(2, 2)));
        // Added by hand, since a wall would not be collected. It shows that the old content of a
        // cell decides what a write does: over a wall, the free cells are left as they are.
        grid.EmptySlots.Add(P(0, 2));
        grid.SetItem(0, 2, TileType.Floor);
        Assert.Equal([P(2, 2)], Points(grid.BoxClasses![0]));
        Assert.True(grid.EmptySlots.Contains(P(0, 2)));
    }

    [Fact]
    public void AHandedOutPointLeavesOnlyThePoolThatHandedItOut()
    {
        var grid = Walled(Pool(P(2, 2)), Pool(P(2, 2)));
        using (new ScriptedDraws([0]))
            grid.RandomBoxSlots(1, 3);
        // Class 0 handed the point out, so this write releases it there and leaves the same point
        // in class 1.
        grid.SetItem(2, 2, TileType.Item);
        Assert.False(grid.BoxClasses![0].Contains(P(2, 2)));
        Assert.Equal([P(2, 2)], Points(grid.BoxClasses[1]));
    }

    [Fact]
    public void BoxSlotsComeFromTheFirstClassThatHasAny()
    {
        var grid = Walled(Pool(), Pool(P(1, 1)), Pool(P(3, 3), P(3, 1)));
        using var draws = new ScriptedDraws([0]);
        // Two boxes are asked for, but class 1 holds one point and class 2 is not used to fill up,
        // so one slot comes back. A count of zero or less draws nothing. The argument 3 adds no
        // guard positions.
        Assert.Equal([P(1, 1)], grid.RandomBoxSlots(2, 3));
        Assert.Empty(grid.RandomBoxSlots(0, 0));
        Assert.Empty(grid.RandomBoxSlots(-1, 0));
        Assert.Single(draws.Draws);
        Assert.Equal(0, grid.MonsterPools!.Sum(pool => pool.Count));
    }

    [Fact]
    public void WithoutBoxSlotsUnguardedBoxesTakeFreeCellsAndGuardedOnesPassableCells()
    {
        var grid = Walled(Pool(), Pool(), Pool(), Pool());
        using (new ScriptedDraws([0, 0]))
            Assert.Equal([P(1, 1), P(1, 2)], grid.RandomBoxSlots(2, 3));
        Assert.Equal(0, grid.MonsterPools!.Sum(pool => pool.Count));

        // Free cells left: (1, 3), (2, 1), (2, 2), (2, 3), (3, 1), (3, 2), (3, 3). (2, 2) is open all round.
        using (new ScriptedDraws([3]))
            Assert.Equal([P(2, 3)], grid.RandomBoxSlots(1, 0));
        // These are the left, upper and right neighbours of (2, 3); the lower one, (2, 4), is a
        // wall. The box and its three guard positions leave three of the seven free cells.
        Assert.Equal([P(1, 3), P(2, 2), P(3, 3)], Points(grid.MonsterPools![0]));
        Assert.Equal([P(2, 1), P(3, 1), P(3, 2)], Points(grid.EmptySlots));
    }

    static DungenonGrid Corridor(params (int X, int Y)[] floors)
    {
        var grid = new DungenonGrid();
        // The floors are written before there are pools, so the caller must still set the box
        // classes and collect the free cells.
        grid.SetSize(5, 4, TileType.Wall);
        foreach (var (x, y) in floors)
            grid.SetItem(x, y, TileType.Floor);
        return grid;
    }

    [Fact]
    public void APassableSlotIsAFreeCellWhoseOpenNeighboursFormOneArc()
    {
        // A corridor along row 1 with a branch down at (1, 2); only (1, 2) can be blocked without cutting it.
        var grid = Corridor((1, 1), (2, 1), (3, 1), (1, 2));
        grid.UpdateBoxSlotsWaitingFor([]);
        grid.UpdateEmptySlots();
        Assert.Equal([P(1, 1), P(1, 2), P(2, 1), P(3, 1)], Points(grid.EmptySlots));
        // Index 2 is (2, 1), which is refused because its open neighbours lie on both sides. Index
        // 1 of the remaining three is (1, 2), whose open neighbours (1, 1) and (2, 1) touch. The
        // refused point is put back at the end of the pool.
        using (var draws = new ScriptedDraws([2, 1]))
        {
            Assert.Equal(P(1, 2), grid.RandomPassableSlot());
            Assert.Equal(["0..4", "0..3"], draws.Draws);
        }
        Assert.Equal([P(1, 1), P(3, 1), P(2, 1)], Points(grid.EmptySlots));
        Assert.Equal(0, grid.EmptySlots.HandedOutCount);

        grid.SetItem(1, 2, TileType.Wall);
        // Both ends of the corridor have a single open neighbour and the middle has two separate
        // ones, so all three points are refused, put back, and the answer is null.
        using (new ScriptedDraws([0, 0, 0]))
            Assert.Null(grid.RandomPassableSlot());
        Assert.Equal([P(1, 1), P(3, 1), P(2, 1)], Points(grid.EmptySlots));
    }

    [Fact]
    public void MonsterTeleportAndEmptySlotsFallBackInTurn()
    {
        var grid = Corridor((1, 1), (2, 1), (3, 1));
        grid.UpdateBoxSlotsWaitingFor([Pool(), Pool(P(2, 1))]);
        grid.UpdateEmptySlots();
        grid.MonsterPools![1].Add(P(2, 1));

        using (new ScriptedDraws([0, 0, 0]))
        {
            Assert.Equal(P(2, 1), grid.RandomMonsterSlot());
            // No monster position is left: a free cell is handed out instead.
            Assert.Equal(P(1, 1), grid.RandomMonsterSlot());
            // Handing out (2, 1) as a monster position did not take it from the free cells, so it
            // is now first among them and can be drawn again.
            Assert.Equal(P(2, 1), grid.RandomOneEmptySlot());
        }
        Assert.False(grid.EmptySlots.Contains(P(2, 1)));
        Assert.False(grid.MonsterPools[1].Contains(P(2, 1)));

        grid.MonsterPools[0].Add(P(2, 1));
        // The only free cell left is refused as passable, so the teleport takes the box slot, which stops being a guard position.
        using (new ScriptedDraws([0, 0]))
            Assert.Equal(P(2, 1), grid.RandomTeleportSlot());
        Assert.False(grid.MonsterPools[0].Contains(P(2, 1)));
        Assert.Equal([P(3, 1)], Points(grid.EmptySlots));

        grid.EmptySlots.Clear();
        grid.BoxClasses![1].Clear();
        Assert.Null(grid.RandomOneEmptySlot());
        Assert.Null(grid.RandomTeleportSlot());
        Assert.Null(grid.RandomMonsterSlot());
    }

    [Fact]
    public void AMapThatIsNotSquareMustBeGivenItsBoxSlots()
    {
        var grid = new DungenonGrid();
        grid.SetSize(5, 5, TileType.Floor);
        // Null is refused, while an empty list is accepted, as in the corridor test above.
        Assert.Throws<InvalidOperationException>(() => grid.UpdateBoxSlotsWaitingFor(null));
    }

    [Fact]
    public void GivenPoolsAreSharedAndGetAsManyMonsterPools()
    {
        var given = Pool(P(1, 1));
        var grid = Walled(given, Pool());
        Assert.Equal(2, grid.MonsterPools!.Count);
        // The grid keeps the given pool itself, not a copy: a point added here shows up in
        // BoxClasses, and a write to the grid takes points out of the caller's pool.
        given.Add(P(2, 2));
        Assert.Equal(2, grid.BoxClasses![0].Count);
        grid.SetItem(1, 1, TileType.Item);
        Assert.False(given.Contains(P(1, 1)));
    }

    [Fact]
    public void RemoveExtraWallsClearsHiddenWallsAndTheirBoxSlots()
    {
        var grid = new DungenonGrid();
        grid.SetSize(5, 4, TileType.Wall);
        grid.SetItem(4, 3, TileType.Floor);
        // Walls that touch the only floor, (4, 3), stay, diagonals included. So (3, 3) remains a
        // box slot, while (0, 0) is blanked and withdrawn.
        grid.UpdateBoxSlotsWaitingFor([Pool(P(0, 0), P(3, 3))]);
        grid.RemoveExtraWalls();
        Assert.Equal(MapText.Rows("     ", "     ", "   ##", "   #."), MapText.Of(grid));
        Assert.Equal([P(3, 3)], Points(grid.BoxClasses![0]));
    }
}
