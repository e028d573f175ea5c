/*
 * Checks the queries of TiledPolygons and TiledPolygon on small hand-written region sets, without
 * the terrain builder. Set fills the parallel _keys and _values lists from compact text, with
 * Points parsing the cells, and each test then asks about paths, owners of cells, random points or
 * nearest border points. The path search is also compared with RetryingSearch, a plain reference
 * search, on several hundred seeded random graphs.
 */
using System.Globalization;
using Ky.PathFinding;
using Ky.ProcGen;

namespace Ky.Client.Tests.PathFinding;

public sealed class TiledPolygonsTests
{
    /// <summary>A region per entry: id, kind, cells as "x,y x,y", connections as "id id".</summary>
    static TiledPolygons Set(params (string Id, MetaType Meta, string Cells, string Connections)[] regions)
    {
        // Keys and values are appended together, because entry i of _keys names entry i of
        // _values. Ids are not checked for repeats, which lets a test build a set with the same id
        // twice.
        var set = new TiledPolygons();
        foreach (var (id, meta, cells, connections) in regions)
        {
            set._keys.Add(id);
            set._values.Add(new TiledPolygon
            {
                guid = id,
                meta = meta,
                _points = [.. Points(cells)],
                _connections = [.. connections.Split(' ', StringSplitOptions.RemoveEmptyEntries)],
                _sea_border = [],
            });
        }
        return set;
    }

