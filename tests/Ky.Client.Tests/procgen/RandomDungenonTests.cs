/*
 * Checks the dungeon generator, which places rooms, grows mazes in the space left, joins the
 * regions with doors, fills dead ends and picks slots for boxes. Two kinds of test are used. Some
 * script the random draws and compare the exact ranges asked for and the resulting small map;
 * others run many seeds and check rules that must hold for each dungeon. The random source is
 * shared state, so a test seeds it or puts a script in place before generating. Maps are compared
 * as text through MapText.
 */
using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

public sealed class RandomDungenonTests
{
    static readonly int[] s_seeds = Enumerable.Range(0, 150).ToArray();

    /// <summary>
    /// Seeding comes first so that the settings and Generate run from the same starting state each
    /// time; the same seed then repeats the same dungeon.
    /// </summary>
    static RandomDungenon AsTheFrontMakesIt(int seed, int width = 51, int height = 51)
    {
        Random.InitState(seed);
        var dungeon = new RandomDungenon();
        dungeon.RandomRooms(2, 5);
        dungeon.WindingPercent = 15;
        dungeon.ExtraConnectorChance = 20;
        dungeon.Generate(width, height);
        return dungeon;
    }

    static RandomDungenon WithDefaults(int seed, int width = 51, int height = 51)
    {
        Random.InitState(seed);
        var dungeon = new RandomDungenon();
        dungeon.Generate(width, height);
        return dungeon;
    }

    /// <summary>
    /// Holds the scripted draws and the map they must produce. The first three numbers steer the
    /// maze, and the other six decide about dead ends, where 1 fills and 0 spares.
    /// </summary>
    public static TheoryData<int[], string> MapsWithoutRooms => new()
    {
        // Every dead end met is filled: the corridor shrinks to its far end.
        { [0, 0, 0, 1, 1, 1, 1, 1, 1], MapText.Rows("#####", "#####", "#####", "###.#", "#####") },
        // The first dead end survives, and with it the corridor up to its last cell.
        { [0, 0, 0, 0, 1, 1, 1, 1, 1], MapText.Rows("#####", "#...#", "###.#", "###.#", "#####") },
    };

    [Theory]
    [MemberData(nameof(MapsWithoutRooms))]
    public void WithoutRoomsOneMazeGrowsFromTheFirstCellAndNothingIsConnected(int[] ints, string map)
    {
        using var draws = new ScriptedDraws(ints);
        var dungeon = new RandomDungenon { NumRoomTries = 0 };
        dungeon.Generate(5, 5);
        Assert.Equal(map, MapText.Of(dungeon.DungenonData));
        // A 5 x 5 map has four maze cells, joined by three steps. The first cell offers two
        // directions and the later ones a single choice each, hence one 0..2 and two 0..1. The
        // corridor is then 7 cells long, so six fills leave one cell in the first case.
        Assert.Equal(["0..2", "0..1", "0..1", .. Enumerable.Repeat("0..60", 6)], draws.Draws);
        Assert.Equal(0, draws.IntsLeft);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(15, 15, true)]
    [InlineData(15, 16, false)]
    [InlineData(100, 100, true)]
    public void ACorridorThatCanGoOnDrawsAgainOnlyWhenTheWindingDrawIsNotAboveThePercent(int winding, int draw, bool turns)
    {
        // On a 7 x 3 map the maze runs through x = 1, 3 and 5. Only at x = 3 can it go on in the
        // same direction, so the winding draw happens once. A draw equal to the percent still
        // counts as a turn and costs one more direction draw, even though only one direction is
        // open.
        int[] ints = turns ? [0, draw, 0, 1, 1, 1, 1] : [0, draw, 1, 1, 1, 1];
        using var draws = new ScriptedDraws(ints);
        var dungeon = new RandomDungenon { NumRoomTries = 0, WindingPercent = winding };
        dungeon.Generate(7, 3);
        string[] mazeDraws = turns ? ["0..1", "0..100", "0..1"] : ["0..1", "0..100"];
        // The corridor covers x = 1 to 5; four fills from its left end leave only x = 5.
        Assert.Equal([.. mazeDraws, .. Enumerable.Repeat("0..60", 4)], draws.Draws);
        Assert.Equal(MapText.Rows("#######", "#####.#", "#######"), MapText.Of(dungeon.DungenonData));
    }

    [Fact]
    public void AMapWithNoRoomForARoomStopsLookingAfterSoManyRejectedCandidates()
    {
        var candidates = RandomDungenon.MaxRejectedRooms;
        // Each candidate uses two whole numbers and two floats, so the script holds just enough
        // for the permitted rejections, and one candidate more would run past it.
        using var draws = new ScriptedDraws(new int[2 * candidates], new float[2 * candidates]);
        var dungeon = new RandomDungenon();
        dungeon.Generate(3, 3);
        Assert.Empty(dungeon.Rooms);
        // The single maze cell has no neighbour to grow to and no dead end to fill, so the room
        // candidates account for all the draws.
        Assert.Equal(4 * candidates, draws.Draws.Count);
        Assert.Equal(MapText.Rows("###", "#.#", "###"), MapText.Of(dungeon.DungenonData));
    }

