/*
 * Checks the level generator, which rings one or two rooms with floor, runs a corridor from them
 * towards each edge, opens more cells with a weighted random walk, thins wide open areas and sorts
 * box slots into four pools. Scripted draws pin down the order of the early steps, while runs over
 * many seeds check rules for finished levels. The thinning step is also called directly and
 * compared with a plain recursive version kept here as the reference. Seeding or scripting the
 * shared random source must come before Generate.
 */
using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

public sealed class RandomLevelGeneratorTests
{
    static readonly int[] s_seeds = Enumerable.Range(0, 150).ToArray();

    /// <summary>
    /// Fixes the four direction weights, which add up to 1; the first belongs to left and the third
    /// to right, as the test with one-sided weights shows.
    /// </summary>
    static RandomLevelGenerator AsTheFrontMakesIt(int seed, int width = 51, int height = 51)
    {
        Random.InitState(seed);
        var level = new RandomLevelGenerator { DirectionChance = [0.2f, 0.3f, 0.25f, 0.25f] };
        level.Generate(width, height);
        return level;
    }

    [Fact]
    public void LevelsHoldOnlyWallsAndFloorsWithWalledRoomsAndBorder()
    {
        foreach (var seed in s_seeds)
        {
            var level = AsTheFrontMakesIt(seed);
            Assert.InRange(level.Rooms.Count, 1, 2);
            foreach (var (x, y) in MapText.Cells(51, 51))
            {
                var cell = level[x, y];
                Assert.True(cell is TileType.Wall or TileType.Floor, $"seed {seed}: {cell} at ({x}, {y})");
                if (x == 0 || y == 0 || x == 50 || y == 50)
                    Assert.Equal(TileType.Wall, cell);
            }
            foreach (var room in level.Rooms)
            {
                // A room is open only along its outer ring, so the loops leave out the first and
                // last row and column. A 5 x 5 room keeps a 3 x 3 block of wall.
                for (var x = room.X + 1; x < room.Right - 1; x++)
                {
                    for (var y = room.Y + 1; y < room.Bottom - 1; y++)
                        Assert.Equal(TileType.Wall, level[x, y]);
                }
            }
        }
    }

    [Fact]
    public void TheBorderCorridorsReachTheCellsNextToEachEdge()
    {
        foreach (var seed in s_seeds)
        {
            var level = AsTheFrontMakesIt(seed);
            // The map is 51 wide and high with a wall border, so 1 and 49 are the outermost rows
            // and columns that can be open.
            Assert.Contains(Enumerable.Range(1, 49), y => level[1, y] == TileType.Floor);
            Assert.Contains(Enumerable.Range(1, 49), y => level[49, y] == TileType.Floor);
            Assert.Contains(Enumerable.Range(1, 49), x => level[x, 1] == TileType.Floor);
            Assert.Contains(Enumerable.Range(1, 49), x => level[x, 49] == TileType.Floor);
        }
    }

    [Fact]
    public void TheWalkLengthIsDrawnFromTheShareForTheRoomCount()
    {
        foreach (var seed in s_seeds.Take(60))
        {
            Random.InitState(seed);
            // The empty script hands each draw on to the seeded generator and serves only to
            // record the ranges.
            using var draws = new ScriptedDraws([], thenEngine: true);
            var level = new RandomLevelGenerator();
            level.Generate(51, 51);
            var share = level.Rooms.Count == 1 ? (0.14, 0.28) : (0.07, 0.14);
            // The inner area is 49 * 49 = 2401 cells. One room gives the range 336..672 and two
            // rooms give 168..336, because the products are cut to whole numbers.
            var (lo, hi) = ((int)(49 * 49 * share.Item1), (int)(49 * 49 * share.Item2));
            Assert.Contains($"{lo}..{hi}", draws.Draws);
        }
    }

