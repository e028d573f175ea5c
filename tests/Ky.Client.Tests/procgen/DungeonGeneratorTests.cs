/*
 * Tests how DungeonGenerator.Generate picks a layout by name and fills its grid: "square" gives a
 * walled room, and no name gives a random level. A generator returns the same grid from each call,
 * so size, contents and pools of an earlier map affect the next one, and several tests rely on
 * that. Random is shared static state, so tests that compare random levels set its seed right
 * before generating. MapText turns a grid into text that later calls can't change.
 */
using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

public sealed class DungeonGeneratorTests
{
    static bool IsSquareLayout(Grid<TileType> grid) =>
        MapText.Cells(grid.SizeX, grid.SizeY).All(c =>
            grid.GetItem(c.X, c.Y) == (c.X == 0 || c.Y == 0 || c.X == grid.SizeX - 1 || c.Y == grid.SizeY - 1 ? TileType.Wall : TileType.Floor));

    [Theory]
    [InlineData("square")]
    [InlineData("SQUARE")]
    [InlineData("Square")]
    [InlineData("sQuArE")]
    public void SquareIsFoundInAnyLetterCase(string name)
    {
        var grid = new DungeonGenerator().Generate(9, 7, name);
        Assert.True(IsSquareLayout(grid));
        Assert.Single(grid.BoxClasses!);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NoNameGivesARandomLevel(string? name)
    {
        // A fixed seed keeps the checks below from depending on which level happens to be drawn.
        Random.InitState(10);
        var grid = new DungeonGenerator().Generate(51, 51, name);
        Assert.False(IsSquareLayout(grid));
        Assert.All(grid, cell => Assert.True(cell is TileType.Wall or TileType.Floor));
        Assert.Equal(4, grid.BoxClasses!.Count);
        Assert.Equal(4, grid.MonsterPools!.Count);
        Assert.True(grid.EmptySlots.Count > 0);
    }

    [Fact]
    public void AnUnknownNameIsAKeyNotFoundErrorThatLeavesTheGridAlone()
    {
        var front = new DungeonGenerator();
        var grid = front.Generate(5, 5, "square");
        var before = MapText.Of(grid);
        // The name is looked up before the grid is resized: grid is the object that a 9 × 9 map
        // would have filled, yet it still reads as the 5 × 5 one.
        var error = Assert.Throws<KeyNotFoundException>(() => front.Generate(9, 9, "caves"));
        Assert.Contains("\"caves\"", error.Message);
        Assert.Equal(before, MapText.Of(grid));
    }

    [Theory]
    [InlineData(0, 5, "Size x is less than 1")]
    [InlineData(5, 0, "Size y is less than 1")]
    public void SizesBelowOneAreRefusedByTheGrid(int sizeX, int sizeY, string message)
    {
        var front = new DungeonGenerator();
        // The text is compared whole. ArgumentException appends a parameter name to Message when
        // it is given one, so adding one would fail here.
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => front.Generate(sizeX, sizeY, null)).Message);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => front.Generate(sizeX, sizeY, "square")).Message);
    }

    [Fact]
    public void EveryCallFillsAndReturnsTheSameGrid()
    {
        var front = new DungeonGenerator();
        var first = front.Generate(11, 11, "square");
        Assert.Same(first, front.Generate(21, 15, null));
        Assert.Equal((21, 15), (first.SizeX, first.SizeY));
    }

    [Fact]
    public void ReturnedGridsNeverHoldADoor()
    {
        var front = new DungeonGenerator();
        for (var seed = 0; seed < 60; seed++)
        {
            Random.InitState(seed);
            var grid = front.Generate(51, 51, "");
            Assert.DoesNotContain(TileType.Door, grid);
            Random.InitState(seed);
            // Builds the raw dungeon from the same seed. Its settings have to match those the
            // generator uses, or the cells would differ for reasons other than doors.
            var dungeon = new RandomDungenon { WindingPercent = 15, ExtraConnectorChance = 20 };
            dungeon.RandomRooms(2, 5);
            dungeon.Generate(51, 51);
            Random.InitState(seed);
            // Refills the grid held in the variable above, since the generator returns the same
            // one each time.
            front.RoomAndMazeGenerate(51, 51);
            Assert.DoesNotContain(TileType.Door, grid);
            // Makes sure that the raw dungeon has doors, so that the comparison below really
            // covers a door that became a floor.
            Assert.Contains(TileType.Door, dungeon.DungenonData.Cast<TileType>());
            foreach (var (x, y) in MapText.Cells(51, 51))
                Assert.Equal(dungeon[x, y] == TileType.Door ? TileType.Floor : dungeon[x, y], grid.GetItem(x, y));
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameLevel()
    {
        Random.InitState(42);
        var first = MapText.Of(new DungeonGenerator().Generate(51, 51, null));
        Random.InitState(42);
        // A new generator is used for each level, so nothing is carried over from the first map.
        Assert.Equal(first, MapText.Of(new DungeonGenerator().Generate(51, 51, null)));
    }

    [Fact]
    public void ASquareMapOfTheSameSizeKeepsTheInsideOfTheMapBefore()
    {
        Random.InitState(4);
        var front = new DungeonGenerator();
        // Taken as text before the second call, which works on the same grid.
        var level = MapText.Of(front.Generate(15, 15, null));
        var square = front.Generate(15, 15, "square");
        Assert.Equal(level, MapText.Of(square));
        Assert.True(IsSquareLayout(new DungeonGenerator().Generate(15, 15, "square")));
    }

    [Fact]
    public void OnceSquareTheGridTakesBoxSlotsInOrderWithoutDraws()
    {
        Random.InitState(9);
        var front = new DungeonGenerator();
        front.Generate(11, 11, "square");
        var grid = front.Generate(51, 51, null);
        var first = grid.BoxClasses!.First(c => c.Count > 0)[0]!;
        using var draws = new ScriptedDraws([]);
        // Here the first point of the first class that has any is taken without a draw, and no
        // guard positions are added although the second argument is 0.
        Assert.Equal([first], grid.RandomBoxSlots(1, 0));
        Assert.Empty(draws.Draws);
        Assert.Equal(0, grid.MonsterPools!.Sum(pool => pool.Count));
    }

    [Fact]
    public void TheNextMapWithdrawsItsCellsFromThePoolsOfTheLast()
    {
        Random.InitState(12);
        var front = new DungeonGenerator();
        var grid = front.Generate(31, 31, null);
        // Copies the references to the pools, as the next map brings its own classes. The pools
        // are the same objects, so withdrawals made while the map is written over show up here.
        var oldClasses = grid.BoxClasses!.ToArray();
        Random.InitState(13);
        front.Generate(31, 31, null);
        // Every cell of the old map was a wall or a floor and has been written over once.
        Assert.All(oldClasses, pool => Assert.Equal(0, pool.Count));
    }
}
