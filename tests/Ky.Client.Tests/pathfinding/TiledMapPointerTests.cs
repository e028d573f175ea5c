using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.InputSystem;
using Ky.Engine.Physics;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.PathFinding;

namespace Ky.Client.Tests.PathFinding;

public sealed class TiledMapPointerTests : IDisposable
{
    const int TileWidth = 32;
    const int TileHeight = 16;

    static readonly string[] Rows = ["..~~..", "..~~.#"];

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-tiledmap-pointer-").FullName;
    readonly HeadlessHost m_host;
    readonly List<string> m_heard = new();
    readonly TiledMap m_map;
    readonly Camera m_camera;

    public TiledMapPointerTests()
    {
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_folder });
        new GameObject("EventSystem").AddComponent<EventSystem>();
        m_map = NewMap();
        m_camera = NewCameraOver(m_map);
        m_host.Step();
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_folder, true);
    }

    TiledMap NewMap()
    {
        var gameObject = new GameObject("map");
        gameObject.SetActive(false);
        var map = gameObject.AddComponent<TiledMap>();
        var (wide, high) = (Rows[0].Length, Rows.Length);
        map.NumTilesWide = wide;
        map.NumTilesHigh = high;
        map.TileWidth = TileWidth;
        map.TileHeight = TileHeight;
        map.MapWidthInPixels = wide * TileWidth;
        map.MapHeightInPixels = high * TileHeight;
        map.nodes = Maps.Metas(Rows);
        map.polygons = TiledPolygonsBuilder.FromTerrain(wide, high, map.nodes);
        map.deltaTime = 5f;
        map.clickHandler = p => m_heard.Add($"click {p.x},{p.y}");
        map.pointDownHandler = _ => m_heard.Add("down");
        map.pointUPHandler = p => m_heard.Add($"up {p.x},{p.y}");
        map.onDragHandler = _ => m_heard.Add("drag");
        // The map reaches right and down from its position, so its collider sits below and right of it.
        var collider = gameObject.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(map.MapWidthInPixels, map.MapHeightInPixels);
        collider.offset = new Vector2(map.MapWidthInPixels / 2f, -map.MapHeightInPixels / 2f);
        gameObject.SetActive(true);
        return map;
    }

    static Camera NewCameraOver(TiledMap map)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = map.MapWidthInPixels;
        camera.transform.position = new Vector3(map.MapWidthInPixels / 2f, -map.MapHeightInPixels / 2f, -10f);
        camera.gameObject.AddComponent<Physics2DRaycaster>();
        return camera;
    }

    Vector2 ScreenOf(int x, int y)
    {
        var screen = m_camera.WorldToScreenPoint(m_map.GetWorldPositionByPoint(x, y));
        return new Vector2(screen.x, screen.y);
    }

    void Step(Action inject)
    {
        inject();
        m_host.Step();
    }

    [Fact]
    public void APressAndReleaseInPlaceIsATapOnTheCell()
    {
        var at = ScreenOf(4, 1);
        Step(() => InputInjector.SetMousePosition(at));
        Step(() => InputInjector.PressMouseButton(0));
        Step(() => InputInjector.ReleaseMouseButton(0));

        Assert.Equal(["down", "click 4,1"], m_heard);
        Assert.Equal(at, m_map.pointDwon);
        Assert.False(m_map.onDraging);
    }

    [Fact]
    public void APressThatMovesFarIsADragAndItsReleaseIsNoTap()
    {
        var at = ScreenOf(1, 0);
        Step(() => InputInjector.SetMousePosition(at));
        Step(() => InputInjector.PressMouseButton(0));
        Step(() => InputInjector.SetMousePosition(at + new Vector2(30f, 0f)));
        Assert.True(m_map.onDraging);
        Step(() => InputInjector.SetMousePosition(at));
        Step(() => InputInjector.ReleaseMouseButton(0));

        Assert.Equal(["down", "drag", "drag", "up 0,0"], m_heard);
        Assert.False(m_map.onDraging);
    }

    [Fact]
    public void AReleaseOnAnotherCellWithoutADragHandlerIsNoTap()
    {
        m_map.onDragHandler = null;
        Step(() => InputInjector.SetMousePosition(ScreenOf(0, 0)));
        Step(() => InputInjector.PressMouseButton(0));
        Step(() => InputInjector.SetMousePosition(ScreenOf(5, 1)));
        Step(() => InputInjector.ReleaseMouseButton(0));

        Assert.Equal(["down"], m_heard);
    }

    [Fact]
    public void AReleaseBeyondTheMapTakesTheCellAtItsEdgeNotTheWorldOrigin()
    {
        m_map.onDragHandler = null;
        Step(() => InputInjector.SetMousePosition(ScreenOf(0, 0)));
        Step(() => InputInjector.PressMouseButton(0));
        var beyond = m_camera.WorldToScreenPoint(new Vector3(m_map.MapWidthInPixels + 40f, -TileHeight / 2f, 0f));
        Step(() => InputInjector.SetMousePosition(new Vector2(beyond.x, beyond.y)));
        Step(() => InputInjector.ReleaseMouseButton(0));

        Assert.Equal(["down"], m_heard);
    }
}