    [Fact]
    public void TheRoomsAndBorderCorridorsFollowTheirDraws()
    {
        Random.InitState(3);
        // One room target, a 5 x 5 room at (4, 3), and the four corridor starts.
        using var draws = new ScriptedDraws([1, 0, 0, 4, 3, 5, 6, 5, 6], thenEngine: true);
        var level = new RandomLevelGenerator();
        var reports = new List<(int, int, TileType)>();
        level.DungenonDataChangedEvent = (x, y, type) => reports.Add((x, y, type));
        level.Generate(13, 13);
        // The first range picks the room target, the next two its size and the two after that its
        // corner. The last four come from the placed room: rows 3 to 7 for the corridors to the
        // left and right, columns 4 to 8 for those going up and down.
        Assert.Equal(["1..3", "0..3", "0..2", "3..5", "3..5", "3..8", "4..9", "3..8", "4..9"], draws.Draws.Take(9));
        var room = Assert.Single(level.Rooms);
        Assert.Equal((4, 3, 5, 5), (room.X, room.Y, room.Width, room.Height));
        Assert.Equal((0, 0, TileType.Wall), reports[0]);
        // Four sides of five cells make 20 reports, with the corners reported twice. The report
        // for cell (0, 0) comes before them and is skipped.
        Assert.Equal(20, reports.Skip(1).Take(20).Count(r => r.Item3 == TileType.Floor));
        // The left and upper corridors begin on the room's own edge cell, (4, 5) and (6, 3), while
        // the right and lower ones begin just past it, at (9, 5) and (6, 8). Each runs to the cell
        // next to the border, which makes 4 + 3 + 3 + 4 = 14 reports.
        Assert.Equal(
            [(4, 5), (3, 5), (2, 5), (1, 5), (6, 3), (6, 2), (6, 1), (9, 5), (10, 5), (11, 5), (6, 8), (6, 9), (6, 10), (6, 11)],
            reports.Skip(21).Take(14).Select(r => (r.Item1, r.Item2)));
    }

    [Fact]
    public void TheSameSeedGivesTheSameLevelAndPools()
    {
        foreach (var seed in new[] { 4, 77, 2024 })
        {
            var first = AsTheFrontMakesIt(seed);
            var again = AsTheFrontMakesIt(seed);
            Assert.Equal(MapText.Of(first.DungenonData), MapText.Of(again.DungenonData));
            for (var k = 0; k < 4; k++)
                Assert.Equal(Points(first.BoxSlotsWaitingFor[k]), Points(again.BoxSlotsWaitingFor[k]));
        }
    }

    /// <summary>
    /// Reads only points still waiting in the pool, in their order. The indexer gives null outside
    /// its range, which cannot happen for indexes below Count.
    /// </summary>
    static List<Vector2Int> Points(HPVectorContainer pool) => Enumerable.Range(0, pool.Count).Select(i => pool[i]!).ToList();

    [Fact]
    public void BoxSlotsArePooledByOpenSidesAndAreNeverNeighbours()
    {
        foreach (var seed in s_seeds)
        {
            var level = AsTheFrontMakesIt(seed);
            var all = new List<Vector2Int>();
            for (var k = 0; k < 4; k++)
            {
                foreach (var slot in Points(level.BoxSlotsWaitingFor[k]))
                {
                    // Pool k holds the slots with k + 1 open sides, counting the four straight
                    // directions and not the diagonals.
                    Assert.Equal(k + 1, Direction.CARDINAL.Count(d => level[slot + d] == TileType.Floor));
                    all.Add(slot);
                }
            }
            Assert.NotEmpty(all);
            // Slots are gathered from the four pools first, since two neighbours could sit in
            // different pools.
            foreach (var slot in all)
                Assert.DoesNotContain(all, other => MapText.AreNeighbours(slot, other));
        }
    }

    [Fact]
    public void AWallIsASlotOnlyWhenItsDrawWasZero()
    {
        Random.InitState(11);
        var level = AsTheFrontMakesIt(11);
        var map = (TileType[,])level.DungenonData.Clone();
        // The pools still hold the slots from Generate. Emptying them means that what is found
        // below comes from the second call alone.
        foreach (var pool in level.BoxSlotsWaitingFor)
            pool.Clear();
        // Every wall draw is 1 now, so no wall may become a slot.
        using (new ScriptedDraws(Enumerable.Repeat(1, 51 * 51).ToArray()))
            level.GenerateBoxSlots();
        var slots = level.BoxSlotsWaitingFor.SelectMany(Points).ToList();
        Assert.NotEmpty(slots);
        Assert.All(slots, slot => Assert.Equal(TileType.Floor, map[slot.x, slot.y]));
        // Picking slots must leave the cells as they were.
        Assert.Equal(MapText.Of(map), MapText.Of(level.DungenonData));
    }