    static IEnumerable<Vector2Int> Points(string cells) =>
        cells.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split(',')).Select(p => new Vector2Int(int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture)));

    // Region i holds cell (i, 0); cell (9, 9) is in none.
    static readonly TiledPolygons Chain = Set(
        ("A", MetaType.None, "0,0", "B C"),
        ("B", MetaType.Sea, "1,0", "D"),
        ("C", MetaType.None, "2,0", "A"),
        ("D", MetaType.None, "3,0", "C nowhere"),
        ("E", MetaType.None, "4,0", ""));

    /// <summary>
    /// Null means that the start cell is in no region, while an empty path means that the target
    /// was not reached. The path is not the shortest: from A to C the search follows A's first link
    /// B, then D, then C, although A also links to C directly. Going from A to E runs through every
    /// link, including the unknown id "nowhere", which is skipped.
    /// </summary>
    [Theory]
    [InlineData(9, 9, 0, 0, null)]
    [InlineData(0, 0, 0, 0, "A")]
    [InlineData(0, 0, 4, 0, "")]
    [InlineData(0, 0, 9, 9, "")]
    [InlineData(0, 0, 1, 0, "A B")]
    [InlineData(0, 0, 2, 0, "A B D C")]
    [InlineData(2, 0, 3, 0, "C A B D")]
    [InlineData(3, 0, 1, 0, "D C A B")]
    [InlineData(4, 0, 0, 0, "")]
    public void ConnectionPathIsTheFirstChainFoundDepthFirst(int x1, int y1, int x2, int y2, string? expected)
    {
        var path = Chain.ConnectionPath(x1, y1, x2, y2);
        Assert.Equal(expected, path is null ? null : string.Join(" ", path));
    }

    [Fact]
    public void RegionQuestionsAnswerForTheFirstRegionHoldingTheCell()
    {
        // Cell (1,0) is in both regions on purpose, so the order of the list decides who owns it.
        var set = Set(("land", MetaType.None, "0,0 1,0", "sea"), ("sea", MetaType.Sea, "1,0 2,0", "land"));

        Assert.Equal("land", set.PolygonIdOf(1, 0));
        Assert.Equal("sea", set.PolygonIdOf(2, 0));
        Assert.Equal(string.Empty, set.PolygonIdOf(3, 0));
        Assert.Equal(MetaType.Sea, set.PolygonTypeOf("sea"));
        Assert.Equal(MetaType.Block, set.PolygonTypeOf("elsewhere"));
        Assert.True(set.IsContains(2, 0));
        Assert.False(set.IsContains(0, 1));
        Assert.Equal("land", set.Find(new Vector2Int(1, 0), null)!.guid);
        // The second argument holds regions to pass over: with "land" excluded, the shared cell is
        // found in "sea".
        Assert.Equal("sea", set.Find(new Vector2Int(1, 0), new HashSet<TiledPolygon> { set.Find(new Vector2Int(0, 0), null)! })!.guid);
        Assert.Null(set.Find(new Vector2Int(3, 0), null));
    }

    [Fact]
    public void ARepeatedIdKeepsItsFirstRegion()
    {
        var set = Set(("x", MetaType.Sea, "0,0", ""), ("x", MetaType.None, "1,0", ""));
        Assert.Equal(MetaType.Sea, set.PolygonTypeOf("x"));
        // The second region is present in _values, yet its cell is not found, because the id leads
        // to the first region.
        Assert.False(set.IsContains(1, 0));
    }

    [Fact]
    public void RandPointDrawsFromTheLargestRegionOfTheKind()
    {
        var set = Set(
            ("small", MetaType.None, "0,0 1,0", ""),
            ("large", MetaType.None, "0,5 1,5 2,5", ""),
            ("alsoLarge", MetaType.None, "0,7 1,7 2,7", ""),
            ("sea", MetaType.Sea, "0,9 1,9 2,9 3,9", ""),
            ("empty", MetaType.Block, "", ""));
        for (var seed = 0; seed < 20; seed++)
        {
            // Seeding twice with the same number makes the expected draw repeat the one inside
            // RandPoint. The match shows that the draw is a single Range over the three cells of
            // "large", whose x equals their index. It also shows that "large" wins the tie with
            // "alsoLarge" by coming first.
            Random.InitState(seed);
            var point = set.RandPoint(MetaType.None)!;
            Random.InitState(seed);
            Assert.Equal(new Vector2Int(Random.Range(0, 3), 5), point);
        }
        Assert.Equal(9, set.RandPoint(MetaType.Sea)!.y);
        // The only region of this kind has no cells, so there is nothing to draw from.
        Assert.Null(set.RandPoint(MetaType.Block));
    }

    [Fact]
    public void ARandomPointIsACopy()
    {
        var set = Set(("only", MetaType.None, "4,4", ""));
        // Vector2Int is a reference type here, or this assignment would not compile. Handing out
        // the stored point itself would therefore let a caller move a cell of the region.
        set.RandPoint(MetaType.None)!.x = 7;
        Assert.True(set.IsContains(4, 4));
    }

    [Fact]
    public void TheMainlandBorderBelongsToTheLandRegionHoldingTheCell()
    {
        var set = Set(("land", MetaType.None, "0,0 1,0", ""), ("sea", MetaType.Sea, "2,0", ""));
        set._values[0]._sea_border = [new Vector2Int(2, 0)];
        // The sea region gets the same border as the land, so the false answer for cell (2,0)
        // below comes from its kind and not from a missing border.
        set._values[1]._sea_border = [new Vector2Int(2, 0)];

        Assert.True(set.IsCurrentMainlandBorderContains(0, 0, 2, 0));
        Assert.False(set.IsCurrentMainlandBorderContains(0, 0, 1, 0));
        Assert.False(set.IsCurrentMainlandBorderContains(2, 0, 2, 0));
        Assert.False(set.IsCurrentMainlandBorderContains(5, 5, 2, 0));
    }

    /// <summary>
    /// From (0,0) the squared distances of the first row are 9, 9 and 8, so (2,2) wins. On a tie
    /// the later entry wins, which is why swapping (3,0) and (0,3) swaps the answer. The row with
    /// -50000 has squared distances of 2.5 and 3.6 thousand million, both above int.MaxValue, and
    /// must still pick the nearer point.
    /// </summary>
    [Theory]
    [InlineData("3,0 0,3 2,2", 0, 0, "(2,2)")]
    [InlineData("0,3 3,0", 0, 0, "(3,0)")]
    [InlineData("3,0 0,3", 0, 0, "(0,3)")]
    [InlineData("", 0, 0, "none")]
    [InlineData("5000,0 0,6000", 0, 0, "(5000,0)")]
    [InlineData("-50000,0 0,60000", 0, 0, "(-50000,0)")]
    [InlineData("1,1 3,3 1,1", 2, 2, "(1,1)")]
    public void TheNearestBorderPointIsTheLastOfTheNearest(string border, int x, int y, string expected)
    {
        var polygon = new TiledPolygon { _sea_border = [.. Points(border)] };
        var point = polygon.ShortestPointFrom(x, y);
        Assert.Equal(expected, point is null ? "none" : $"({point.x},{point.y})");
    }

    [Fact]
    public void ARegionWithoutStoredBorderHasNoBorderPoint()
    {
        // A new polygon has no border assigned, and the answer is null, not an exception.
        Assert.Null(new TiledPolygon().ShortestPointFrom(0, 0));
        var set = Set(("land", MetaType.None, "0,0", ""));
        set._values[0]._sea_border = [new Vector2Int(1, 0)];
        Assert.Equal(new Vector2Int(1, 0), set.GetBorderPoint(0, 0));
        Assert.Null(set.GetBorderPoint(3, 3));
    }

    /// <summary>
    /// Compares ConnectionPath with the reference search for each start and target in 300 random
    /// graphs. The seed fixes the graph, so a failure can be repeated.
    /// </summary>
    [Fact]
    public void ConnectionPathMatchesTheSearchThatOnlySkipsIdsOnThePath()
    {
        for (var seed = 0; seed < 300; seed++)
        {
            var random = new System.Random(seed);
            // The upper bound is exclusive, so there are one to eight regions. Keeping graphs
            // small matters because the reference search can revisit regions a great many times.
            var count = random.Next(1, 9);
            var regions = new (string, MetaType, string, string)[count];
            for (var i = 0; i < count; i++)
            {
                // Each region links to each id, itself included, with a chance of 35 in 100. Index
                // count becomes "ghost", an id without a region, and the shuffle below varies
                // which link is tried first.
                var links = Enumerable.Range(0, count + 1).Where(_ => random.Next(100) < 35).Select(j => j == count ? "ghost" : $"r{j}");
                regions[i] = ($"r{i}", MetaType.None, $"{i},0", string.Join(" ", links.OrderBy(_ => random.Next())));
            }
            var set = Set(regions);
            for (var from = 0; from < count; from++)
            {
                // The last target, (count, 0), lies in no region, so it covers the search that
                // must fail.
                for (var to = 0; to <= count; to++)
                {
                    var expected = new List<string> { $"r{from}" };
                    if (!RetryingSearch(set, $"r{from}", new Vector2Int(to, 0), expected))
                        expected.Clear();
                    Assert.Equal(expected, set.ConnectionPath(from, 0, to, 0));
                }
            }
        }
    }

    /// <summary>The depth-first search that tries a region again along every branch it is not on.</summary>
    static bool RetryingSearch(TiledPolygons set, string id, Vector2Int target, List<string> path)
    {
        // An id without a region is a dead end. On success path holds the whole chain; on failure
        // it is left as it was on entry, which the caller relies on.
        var index = set._keys.IndexOf(id);
        if (index < 0)
            return false;
        var polygon = set._values[index];
        if (polygon.points.Contains(target))
            return true;
        if (polygon.connections.Count == 0)
            return false;
        // This copy stays valid through the loop, because each failed branch removes the id it
        // added. Only ids on the current path are skipped, so a region that failed on one branch
        // is tried again on another.
        var visited = new HashSet<string>(path);
        foreach (var connection in polygon.connections)
        {
            if (visited.Contains(connection))
                continue;
            path.Add(connection);
            if (RetryingSearch(set, connection, target, path))
                return true;
            path.RemoveAt(path.Count - 1);
        }
        return false;
    }
}
