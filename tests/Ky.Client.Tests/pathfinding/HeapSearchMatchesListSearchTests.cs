using Ky.PathFinding;
using Ky.ProcGen;

namespace Ky.Client.Tests.PathFinding;

/// <summary>
/// The heap search against the list search on random grids: blocks, sea, a boat, cells blocked after
/// building, recorded estimates (some of them below the distance, so the heuristic can overestimate), excluded
/// cells, relaxed and strict walking, and ten searches in a row per grid so that costs left by earlier
/// searches are in the nodes. Each pair of twin grids is built alike and searched alike.
/// </summary>
public sealed class HeapSearchMatchesListSearchTests
{
    public static TheoryData<int, int> SeedBlocks => new() { { 0, 100 }, { 100, 100 }, { 200, 100 }, { 300, 100 }, { 400, 100 } };

    [Theory]
    [MemberData(nameof(SeedBlocks))]
    public void BothSearchesReturnTheSamePathOnRandomGrids(int firstSeed, int count)
    {
        for (var seed = firstSeed; seed < firstSeed + count; seed++)
            CompareOn(seed, maxSize: 24, searches: 10);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(1001)]
    [InlineData(1002)]
    public void BothSearchesReturnTheSamePathOnLargerGrids(int seed) => CompareOn(seed, maxSize: 64, searches: 4);

    [Fact]
    public void BothSearchesReturnTheSamePathOnDungeonGrids()
    {
        for (var seed = 2000; seed < 2100; seed++)
        {
            var random = new System.Random(seed);
            var dungeon = new Grid<TileType>();
            dungeon.SetSize(random.Next(1, 20), random.Next(1, 20), TileType.Empty);
            for (var y = 0; y < dungeon.SizeY; y++)
            {
                for (var x = 0; x < dungeon.SizeX; x++)
                    dungeon.SetItem(x, y, random.Next(100) < 30 ? TileType.Wall : TileType.Floor);
            }
            var heapGrid = new AStarGrid(dungeon);
            var listGrid = new AStarGrid(dungeon);
            Search(random, heapGrid, listGrid, seed, 6);
        }
    }

    [Fact]
    public void BothSearchesReturnTheSamePathOnGeneratedDungeons()
    {
        for (var seed = 3000; seed < 3020; seed++)
        {
            Random.InitState(seed);
            var generator = new RandomDungenon();
            generator.Generate(31, 21);
            var dungeon = new Grid<TileType>();
            dungeon.SetSize(31, 21, TileType.Empty);
            for (var y = 0; y < 21; y++)
            {
                for (var x = 0; x < 31; x++)
                    dungeon.SetItem(x, y, generator[x, y]);
            }
            var heapGrid = new AStarGrid(dungeon);
            Assert.Contains(heapGrid.GetNodes(), n => n.walkable);
            Search(new System.Random(seed), heapGrid, new AStarGrid(dungeon), seed, 10);
        }
    }

    static void CompareOn(int seed, int maxSize, int searches)
    {
        var random = new System.Random(seed);
        var width = random.Next(1, maxSize + 1);
        var height = random.Next(1, maxSize + 1);
        var blocks = random.Next(0, 45);
        var seas = random.Next(0, 30);
        var metas = new MetaType[width * height];
        for (var i = 0; i < metas.Length; i++)
        {
            var roll = random.Next(100);
            metas[i] = roll < blocks ? MetaType.Block : roll < blocks + seas ? MetaType.Sea : MetaType.None;
        }
        var heapGrid = new AStarGrid(width, height, metas);
        var listGrid = new AStarGrid(width, height, metas);
        if (random.Next(2) == 0)
        {
            var (bx, by) = (random.Next(width), random.Next(height));
            var visible = random.Next(3) > 0;
            foreach (var grid in new[] { heapGrid, listGrid })
                (grid.BoatX, grid.BoatY, grid.IsBoatVisible) = (bx, by, visible);
        }
        for (var i = random.Next(0, 6); i > 0; i--)
        {
            var (x, y, value) = (random.Next(width), random.Next(height), random.Next(0, 8));
            heapGrid.AddEstimate(x, y, value);
            listGrid.AddEstimate(x, y, value);
        }
        for (var i = random.Next(0, 4); i > 0; i--)
        {
            var (x, y) = (random.Next(width), random.Next(height));
            heapGrid.AddExcept(x, y);
            listGrid.AddExcept(x, y);
        }
        Search(random, heapGrid, listGrid, seed, searches);
    }

    static void Search(System.Random random, AStarGrid heapGrid, AStarGrid listGrid, int seed, int searches)
    {
        var (width, height) = (heapGrid.sizeX, heapGrid.sizeY);
        for (var search = 0; search < searches; search++)
        {
            if (random.Next(3) == 0)
            {
                var (x, y, free) = (random.Next(width), random.Next(height), random.Next(2) == 0);
                heapGrid.GetNodeFromPosition(x, y)!.SetWalkable(free);
                listGrid.GetNodeFromPosition(x, y)!.SetWalkable(free);
            }
            var (sx, sy, tx, ty) = (random.Next(width), random.Next(height), random.Next(width), random.Next(height));
            var relaxed = random.Next(2) == 0;
            var byHeap = AStar._FindPath(heapGrid.GetNodeFromPosition(sx, sy)!, heapGrid.GetNodeFromPosition(tx, ty)!, heapGrid, relaxed);
            var byList = ListAStar.FindPath(listGrid.GetNodeFromPosition(sx, sy)!, listGrid.GetNodeFromPosition(tx, ty)!, listGrid, relaxed);
            Assert.True(
                Maps.Cells(byList) == Maps.Cells(byHeap),
                $"seed {seed}, search {search}: ({sx},{sy}) to ({tx},{ty}), relaxed {relaxed}\n list {Maps.Cells(byList)}\n heap {Maps.Cells(byHeap)}");
        }
    }
}
