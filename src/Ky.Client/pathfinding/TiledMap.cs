using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.ProcGen;
using Ky.Scripting;

namespace Ky.PathFinding;

/// <summary>
/// A world map placed in a scene: its size in tiles and pixels, the terrain kind of every cell
/// (<see cref="nodes"/>) and its polygon set (<see cref="polygons"/>), all from scene data, the last two
/// written out or taken from a built <see cref="terrain"/>. It builds its path grid when it wakes and is the
/// map's interface for Lua: world positions and cells, paths between points, the boat, excluded cells,
/// random and border points. Cells count from the map's top-left corner, rows going down in the world. With
/// a collider under a camera raycaster it takes the event system's presses, drags and releases. Game thread
/// only.
/// </summary>
[LuaBind]
public sealed class TiledMap : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Called with the cell (x, y) when a press and its release pick the same cell.</summary>
    public ClickTiledMapCallback? clickHandler;

    /// <summary>Called with the screen position of each press.</summary>
    public ClickTiledMapCallback? pointDownHandler;

    /// <summary>Called with (0, 0) when a release is neither a tap nor close to its press.</summary>
    public ClickTiledMapCallback? pointUPHandler;

    /// <summary>Called with the screen position of each drag event once the pointer has moved.</summary>
    public ClickTiledMapCallback? onDragHandler;

    /// <summary>
    /// A distance in screen units, not a time: a release closer than this to its press is a tap there, and a
    /// press turns into a drag once the pointer is this far from it.
    /// </summary>
    public float deltaTime;

    /// <summary>Screen position of the last press.</summary>
    public Vector2 pointDwon;

    /// <summary>World position of the last press.</summary>
    public Vector3 tempPos;

    /// <summary>Whether a drag is in progress.</summary>
    public bool onDraging;

    public MapOrientation Orientation;
    public MapStaggerAxis StaggerAxis;
    public MapStaggerIndex StaggerIndex;
    public int HexSideLength;
    public int NumLayers;
    public int NumTilesWide;
    public int NumTilesHigh;
    public int TileWidth;
    public int TileHeight;

    /// <summary>World units per pixel.</summary>
    public float ExportScale = 1f;

    public int MapWidthInPixels;
    public int MapHeightInPixels;

    /// <summary>The terrain kind of cell (x, y) at index x + y × <see cref="NumTilesWide"/>; missing cells are free land.</summary>
    public MetaType[] nodes = [];

    /// <summary>The map's land and sea regions, or null for a map without them.</summary>
    public TiledPolygons? polygons;

    /// <summary>
    /// A terrain made by the content builder, or null. When set, the map takes its <see cref="nodes"/> and
    /// <see cref="polygons"/> from it as it is created, in place of its own; its size must be the map's.
    /// </summary>
    public TiledPolygonsAsset? terrain;

    AStarGrid? m_grid;
    bool m_pointerDown;
    Node? m_endNode;

    /// <summary>The path grid of the map's cells.</summary>
    /// <exception cref="InvalidOperationException">The <see cref="terrain"/> is not the map's size.</exception>
    internal AStarGrid PathGrid => m_grid ??= NewPathGrid();

    protected override void Awake() => _ = PathGrid;

    public bool AreTilesStaggered() => Orientation is MapOrientation.Staggered or MapOrientation.Hexagonal;

    /// <summary>The map's rectangle in unscaled pixels, placed at its world position and reaching down from it.</summary>
    public Rect GetMapRect()
    {
        var position = transform.position;
        return new Rect(position.x, position.y - MapHeightInPixels, MapWidthInPixels, MapHeightInPixels);
    }

    public float GetMapWidthInPixelsScaled() => ExportScale * transform.lossyScale.x * MapWidthInPixels;

    public float GetMapHeightInPixelsScaled() => ExportScale * transform.lossyScale.y * MapHeightInPixels;

    /// <summary>The map's rectangle in world units, reaching down from its world position.</summary>
    public Rect GetMapRectInPixelsScaled()
    {
        var position = transform.position;
        var height = GetMapHeightInPixelsScaled();
        return new Rect(position.x, position.y - height, GetMapWidthInPixelsScaled(), height);
    }

    /// <summary>A tile's width in world units.</summary>
    // The world scale, as for the map's size, so that tiles add up to the map and cells and world positions
    // convert back and forth under a scaled parent too.
    public float TileWidthInPixelScaled() => ExportScale * transform.lossyScale.x * TileWidth;

    /// <summary>A tile's height in world units.</summary>
    public float TileHeightInPixelScaled() => ExportScale * transform.lossyScale.y * TileHeight;

    /// <summary>
    /// The cell under a position in the map's local pixels (y downward as a negative value, or its absolute
    /// value), clamped to the map: positions beyond an edge give the edge's cell.
    /// </summary>
    public void GetPointByLocalPosition(Vector3 localPosition, out int rx, out int ry)
    {
        rx = ClampedCell(localPosition.x, TileWidth, NumTilesWide);
        ry = ClampedCell(MathF.Abs(localPosition.y), TileHeight, NumTilesHigh);
    }

    /// <summary>The cell under a world position, clamped to the map.</summary>
    public void GetPointByWorldPosition(Vector3 worldPosition, out int rx, out int ry)
    {
        // The map's local space is in world units of ExportScale per pixel; cells are counted in pixels.
        var local = transform.InverseTransformPoint(worldPosition);
        var scale = ExportScale != 0f ? ExportScale : 1f;
        GetPointByLocalPosition(new Vector3(local.x / scale, local.y / scale, local.z), out rx, out ry);
    }

    /// <summary>The world position of the cell's centre.</summary>
    public Vector3 GetWorldPositionByPoint(int x, int y)
    {
        var position = transform.position;
        return new Vector3(
            position.x + (x + 0.5f) * TileWidthInPixelScaled(),
            position.y - (y + 0.5f) * TileHeightInPixelScaled(),
            position.z);
    }

    /// <summary>The node of the cell under a world position, clamped to the map; null for a map without cells.</summary>
    public Node? GetNodeByWorldPoint(Vector3 worldPosition)
    {
        GetPointByWorldPosition(worldPosition, out var rx, out var ry);
        return PathGrid.GetNodeFromPosition(rx, ry);
    }

    /// <summary>The node of the cell holding a point in cell coordinates, or null outside the map.</summary>
    public Node? GetNodeFromPosition(Vector2 pos) =>
        TryCell(pos.x, out var x) && TryCell(pos.y, out var y) ? PathGrid.GetNodeFromPosition(x, y) : null;

    public Node? GetNodeFromPosition(int x, int y) => PathGrid.GetNodeFromPosition(x, y);

    /// <summary>Whether the cell is walkable now; false outside the map.</summary>
    public bool GetNodeWalkable(int x, int y) => PathGrid.GetNodeFromPosition(x, y)?.walkable ?? false;

    /// <summary>Whether the cell is sea now; false outside the map.</summary>
    public bool GetNodeSea(int x, int y) => PathGrid.GetNodeFromPosition(x, y)?.sea ?? false;

    /// <summary>Frees (true) or blocks (false) the cell; nothing outside the map.</summary>
    public void SetNodeWalkable(int x, int y, bool val) => PathGrid.GetNodeFromPosition(x, y)?.SetWalkable(val);

    /// <inheritdoc cref="AStarGrid.GetUnwalkableNodeByDir"/>
    public Node? GetUnwalkableNodeByDir(int x, int y, int iDir) => PathGrid.GetUnwalkableNodeByDir(x, y, iDir);

    /// <inheritdoc cref="AStarGrid.GetNearbyWalkableNodeByDir"/>
    public Node? GetNearbyWalkableNodeByDir(int x, int y, int iDir) => PathGrid.GetNearbyWalkableNodeByDir(x, y, iDir);

    /// <inheritdoc cref="AStarGrid.GetNearbyWalkableNode"/>
    public List<Node> GetNearbyWalkableNode(int x, int y) => PathGrid.GetNearbyWalkableNode(x, y);

    /// <inheritdoc cref="AStarGrid.GetNearbyWalkableNode4"/>
    public List<Node> GetNearbyWalkableNode4(int x, int y) => PathGrid.GetNearbyWalkableNode4(x, y);

    /// <summary>Shows or hides the boat and puts it on the cell.</summary>
    public void UpdateBoatPosition(bool visible, int x, int y)
    {
        PathGrid.IsBoatVisible = visible;
        PathGrid.BoatX = x;
        PathGrid.BoatY = y;
    }

    /// <summary>Excludes the cell from paths, except as the end of one asked for by <see cref="FindPath(Node, Node, bool)"/>.</summary>
    public void AddExceptPoint(int x, int y) => PathGrid.AddExcept(x, y);

    /// <summary>Whether the cell lies in a region; true on a map without polygon set.</summary>
    public bool PointIsValid(int x, int y) => polygons is null || polygons.IsContains(x, y);

    /// <summary>A random cell of the largest land region; null on a map without polygon set or land.</summary>
    public Vector2Int? RandomValidPoint() => polygons?.RandPoint(MetaType.None);

    /// <inheritdoc cref="TiledPolygons.IsCurrentMainlandBorderContains"/>
    /// <exception cref="InvalidOperationException">The map has no polygon set.</exception>
    public bool IsCurrentMainlandBorderContains(int x, int y, int bx, int by) =>
        RequirePolygons().IsCurrentMainlandBorderContains(x, y, bx, by);

    /// <inheritdoc cref="TiledPolygons.GetBorderPoint"/>
    /// <exception cref="InvalidOperationException">The map has no polygon set.</exception>
    public Vector2Int? GetAreaBorderPoint(int x, int y) => RequirePolygons().GetBorderPoint(x, y);

    /// <summary>
    /// The path between two points in cell coordinates, as <see cref="FindPath(Node, Node, bool)"/> without
    /// relaxed walkability; null when either point is outside the map.
    /// </summary>
    public List<Node>? FindPath(Vector2 start, Vector2 end) => FindPath(GetNodeFromPosition(start), GetNodeFromPosition(end), false);

    /// <summary>
    /// The path from the first step after <paramref name="startNode"/> to <paramref name="endNode"/> (see
    /// <see cref="AStar.FindPath"/>); null when either node is null, the end is not walkable now, or both are
    /// the same cell. An excluded end cell is reachable for this search and stays excluded afterwards.
    /// </summary>
    public List<Node>? FindPath(Node? startNode, Node? endNode, bool isCanMoveLastPoint)
    {
        if (startNode is null || endNode is null || !endNode.walkable || (startNode.x == endNode.x && startNode.y == endNode.y))
            return null;
        var grid = PathGrid;
        if (!grid.IsExcept(endNode.x, endNode.y))
            return AStar.FindPath(startNode, endNode, grid, isCanMoveLastPoint);
        grid.RemoveExcept(endNode.x, endNode.y);
        try
        {
            return AStar.FindPath(startNode, endNode, grid, isCanMoveLastPoint);
        }
        finally
        {
            grid.AddExcept(endNode.x, endNode.y);
        }
    }

    [LuaHide] // the event system's call; scripts get the taps through the handler fields
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Press(eventData.position, eventData.pointerCurrentRaycast.worldPosition);
    }

    [LuaHide]
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Drag(eventData.position);
    }

    [LuaHide]
    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Release(eventData.position, ReleaseWorldPosition(eventData));
    }

    /// <summary>A press at a screen position whose ray hit the map at <paramref name="worldPosition"/>.</summary>
    internal void Press(Vector2 screenPosition, Vector3 worldPosition)
    {
        m_endNode = GetNodeByWorldPoint(worldPosition);
        tempPos = worldPosition;
        pointDwon = screenPosition;
        m_pointerDown = true;
        onDraging = false;
        pointDownHandler?.Invoke(screenPosition);
    }

    /// <summary>A drag event at a screen position; it turns the press into a drag only when Lua handles drags.</summary>
    internal void Drag(Vector2 screenPosition)
    {
        var moved = onDraging || Vector2.Distance(screenPosition, pointDwon) >= deltaTime;
        if (!moved || onDragHandler is null)
            return;
        m_pointerDown = false;
        onDraging = true;
        onDragHandler(screenPosition);
    }

    /// <summary>A release at a screen position whose ray hit the map at <paramref name="worldPosition"/>.</summary>
    internal void Release(Vector2 screenPosition, Vector3 worldPosition)
    {
        var near = deltaTime > 0f && Vector2.Distance(screenPosition, pointDwon) < deltaTime;
        if (m_pointerDown)
            TapTest(near ? tempPos : worldPosition);
        else if (near && !onDraging)
            TapTest(tempPos);
        else
            pointUPHandler?.Invoke(new Vector2(0f, 0f));
        onDraging = false;
        m_pointerDown = false;
    }

    /// <summary>Calls <see cref="clickHandler"/> with the cell under the position when it is the pressed cell.</summary>
    internal void TapTest(Vector3 worldPosition)
    {
        GetPointByWorldPosition(worldPosition, out var rx, out var ry);
        var node = PathGrid.GetNodeFromPosition(rx, ry);
        if (node is not null && node == m_endNode)
            clickHandler?.Invoke(new Vector2(rx, ry));
    }

    /// <summary>
    /// Where the release points at on the map's plane: its hit when it is over the map, else the screen point
    /// seen through the camera that took the press, so that a release beyond the map is not taken for one at
    /// the world origin.
    /// </summary>
    Vector3 ReleaseWorldPosition(PointerEventData eventData)
    {
        var hit = eventData.pointerCurrentRaycast;
        if (hit.isValid && ReferenceEquals(hit.gameObject, gameObject))
            return hit.worldPosition;
        if (eventData.pointerPressRaycast.module?.GetComponent<Camera>() is not { } camera)
            return tempPos;
        var eye = camera.transform;
        var depth = Vector3.Dot(transform.position - eye.position, eye.forward);
        var screen = eventData.position;
        return camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, depth));
    }

    AStarGrid NewPathGrid()
    {
        var (wide, high) = (Math.Max(NumTilesWide, 0), Math.Max(NumTilesHigh, 0));
        if (terrain is not null)
        {
            var set = terrain.polygons;
            // A terrain of another size would put every region on the wrong cells; say so rather than guess.
            if (set is null || set.Width != wide || set.Height != high || terrain.nodes.Length != wide * high)
            {
                var size = set is null ? "no polygon set" : $"{set.Width} × {set.Height} cells with {terrain.nodes.Length} kinds";
                throw new InvalidOperationException(
                    $"The terrain '{terrain.name}' has {size}, but the map is {nameof(NumTilesWide)} {wide} × {nameof(NumTilesHigh)} {high}.");
            }
            nodes = terrain.nodes;
            polygons = set;
        }
        return new AStarGrid(wide, high, nodes, polygons);
    }

    TiledPolygons RequirePolygons() =>
        polygons ?? throw new InvalidOperationException("The map has no polygon set.");

    /// <summary>The cell of a pixel coordinate, clamped to 0 .. count − 1.</summary>
    static int ClampedCell(float pixels, int tileSize, int count)
    {
        var last = Math.Max(count - 1, 0);
        if (tileSize <= 0 || float.IsNaN(pixels))
            return 0;
        var cell = Math.Floor((double)pixels / tileSize);
        return cell <= 0 ? 0 : cell >= last ? last : (int)cell;
    }

    /// <summary>
    /// The cell holding a coordinate: its floor, so that a point just left of or above the map is outside it
    /// rather than in its first column or row.
    /// </summary>
    static bool TryCell(float value, out int cell)
    {
        var floor = Math.Floor((double)value);
        var inRange = floor is >= int.MinValue and <= int.MaxValue;
        cell = inRange ? (int)floor : 0;
        return inRange;
    }
}