    [Fact]
    public void WeightsOnOneDirectionSendEveryBurstThatWayAndTheWalkStillEnds()
    {
        RandomLevelGenerator Walking(int seed, float[] weights)
        {
            Random.InitState(seed);
            var level = new RandomLevelGenerator { DirectionChance = weights };
            level.Generate(51, 51);
            return level;
        }
        // Only the first four weights are kept; a fifth is dropped.
        Assert.Equal([1f, 0f, 0f, 0f], new RandomLevelGenerator { DirectionChance = [1f, 0f, 0f, 0f, 9f] }.DirectionChance);
        var opened = 0;
        foreach (var seed in s_seeds.Take(30))
        {
            var left = Walking(seed, [1f, 0f, 0f, 0f]);
            var right = Walking(seed, [0f, 0f, 1f, 0f]);
            // Both walks start from the same cell; each opens cells only on its row, on its own side.
            var onlyLeft = MapText.Cells(51, 51).Where(c => left[c.X, c.Y] == TileType.Floor && right[c.X, c.Y] != TileType.Floor).ToList();
            var onlyRight = MapText.Cells(51, 51).Where(c => right[c.X, c.Y] == TileType.Floor && left[c.X, c.Y] != TileType.Floor).ToList();
            var both = onlyLeft.Concat(onlyRight).ToList();
            // The row is looked up inside the callback, which does not run for an empty list, so a
            // seed without differences passes here.
            Assert.All(both, c => Assert.Equal(both[0].Y, c.Y));
            if (onlyLeft.Count > 0 && onlyRight.Count > 0)
                Assert.True(onlyLeft.Max(c => c.X) < onlyRight.Min(c => c.X), $"seed {seed}");
            opened += both.Count;
        }
        // Without this total the test would pass even if neither walk had opened a cell of its
        // own.
        Assert.True(opened > 0);
    }

    [Fact]
    public void TinyMapsEnd()
    {
        foreach (var width in Enumerable.Range(0, 16))
        {
            foreach (var height in Enumerable.Range(0, 16))
            {
                for (var seed = 0; seed < 3; seed++)
                {
                    var level = AsTheFrontMakesIt(seed, width, height);
                    Assert.Equal(width, level.DungenonData.GetLength(0));
                    Assert.All(level.DungenonData.Cast<TileType>(), cell => Assert.True(cell is TileType.Wall or TileType.Floor));
                    if (Math.Min(width, height) < 12)
                        Assert.True(level.Rooms.Count <= 2);
                }
            }
        }
        Assert.Empty(AsTheFrontMakesIt(1, 8, 8).Rooms);
    }

    [Fact]
    public void ALargeLevelIsMadeWithoutExhaustingTheStack()
    {
        // A search that recursed once per cell could go very deep on a map this size, and a stack
        // overflow in .NET ends the whole test process instead of failing one test.
        var level = AsTheFrontMakesIt(21, 501, 501);
        Assert.Equal(501, level.DungenonWidth);
        Assert.Contains(level.DungenonData.Cast<TileType>(), cell => cell == TileType.Floor);
    }

    [Fact]
    public void ThinningSelectsAWideOpenAreaButLeavesABandAlongItsEdges()
    {
        var cells = MapCells.Filled(401, 401, TileType.Floor);
        foreach (var (x, y) in MapText.Cells(401, 401).Where(c => c.X == 0 || c.Y == 0 || c.X == 400 || c.Y == 400))
            cells[x, y] = TileType.Wall;
        var selected = RandomLevelGenerator.SelectThinnedCells(cells);
        Assert.Equal(selected.Count, selected.Distinct().Count());
        // Cells in row or column 1 and 399 touch the wall border, so not all their neighbours are
        // floor and they can never be selected; the nearest candidates are at 2 and 398.
        Assert.All(selected, p => Assert.True(p.x >= 2 && p.y >= 2 && p.x <= 398 && p.y <= 398));
        Assert.Contains(new Vector2Int(200, 200), selected);
    }

