/*
 * Checks that a terrain of cell kinds is cut into land and sea regions and that the resulting set
 * answers lookups. Maps.Metas turns text rows into a flat array of kinds, FromTerrain builds the
 * set, and the tests read its parallel _keys and _values lists or call its query methods. Cells
 * flattens points to text, so a comparison pins their order as well as their values.
 */
using Ky.PathFinding;
using Ky.ProcGen;

namespace Ky.Client.Tests.PathFinding;

public sealed class TiledPolygonsBuilderTests
{
    /// <summary>
    /// Here '.' ends up as land and '~' as sea, while '#' belongs to no region. The blocked cells
    /// (4,0), (3,1) and (3,2) cut the right-hand land off from the sea, so it gets neither
    /// connections nor a sea border.
    /// </summary>
    static readonly string[] Island =
    [
        "..~~#.",
        "..~#..",
        "~~~#..",
    ];

    static string Cells(IEnumerable<Vector2Int>? cells) => cells is null ? "none" : string.Join(" ", cells.Select(c => $"({c.x},{c.y})"));

    [Fact]
    public void LandAndSeaRegionsWithTheirBordersAndNeighboursComeInRowOrder()
    {
        var set = TiledPolygonsBuilder.FromTerrain(6, 3, Maps.Metas(Island));

        Assert.Equal((6, 3), (set.Width, set.Height));
        Assert.Equal(["land_0", "sea_0", "land_1"], set._keys);
        var (land0, sea0, land1) = (set._values[0], set._values[1], set._values[2]);
        Assert.Equal(("land_0", MetaType.None), (land0.guid, land0.meta));
        Assert.Equal("(0,0) (1,0) (0,1) (1,1)", Cells(land0._points));
        Assert.Equal(["sea_0"], land0._connections);
        // The border holds sea cells that share a side with the region; (2,2) touches (1,1) only
        // at a corner, so it is left out.
        Assert.Equal("(2,0) (2,1) (0,2) (1,2)", Cells(land0._sea_border));

        Assert.Equal(("sea_0", MetaType.Sea), (sea0.guid, sea0.meta));
        Assert.Equal("(2,0) (3,0) (2,1) (0,2) (1,2) (2,2)", Cells(sea0._points));
        Assert.Equal(["land_0"], sea0._connections);
        Assert.Equal("", Cells(sea0._sea_border));

        Assert.Equal("(5,0) (4,1) (5,1) (4,2) (5,2)", Cells(land1._points));
        Assert.Empty(land1._connections);
        Assert.Equal("", Cells(land1._sea_border));
    }

    [Fact]
    public void TheBuiltSetAnswersTheMapQuestions()
    {
        var set = TiledPolygonsBuilder.FromTerrain(6, 3, Maps.Metas(Island));

        Assert.Equal(string.Empty, set.PolygonIdOf(4, 0));
        Assert.Equal("land_1", set.PolygonIdOf(4, 2));
        Assert.Equal(["land_0", "sea_0"], set.ConnectionPath(1, 1, 3, 0)!);
        Assert.Empty(set.ConnectionPath(0, 0, 5, 0)!);
        Assert.True(set.IsCurrentMainlandBorderContains(0, 0, 0, 2));
        Assert.False(set.IsCurrentMainlandBorderContains(0, 0, 3, 0));
        Assert.Equal(new Vector2Int(2, 0), set.GetBorderPoint(1, 0));
        // The draw comes from the largest land region, five cells in land_1 against four in
        // land_0, so the id is certain although the cell is random.
        var random = set.RandPoint(MetaType.None)!;
        Assert.Equal("land_1", set.PolygonIdOf(random.x, random.y));
    }

    [Fact]
    public void RegionsJoinOnlyThroughSideNeighbours()
    {
        // Equal kinds meet only at corners in this checkerboard, so six cells give six regions.
        var set = TiledPolygonsBuilder.FromTerrain(3, 2, Maps.Metas(".~.", "~.~"));

        Assert.Equal(["land_0", "sea_0", "land_1", "sea_1", "land_2", "sea_2"], set._keys);
        Assert.Equal(["sea_0", "sea_1"], set._values[0]._connections);
        Assert.Equal(["land_0", "land_1", "land_2"], set._values[1]._connections);
        Assert.Equal("(1,0) (0,1)", Cells(set._values[0]._sea_border));
    }

    [Fact]
    public void AGridGivesWhatItsFlatKindsGive()
    {
        var terrain = new Grid<MetaType>();
        terrain.SetSize(6, 3, MetaType.Block);
        var metas = Maps.Metas(Island);
        // Cell i lies at column i % 6 and row i / 6, so index 8 is (2,1).
        for (var i = 0; i < metas.Length; i++)
            terrain.SetItem(i % 6, i / 6, metas[i]);

        var fromGrid = TiledPolygonsBuilder.FromTerrain(terrain);
        var fromArray = TiledPolygonsBuilder.FromTerrain(6, 3, metas);

        Assert.Equal(fromArray._keys, fromGrid._keys);
        Assert.Equal(fromArray._values.Select(p => Cells(p._points)), fromGrid._values.Select(p => Cells(p._points)));
        Assert.Empty(TiledPolygonsBuilder.FromTerrain(new Grid<MetaType>())._keys);
        // A null array of kinds is accepted and gives a single land region.
        Assert.Equal(["land_0"], TiledPolygonsBuilder.FromTerrain(2, 2, null)._keys);
    }
}