    [Fact]
    public void ACandidateCostsFourDrawsAndOneThatReachesPastTheMapIsRejected()
    {
        // The first candidate's float draw is its exact upper bound, which puts the room past the right edge.
        Random.InitState(1);
        // Whole draws of 0 and 0 give a 3 x 3 room. A float becomes an odd corner by cutting it to
        // a whole number, doubling and adding 1: 2 gives 5, and 5 + 3 = 8 is past width 7, while
        // 0.5 and 0.9 both give 1. After the script the seeded generator takes over for the maze,
        // which is why the seed is set above.
        using var draws = new ScriptedDraws([0, 0, 0, 0], [2f, 0f, 0.5f, 0.9f], thenEngine: true);
        var dungeon = new RandomDungenon { NumRoomTries = 1 };
        dungeon.Generate(7, 7);
        Assert.Equal(["0..2", "0..2", "0..2f", "0..2f", "0..2", "0..2", "0..2f", "0..2f"], draws.Draws.Take(8));
        var room = Assert.Single(dungeon.Rooms);
        Assert.Equal((1, 1, 3, 3), (room.X, room.Y, room.Width, room.Height));
    }

    [Fact]
    public void RoomsSitOnOddCornersAndNeverCoverTheRowBeforeTheLast()
    {
        foreach (var seed in s_seeds)
        {
            // The 40 x 30 map adds even sizes, where the last odd row or column lies right on the
            // edge.
            foreach (var dungeon in new[] { WithDefaults(seed), AsTheFrontMakesIt(seed), WithDefaults(seed, 40, 30) })
            {
                Assert.NotEmpty(dungeon.Rooms);
                foreach (var room in dungeon.Rooms)
                {
                    Assert.True(room.X % 2 == 1 && room.Y % 2 == 1, $"seed {seed}: room at ({room.X}, {room.Y})");
                    // Bottom is exclusive: at height 51 it may reach 49, so a room's last row is
                    // at most 48 and row 49 stays free of rooms.
                    Assert.True(room.Bottom <= dungeon.DungenonHeight - 2, $"seed {seed}: room down to row {room.Bottom - 1}");
                    Assert.True(room.Right <= dungeon.DungenonWidth);
                    Assert.Contains((room.Width, room.Height), new[] { (3, 3), (5, 3), (3, 5) });
                }
                // A room intersects itself, so exactly one hit means that it overlaps no other
                // room.
                Assert.All(dungeon.Rooms, a => Assert.Single(dungeon.Rooms, b => a.IntersectsWith(b)));
            }
        }
    }

    [Fact]
    public void TheFrontsDungeonsHaveTwoToFourRoomsAllOpenAndOnlyWallsFloorsAndDoors()
    {
        foreach (var seed in s_seeds)
        {
            var dungeon = AsTheFrontMakesIt(seed);
            // The upper bound given to RandomRooms is exclusive, so (2, 5) asks for 2, 3 or 4
            // rooms.
            Assert.InRange(dungeon.Rooms.Count, 2, 4);
            Assert.True(dungeon.IsAllRoomsOpened(), $"seed {seed}");
            foreach (var (x, y) in MapText.Cells(51, 51))
            {
                var cell = dungeon[x, y];
                Assert.Contains(cell, new[] { TileType.Wall, TileType.Floor, TileType.Door });
                if (x == 0 || y == 0 || x == 50 || y == 50)
                    Assert.Equal(TileType.Wall, cell);
            }
        }
    }