    [Fact]
    public void ThinningVisitsCellsInTheOrderOfTheRecursiveSearch()
    {
        for (var seed = 0; seed < 40; seed++)
        {
            var level = AsTheFrontMakesIt(seed, 31, 31);
            // The level before thinning is unknown here; a random floor blotch map stands in for it.
            var rng = new System.Random(seed);
            var cells = MapCells.Filled(31, 31, TileType.Wall);
            foreach (var (x, y) in MapText.Cells(31, 31).Where(c => c.X > 0 && c.Y > 0 && c.X < 30 && c.Y < 30))
                cells[x, y] = rng.Next(10) < 8 ? TileType.Floor : level[x, y];
            // Comparing the lists checks the order of selection as well as the cells. The order
            // matters because each selected cell changes which of its neighbours still qualify.
            Assert.Equal(RecursiveSelection(cells), RandomLevelGenerator.SelectThinnedCells(cells));
        }
    }

    /// <summary>
    /// The reference version: it scans column by column and follows each selected cell into its
    /// neighbours at once, depth first. Its recursion can grow with the number of selected cells,
    /// so it is meant for small maps such as 31 x 31.
    /// </summary>
    static List<Vector2Int> RecursiveSelection(TileType[,] cells)
    {
        var width = cells.GetLength(0);
        var height = cells.GetLength(1);
        var selected = new bool[width, height];
        var order = new List<Vector2Int>();
        TileType At(int x, int y) => x >= 0 && y >= 0 && x < width && y < height ? cells[x, y] : TileType.Empty;
        void Offer(int x, int y)
        {
            // Outside positions read as Empty, so a cell on the border stops here. This check must
            // come first, because the next one indexes the array without a bounds check.
            if (Direction.ALL.Any(d => At(x + d.x, y + d.y) != TileType.Floor))
                return;
            // The neighbours not yet selected must still form a way round this cell, so each
            // earlier selection can rule out later ones.
            if (!Direction.ByPass(Direction.ALL.Where(d => !selected[x + d.x, y + d.y]).ToList()))
                return;
            // Marked before the recursion; otherwise a neighbour would offer this cell again
            // without end.
            selected[x, y] = true;
            order.Add(new Vector2Int(x, y));
            foreach (var d in Direction.ALL)
            {
                // Tested afresh for each direction, since the call for an earlier one may have
                // selected this neighbour meanwhile.
                if (!selected[x + d.x, y + d.y])
                    Offer(x + d.x, y + d.y);
            }
        }
        for (var x = 1; x < width - 1; x++)
        {
            for (var y = 1; y < height - 1; y++)
            {
                if (!selected[x, y])
                    Offer(x, y);
            }
        }
        return order;
    }

    [Fact]
    public void RemoveExtraWallsClearsTheWallsThatSeeOnlyWallsAndReportsThem()
    {
        var level = AsTheFrontMakesIt(6);
        var before = (TileType[,])level.DungenonData.Clone();
        var reports = new List<(int, int, TileType)>();
        // Attached after generation, so the list holds only what RemoveExtraWalls reports.
        level.DungenonDataChangedEvent = (x, y, type) => reports.Add((x, y, type));
        level.RemoveExtraWalls();
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.Equal(TileType.Empty, r.Item3));
        foreach (var (x, y) in MapText.Cells(51, 51))
        {
            // Uses the map as it was before the call, with positions outside it counted as wall,
            // so the order in which walls are cleared cannot affect the result.
            var hidden = before[x, y] == TileType.Wall && Direction.ALL.All(d =>
                x + d.x < 0 || y + d.y < 0 || x + d.x > 50 || y + d.y > 50 || before[x + d.x, y + d.y] == TileType.Wall);
            Assert.Equal(hidden ? TileType.Empty : before[x, y], level[x, y]);
        }
    }
}
