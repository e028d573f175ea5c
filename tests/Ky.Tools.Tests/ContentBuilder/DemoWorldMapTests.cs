using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.InputSystem;
using Ky.Engine.Physics;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.PathFinding;

namespace Ky.Tools.Tests.ContentBuilder;

/// <summary>
/// The demo's world map template from the built demo content: its map takes the regions of the drawn
/// terrain, its collider takes taps and its picture shows the same cells.
/// </summary>
public sealed class DemoWorldMapTests : IClassFixture<BuiltDemoContent>, IDisposable
{
    readonly string m_data = Directory.CreateTempSubdirectory("ky-demo-worldmap-").FullName;
    readonly HeadlessHost m_host;
    readonly TiledPolygonsAsset m_terrain;
    readonly TiledMap m_map;

    public DemoWorldMapTests(BuiltDemoContent content)
    {
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_data, ContentPath = content.PackageFolder });
        var bundle = AssetBundle.LoadFromFile(Path.Combine(content.PackageFolder, "worldmap/worldmap.u3d"))!;
        m_terrain = bundle.LoadAsset<TiledPolygonsAsset>("worldmap")!;
        m_map = Object.Instantiate(bundle.LoadAsset<GameObject>("WorldMap")!).GetComponent<TiledMap>()!;
        m_host.Step();
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_data, true);
    }

    static string Cells(IEnumerable<Node>? path) => path is null ? "none" : string.Join(" ", path.Select(n => $"({n.x},{n.y})"));

    [Theory]
    [InlineData(3, 3, "land_0", true, false)]
    [InlineData(20, 9, "land_1", true, false)]
    [InlineData(0, 0, "sea_0", true, true)]
    [InlineData(7, 5, "sea_1", true, true)]
    [InlineData(15, 6, "", false, false)]
    public void TheMapTakesTheFloodFilledRegionsAndKindsOfTheTerrain(int x, int y, string id, bool walkable, bool sea)
    {
        Assert.Same(m_terrain.polygons, m_map.polygons);
        Assert.Equal((24, 16), (m_map.polygons!.Width, m_map.polygons.Height));
        Assert.Equal(id, m_map.polygons.PolygonIdOf(x, y));
        Assert.Equal(id.Length > 0, m_map.PointIsValid(x, y));
        Assert.Equal((walkable, sea), (m_map.GetNodeWalkable(x, y), m_map.GetNodeSea(x, y)));
        Assert.Equal(!walkable ? MetaType.Block : sea ? MetaType.Sea : MetaType.None, m_map.polygons.PolygonTypeOf(id));
    }

    [Theory]
    // Along the north coast, and around the lake rather than across it.
    [InlineData(2, 2, 12, 2, "(3,2) (4,2) (5,2) (6,2) (7,2) (8,2) (9,2) (10,2) (11,2) (12,2)")]
    [InlineData(4, 5, 10, 5, "(4,4) (5,4) (5,3) (6,3) (7,3) (8,3) (9,3) (9,4) (10,4) (10,5)")]
    // The island and the lake lie over water: no path without the boat.
    [InlineData(10, 9, 20, 9, "none")]
    [InlineData(10, 9, 7, 5, "none")]
    public void PathsFollowTheLandOfTheTerrain(int sx, int sy, int tx, int ty, string expected) =>
        Assert.Equal(expected, Cells(m_map.FindPath(new Vector2(sx, sy), new Vector2(tx, ty))));

    [Fact]
    public void TheBoatOffTheEastCoastCarriesAPathToTheIsland()
    {
        m_map.UpdateBoatPosition(true, 15, 9);

        Assert.Equal(
            "(11,9) (12,9) (13,9) (14,9) (15,9) (16,9) (17,9) (18,9) (19,9) (20,9)",
            Cells(m_map.FindPath(new Vector2(10, 9), new Vector2(20, 9))));
        var landing = m_map.RandomValidPoint()!;
        Assert.Equal("land_0", m_map.polygons!.PolygonIdOf(landing.x, landing.y));
    }

    [Fact]
    public void ATapThroughTheCollidersRaycasterNamesTheCellUnderIt()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 8f;
        camera.transform.position = new Vector3(12f, -8f, -10f);
        camera.gameObject.AddComponent<Physics2DRaycaster>();
        var taps = new List<Vector2>();
        m_map.clickHandler = taps.Add;
        m_host.Step();

        var island = camera.WorldToScreenPoint(m_map.GetWorldPositionByPoint(20, 9));
        InputInjector.SetMousePosition(new Vector2(island.x, island.y));
        m_host.Step();
        InputInjector.PressMouseButton(0);
        m_host.Step();
        InputInjector.ReleaseMouseButton(0);
        m_host.Step();

        Assert.Equal([new Vector2(20, 9)], taps);
    }

    [Fact]
    public void TheGroundPictureCoversTheMapAndShowsEachCellsKind()
    {
        var sprite = m_map.GetComponent<SpriteRenderer>()!.sprite!;
        var tile = m_map.TileWidthInPixelScaled();
        Assert.Equal((1f, 1f), (tile, m_map.TileHeightInPixelScaled()));
        // Pinned at its top-left corner, the picture reaches right and down from the map's position, as the cells do.
        Assert.Equal((new Vector2(0, sprite.rect.height), m_map.GetMapWidthInPixelsScaled(), m_map.GetMapHeightInPixelsScaled()),
            (sprite.pivot, sprite.rect.width / sprite.pixelsPerUnit, sprite.rect.height / sprite.pixelsPerUnit));
        var collider = m_map.GetComponent<BoxCollider2D>()!.bounds;
        var rect = m_map.GetMapRectInPixelsScaled();
        Assert.Equal((rect.xMin, rect.yMin, rect.xMax, rect.yMax), (collider.min.x, collider.min.y, collider.max.x, collider.max.y));

        var colours = new Dictionary<MetaType, Color32>
        {
            [MetaType.None] = new(106, 168, 79, 255),
            [MetaType.Sea] = new(47, 111, 181, 255),
            [MetaType.Block] = new(122, 106, 90, 255),
        };
        var texture = sprite.texture;
        var cellPixels = (int)(sprite.rect.width / m_map.NumTilesWide);
        for (var y = 0; y < m_map.NumTilesHigh; y++)
        {
            for (var x = 0; x < m_map.NumTilesWide; x++)
            {
                // The picture's rows count up from its bottom, the map's down from its top.
                var pixel = (Color32)texture.GetPixel(x * cellPixels + cellPixels / 2, texture.height - 1 - (y * cellPixels + cellPixels / 2));
                Assert.True(colours[m_map.nodes[x + y * m_map.NumTilesWide]].Equals(pixel), $"cell ({x},{y}) is drawn as {pixel}");
            }
        }
    }
}