    [Fact]
    public void BoxSlotsAreNeverNeighboursAndNeverCorridorsOrDoors()
    {
        foreach (var seed in s_seeds)
        {
            var dungeon = AsTheFrontMakesIt(seed);
            var slots = dungeon.BoxSlotsWaitingFor.ToList();
            Assert.NotEmpty(slots);
            foreach (var slot in slots)
            {
                Assert.DoesNotContain(slots, other => MapText.AreNeighbours(slot, other));
                Assert.True(dungeon.IsWaitForBox(slot.x, slot.y));
                Assert.NotEqual(TileType.Door, dungeon[slot]);
                var open = Direction.ALL.Where(d => dungeon[slot + d] is TileType.Floor or TileType.Door).ToList();
                // A box on a floor cell blocks it, so the open cells around it must still let a
                // walker pass by. A slot in a wall takes no path away and needs no such check.
                if (dungeon[slot] == TileType.Floor)
                    Assert.True(Direction.ByPass(open), $"seed {seed}: slot {slot} would cut a passage");
            }
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameDungeon()
    {
        foreach (var seed in new[] { 1, 2, 99, 12345 })
        {
            var first = AsTheFrontMakesIt(seed);
            var again = AsTheFrontMakesIt(seed);
            Assert.Equal(MapText.Of(first.DungenonData), MapText.Of(again.DungenonData));
            Assert.Equal(first.BoxSlotsWaitingFor, again.BoxSlotsWaitingFor);
        }
        // Guards against a generator that ignores its seed, which would pass the comparisons
        // above.
        Assert.NotEqual(MapText.Of(AsTheFrontMakesIt(1).DungenonData), MapText.Of(AsTheFrontMakesIt(2).DungenonData));
    }

    [Fact]
    public void TinyAndOddlyShapedMapsEnd()
    {
        foreach (var width in Enumerable.Range(0, 14))
        {
            foreach (var height in Enumerable.Range(0, 14))
            {
                for (var seed = 0; seed < 3; seed++)
                {
                    Random.InitState(seed);
                    // Forty rooms of at least 9 cells cannot fit into the largest map here, 13 x
                    // 13 = 169 cells, so generation has to stop by giving up on candidates and not
                    // by reaching its target.
                    var dungeon = new RandomDungenon { NumRoomTries = 40, WindingPercent = 50 };
                    dungeon.Generate(width, height);
                    Assert.Equal(width, dungeon.DungenonData.GetLength(0));
                    Assert.Equal(height, dungeon.DungenonData.GetLength(1));
                    Assert.True(dungeon.Rooms.Count < 40);
                }
            }
        }
    }

    [Fact]
    public void NegativeSizesAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RandomDungenon().Generate(-1, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RandomDungenon().Generate(5, -1));
    }

    [Fact]
    public void RandomBoxsFillsUpToTheRequestedNumberOfSlots()
    {
        var dungeon = AsTheFrontMakesIt(5);
        var before = MapText.Of(dungeon.DungenonData);
        // Copied because RandomBoxs takes the slots it fills out of the live collection.
        var slots = dungeon.BoxSlotsWaitingFor.ToList();
        dungeon.RandomBoxs(0);
        Assert.Equal(before, MapText.Of(dungeon.DungenonData));
        Assert.Equal(slots.Count, dungeon.BoxSlotsWaitingFor.Count);

        dungeon.RandomBoxs(2);
        Assert.Equal(slots.Count - 2, dungeon.BoxSlotsWaitingFor.Count);
        Assert.Equal(2, slots.Count(s => dungeon[s] == TileType.Item));

        // Asking for more boxes than there are slots fills what is left and stops.
        dungeon.RandomBoxs(slots.Count + 10);
        Assert.Empty(dungeon.BoxSlotsWaitingFor);
        Assert.All(slots, s => Assert.Equal(TileType.Item, dungeon[s]));
        // Counting over the whole map shows that no item was placed outside a slot.
        Assert.Equal(slots.Count, MapText.Of(dungeon.DungenonData).Count(c => c == 'B'));
    }

    [Fact]
    public void ReportsStartWithCellZeroAfterTheRegionsAreJoinedAndReplayToTheMap()
    {
        Random.InitState(8);
        var dungeon = new RandomDungenon();
        dungeon.RandomRooms(2, 5);
        TileType[,]? atStart = null;
        var reports = new List<(int X, int Y, TileType Type)>();
        dungeon.DungenonDataChangedEvent = (x, y, type) =>
        {
            // The first report takes the snapshot. It has to be a clone, since the generator keeps
            // writing to the same array, and a reference would match the final map whatever was
            // reported.
            atStart ??= (TileType[,])dungeon.DungenonData.Clone();
            reports.Add((x, y, type));
        };
        dungeon.Generate(51, 51);
        Assert.NotNull(atStart);
        Assert.Equal((0, 0, TileType.Wall), reports[0]);
        // Doors in the snapshot show that the regions were already joined when reporting began.
        Assert.Contains(atStart.Cast<TileType>(), c => c == TileType.Door);
        // Replaying the later reports over the snapshot must rebuild the final map; a cell changed
        // without a report would show as a difference.
        foreach (var (x, y, type) in reports.Skip(1))
            atStart[x, y] = type;
        Assert.Equal(MapText.Of(dungeon.DungenonData), MapText.Of(atStart));
    }

    [Fact]
    public void RemoveExtraWallsClearsTheWallsThatSeeOnlyWalls()
    {
        var dungeon = AsTheFrontMakesIt(3);
        var before = (TileType[,])dungeon.DungenonData.Clone();
        dungeon.RemoveExtraWalls();
        foreach (var (x, y) in MapText.Cells(51, 51))
        {
            // Judged on the copy taken before the call: a wall cleared earlier must still count as
            // a wall for its neighbours. Positions outside the map count as walls too, so border
            // walls can be cleared.
            var hidden = before[x, y] == TileType.Wall && Direction.ALL.All(d =>
                x + d.x < 0 || y + d.y < 0 || x + d.x > 50 || y + d.y > 50 || before[x + d.x, y + d.y] == TileType.Wall);
            Assert.Equal(hidden ? TileType.Empty : before[x, y], dungeon[x, y]);
        }
        Assert.Equal(TileType.Empty, dungeon[0, 0]);
        Assert.Equal(TileType.Empty, dungeon[51, 0]);
        Assert.Equal(TileType.Empty, dungeon[-1, 3]);
    }
}
