using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.PathFinding;
using Ky.ProcGen;

namespace Ky.Client.Tests.PathFinding;

public sealed class TiledMapTests : IDisposable
{
    const int TileWidth = 32;
    const int TileHeight = 16;

    // land_0 | sea_0 | land_1, with a rock in land_1.
    static readonly string[] Strait = ["..~~..", "..~~.#"];

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-tiledmap-").FullName;
    readonly HeadlessHost m_host;

    public TiledMapTests() => m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_folder });

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_folder, true);
    }

    /// <summary>A map as scene data makes it: fields first, then the object wakes.</summary>
    static TiledMap Map(string[] rows, bool withPolygons = true, Action<TiledMap>? setup = null)
    {
        var gameObject = new GameObject("map");
        gameObject.SetActive(false);
        var map = gameObject.AddComponent<TiledMap>();
        var (wide, high) = (rows[0].Length, rows.Length);
        map.NumTilesWide = wide;
        map.NumTilesHigh = high;
        map.TileWidth = TileWidth;
        map.TileHeight = TileHeight;
        map.MapWidthInPixels = wide * TileWidth;
        map.MapHeightInPixels = high * TileHeight;
        map.nodes = Maps.Metas(rows);
        map.polygons = withPolygons ? TiledPolygonsBuilder.FromTerrain(wide, high, map.nodes) : null;
        setup?.Invoke(map);
        gameObject.SetActive(true);
        return map;
    }

    [Fact]
    public void ThePathGridIsBuiltWhenTheMapWakes()
    {
        var map = Map(Strait);
        map.nodes = [];

        Assert.True(map.GetNodeWalkable(1, 1));
        Assert.False(map.GetNodeWalkable(5, 1));
        Assert.True(map.GetNodeSea(2, 0));
        Assert.False(map.GetNodeWalkable(6, 0));
        Assert.False(map.GetNodeSea(-1, 0));
        Assert.Equal(6 * 2, map.PathGrid.GetNodes().Count);
        Assert.True(map.PathGrid.IsPolygonValid);

        map.SetNodeWalkable(1, 1, false);
        map.SetNodeWalkable(9, 9, false);
        Assert.False(map.GetNodeWalkable(1, 1));
        Assert.Same(map.PathGrid.GetNodeFromPosition(1, 1), map.GetNodeFromPosition(1, 1));
    }

    static TiledPolygonsAsset Terrain(string[] rows)
    {
        var terrain = ScriptableObject.CreateInstance<TiledPolygonsAsset>();
        terrain.name = "strait";
        terrain.nodes = Maps.Metas(rows);
        terrain.polygons = TiledPolygonsBuilder.FromTerrain(rows[0].Length, rows.Length, terrain.nodes);
        return terrain;
    }

    [Fact]
    public void ATerrainGivesTheMapItsKindsAndRegionsInPlaceOfItsOwn()
    {
        var terrain = Terrain(Strait);
        var map = Map(["......", "......"], setup: m => m.terrain = terrain);

        Assert.Same(terrain.polygons, map.polygons);
        Assert.Same(terrain.nodes, map.nodes);
        Assert.True(map.GetNodeSea(2, 0));
        Assert.False(map.GetNodeWalkable(5, 1));
        Assert.Equal("sea_0", map.polygons!.PolygonIdOf(3, 1));
        Assert.Null(map.FindPath(new Vector2(0, 0), new Vector2(4, 0)));
    }

    [Theory]
    [InlineData(7, 2, false)]
    [InlineData(6, 3, false)]
    [InlineData(6, 2, true)]
    public void ATerrainOfAnotherSizeIsRefusedByName(int wide, int high, bool dropPolygons)
    {
        var terrain = Terrain(Strait);
        if (dropPolygons)
            terrain.polygons = null;
        var map = Map(Strait, setup: m => (m.terrain, m.NumTilesWide, m.NumTilesHigh) = (terrain, wide, high));

        var error = Assert.Throws<InvalidOperationException>(() => map.GetNodeWalkable(0, 0));
        Assert.Contains("'strait'", error.Message, StringComparison.Ordinal);
        Assert.Contains($"NumTilesWide {wide} × NumTilesHigh {high}", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1.9f, 1.2f, "(0,1) (1,1)")]
    [InlineData(0.1f, 0.1f, 0.9f, 0.9f, "none")]
    [InlineData(-0.5f, 0f, 1f, 0f, "none")]
    [InlineData(0f, 0f, 1f, -0.5f, "none")]
    [InlineData(0f, 0f, 6f, 0f, "none")]
    [InlineData(4f, 0f, 5f, 1f, "none")]
    [InlineData(0f, 0f, 5f, 0f, "none")]
    [InlineData(float.NaN, 0f, 1f, 0f, "none")]
    public void PathsBetweenPointsTakeTheCellsHoldingThem(float sx, float sy, float ex, float ey, string expected) =>
        Assert.Equal(expected, Maps.Cells(Map(Strait).FindPath(new Vector2(sx, sy), new Vector2(ex, ey))));

    [Fact]
    public void APathToAnExcludedCellEndsOnItAndLeavesItExcluded()
    {
        var map = Map(["....", "...."], withPolygons: false);
        map.AddExceptPoint(1, 0);
        map.AddExceptPoint(3, 0);

        Assert.Equal("(0,1) (1,1) (2,1) (2,0) (3,0)", Maps.Cells(map.FindPath(new Vector2(0, 0), new Vector2(3, 0))));
        Assert.True(map.PathGrid.IsExcept(3, 0));
        Assert.Equal("none", Maps.Cells(AStar.FindPath(map.GetNodeFromPosition(0, 0)!, map.GetNodeFromPosition(3, 0)!, map.PathGrid, false)));
        Assert.Equal("(1,0)", Maps.Cells(map.FindPath(map.GetNodeFromPosition(0, 0), map.GetNodeFromPosition(1, 0), false)));
        Assert.Null(map.FindPath(null, map.GetNodeFromPosition(1, 0), false));
    }

    [Fact]
    public void TheBoatCarriesPathsOverTheSea()
    {
        var map = Map(Strait);
        Assert.Null(map.FindPath(new Vector2(0, 0), new Vector2(4, 0)));

        map.UpdateBoatPosition(true, 2, 0);
        Assert.Equal("(1,0) (2,0) (3,0) (4,0)", Maps.Cells(map.FindPath(new Vector2(0, 0), new Vector2(4, 0))));
        Assert.Equal((true, 2, 0), (map.PathGrid.IsBoatVisible, map.PathGrid.BoatX, map.PathGrid.BoatY));
    }

    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(33f, -17f, 1, 1)]
    [InlineData(33f, 17f, 1, 1)]
    [InlineData(31.9f, -15.9f, 0, 0)]
    [InlineData(-5f, 0f, 0, 0)]
    [InlineData(1000f, -1000f, 5, 1)]
    [InlineData(192f, -32f, 5, 1)]
    [InlineData(float.NaN, float.PositiveInfinity, 0, 1)]
    public void LocalPositionsClampToTheMap(float x, float y, int rx, int ry)
    {
        Map(Strait).GetPointByLocalPosition(new Vector3(x, y, 0f), out var cx, out var cy);
        Assert.Equal((rx, ry), (cx, cy));
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.01f, 2f, 1f)]
    [InlineData(0.5f, 1f, 3f)]
    public void CellsAndWorldPositionsConvertBackAndForth(float exportScale, float scale, float parentScale)
    {
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(parentScale, parentScale, 1f);
        parent.transform.position = new Vector3(-7f, 4f, 0f);
        var map = Map(Strait, setup: m =>
        {
            m.ExportScale = exportScale;
            m.transform.SetParent(parent.transform);
            m.transform.localScale = new Vector3(scale, scale, 1f);
            m.transform.localPosition = new Vector3(100f, 50f, 3f);
        });

        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                var world = map.GetWorldPositionByPoint(x, y);
                map.GetPointByWorldPosition(world, out var rx, out var ry);
                Assert.Equal((x, y), (rx, ry));
                Assert.Same(map.GetNodeFromPosition(x, y), map.GetNodeByWorldPoint(world));
                Assert.True(map.GetMapRectInPixelsScaled().Contains(world));
            }
        }
        var size = exportScale * scale * parentScale;
        Assert.Equal(size * TileWidth, map.TileWidthInPixelScaled(), 4);
        Assert.Equal(size * TileHeight, map.TileHeightInPixelScaled(), 4);
        Assert.Equal(size * 6 * TileWidth, map.GetMapWidthInPixelsScaled(), 3);
        Assert.Equal(size * 2 * TileHeight, map.GetMapHeightInPixelsScaled(), 3);
    }

    [Fact]
    public void TheUnscaledRectangleHangsFromTheMapPosition()
    {
        var map = Map(Strait, setup: m =>
        {
            m.ExportScale = 0.5f;
            m.transform.position = new Vector3(10f, 20f, 0f);
        });

        Assert.Equal(new Rect(10f, 20f - 32f, 192f, 32f), map.GetMapRect());
        Assert.Equal(new Rect(10f, 20f - 16f, 96f, 16f), map.GetMapRectInPixelsScaled());
    }

    [Theory]
    [InlineData(MapOrientation.Orthogonal, false)]
    [InlineData(MapOrientation.Isometric, false)]
    [InlineData(MapOrientation.Staggered, true)]
    [InlineData(MapOrientation.Hexagonal, true)]
    public void StaggeredAndHexagonalTilesAreStaggered(MapOrientation orientation, bool expected) =>
        Assert.Equal(expected, Map(Strait, setup: m => m.Orientation = orientation).AreTilesStaggered());

    [Fact]
    public void WithoutPolygonSetEveryCellIsValidAndThereIsNoRandomPoint()
    {
        var map = Map(Strait, withPolygons: false);

        Assert.True(map.PointIsValid(5, 1));
        Assert.True(map.PointIsValid(-3, 9));
        Assert.Null(map.RandomValidPoint());
        Assert.Throws<InvalidOperationException>(() => map.IsCurrentMainlandBorderContains(0, 0, 2, 0));
        Assert.Throws<InvalidOperationException>(() => map.GetAreaBorderPoint(0, 0));
    }

    [Fact]
    public void WithPolygonSetPointsAndBordersComeFromIt()
    {
        var map = Map(Strait);

        Assert.False(map.PointIsValid(5, 1));
        Assert.True(map.PointIsValid(2, 1));
        var point = map.RandomValidPoint()!;
        Assert.Equal("land_0", map.polygons!.PolygonIdOf(point.x, point.y));
        Assert.True(map.IsCurrentMainlandBorderContains(0, 1, 2, 1));
        Assert.Equal(new Vector2Int(3, 1), map.GetAreaBorderPoint(4, 1));
        Assert.Equal(new Vector2Int(3, 0), map.GetAreaBorderPoint(5, 0));
    }

    [Fact]
    public void NeighbourQueriesAreThoseOfThePathGrid()
    {
        var map = Map(Strait);

        Assert.Equal("(2,0)", Maps.Cell(map.GetUnwalkableNodeByDir(0, 0, (int)AStarGrid.DirectionType.RIGHT)));
        Assert.Equal("(0,0)", Maps.Cell(map.GetNearbyWalkableNodeByDir(1, 0, (int)AStarGrid.DirectionType.RIGHT)));
        Assert.Equal("(4,0) (3,1) (3,0) (5,0)", Maps.Cells(map.GetNearbyWalkableNode(4, 1)));
        Assert.Equal("(4,0) (3,1)", Maps.Cells(map.GetNearbyWalkableNode4(4, 1)));
    }

    sealed class Calls
    {
        public readonly List<string> Log = [];

        public void Attach(TiledMap map)
        {
            map.clickHandler = p => Log.Add($"click {p.x},{p.y}");
            map.pointDownHandler = p => Log.Add($"down {p.x},{p.y}");
            map.pointUPHandler = p => Log.Add($"up {p.x},{p.y}");
            map.onDragHandler = p => Log.Add($"drag {p.x},{p.y}");
        }
    }

    [Theory]
    // Press and release: screen x of the release, world x of the release hit, and whether drags come between.
    [InlineData(103f, 90f, 0, "down 100,100|click 2,0")]
    [InlineData(150f, 70f, 0, "down 100,100|click 2,0")]
    [InlineData(150f, 10f, 0, "down 100,100")]
    [InlineData(103f, 90f, 1, "down 100,100|click 2,0")]
    [InlineData(150f, 70f, 2, "down 100,100|drag 150,100|drag 150,100|up 0,0")]
    [InlineData(103f, 90f, 2, "down 100,100|drag 150,100|drag 150,100|up 0,0")]
    public void PressesAndReleasesOnOneCellAreTaps(float releaseX, float releaseWorldX, int drags, string expected)
    {
        var map = Map(Strait, setup: m => m.deltaTime = 5f);
        var calls = new Calls();
        calls.Attach(map);

        map.Press(new Vector2(100f, 100f), new Vector3(80f, -5f, 0f));
        if (drags == 1)
            map.Drag(new Vector2(102f, 100f));
        for (var i = 1; i < drags; i++)
        {
            map.Drag(new Vector2(150f, 100f));
            map.Drag(new Vector2(150f, 100f));
        }
        map.Release(new Vector2(releaseX, 100f), new Vector3(releaseWorldX, -5f, 0f));

        Assert.Equal(expected, string.Join("|", calls.Log));
        Assert.False(map.onDraging);
    }

    [Fact]
    public void WithoutADragHandlerAMovedPressIsStillATap()
    {
        var map = Map(Strait, setup: m => m.deltaTime = 5f);
        var calls = new Calls();
        calls.Attach(map);
        map.onDragHandler = null;

        map.Press(new Vector2(100f, 100f), new Vector3(80f, -5f, 0f));
        map.Drag(new Vector2(150f, 100f));
        map.Release(new Vector2(150f, 100f), new Vector3(70f, -5f, 0f));

        Assert.Equal("down 100,100|click 2,0", string.Join("|", calls.Log));
    }
}
