/*
 * Checks a two-dimensional grid that keeps its cells in one flat run and answers reads outside its
 * bounds with a default value. Numbered gives each cell its own number, so a cell that lands in
 * the wrong place shows up as a wrong value. The tests then resize, clear, read or write the grid
 * and compare single cells, the enumeration order or the count.
 */
using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

public sealed class GridTests
{
    /// <summary>
    /// Cell (x, y) holds 10 * x + y and the default is -1, so a 2 x 2 grid enumerates as 0, 10, 1,
    /// 11.
    /// </summary>
    static Grid<int> Numbered(int sizeX, int sizeY)
    {
        var grid = new Grid<int>();
        grid.SetSize(sizeX, sizeY, -1);
        for (var y = 0; y < sizeY; y++)
        {
            for (var x = 0; x < sizeX; x++)
                grid.SetItem(x, y, 10 * x + y);
        }
        return grid;
    }

    [Fact]
    public void AFreshGridHasNoSizeNoCellsAndReadsTheDefault()
    {
        var grid = new Grid<TileType>();
        Assert.Equal(-1, grid.SizeX);
        Assert.Equal(-1, grid.SizeY);
        Assert.Equal(0, grid.Count);
        Assert.Empty(grid);
        Assert.Equal(TileType.Empty, grid.GetItem(0, 0));
        Assert.False(grid.Validate(0, 0));
        // Without a size this write is dropped and Clear does nothing; IsInBounds is the call that
        // throws, while Validate just answers false.
        grid.SetItem(0, 0, TileType.Wall);
        grid.Clear();
        Assert.Equal(0, grid.Count);
        var error = Assert.Throws<InvalidOperationException>(() => grid.IsInBounds(0, 0));
        Assert.Equal("Size has not been set", error.Message);
    }

    [Theory]
    [InlineData(2, 3, 3, 2)]
    [InlineData(3, 2, 2, 3)]
    [InlineData(4, 4, 2, 2)]
    [InlineData(2, 2, 5, 1)]
    public void ResizingKeepsTheSharedCellsAndFillsTheRestWithTheNewDefault(int oldX, int oldY, int newX, int newY)
    {
        var grid = Numbered(oldX, oldY);
        grid.SetSize(newX, newY, 99);
        Assert.Equal(newX, grid.SizeX);
        Assert.Equal(newY, grid.SizeY);
        for (var y = 0; y < newY; y++)
        {
            // A new width moves the flat index of a kept cell: (0, 1) goes from index 2 at width 2
            // to index 3 at width 3.
            for (var x = 0; x < newX; x++)
                Assert.Equal(x < oldX && y < oldY ? 10 * x + y : 99, grid.GetItem(x, y));
        }
    }

    [Fact]
    public void TheCurrentSizeWithANewDefaultChangesOnlyClearAndReadsOutside()
    {
        var grid = Numbered(2, 2);
        grid.SetSize(2, 2, 7);
        Assert.Equal([0, 10, 1, 11], grid);
        Assert.Equal(7, grid.GetItem(5, 0));
        grid.Clear();
        Assert.All(grid, value => Assert.Equal(7, value));
    }

    [Theory]
    [InlineData(0, 5, "Size x is less than 1")]
    [InlineData(5, 0, "Size y is less than 1")]
    [InlineData(0, 0, "Size x is less than 1")]
    [InlineData(-3, 2, "Size x is less than 1")]
    [InlineData(2, -1, "Size y is less than 1")]
    public void SizesBelowOneAreRefusedAndOnlyTheDefaultChanges(int x, int y, string message)
    {
        // The new default is stored before the sizes are checked, so it outlives the exception; x
        // is checked first, which decides the message for (0, 0).
        var grid = Numbered(2, 2);
        var error = Assert.Throws<ArgumentException>(() => grid.SetSize(x, y, 5));
        Assert.Equal(message, error.Message);
        Assert.Equal(2, grid.SizeX);
        Assert.Equal([0, 10, 1, 11], grid);
        Assert.Equal(5, grid.GetItem(-1, 0));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void OutsideTheGridReadsGiveTheDefaultAndWritesAreIgnored(int x, int y)
    {
        var grid = Numbered(3, 2);
        Assert.False(grid.Validate(x, y));
        Assert.False(grid.IsInBounds(x, y));
        Assert.Equal(-1, grid.GetItem(x, y));
        // With width 3, an unchecked write to (3, 0) would land on index 3, which is cell (0, 1).
        grid.SetItem(x, y, 42);
        Assert.DoesNotContain(42, grid);
    }

    [Fact]
    public void CellsLiveAtXPlusYTimesWidthAndEnumerateXFastest()
    {
        var grid = Numbered(3, 2);
        Assert.Equal(4, grid.CoordToIndex(1, 1));
        Assert.True(grid.IsInBounds(2, 1));
        Assert.Equal([0, 10, 20, 1, 11, 21], grid);
    }

    [Fact]
    public void CountIsTheNumberOfCellsThatDifferFromTheDefault()
    {
        var grid = new Grid<string?>();
        grid.SetSize(3, 3, null);
        Assert.Equal(0, grid.Count);
        grid.SetItem(1, 1, "a");
        grid.SetItem(2, 2, "b");
        Assert.Equal(2, grid.Count);
        // Count compares with the current default: seven nulls and "b" now differ from "a", which
        // makes 8.
        grid.SetSize(3, 3, "a");
        Assert.Equal(8, grid.Count);
    }
}
