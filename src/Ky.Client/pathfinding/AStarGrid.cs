using Ky.ProcGen;
using Ky.Scripting;

namespace Ky.PathFinding;

/// <summary>
/// The walkability map that <see cref="AStar"/> searches: one <see cref="Node"/> per cell, the boat (the only
/// way from land onto sea), cells excluded from neighbour lists, custom costs of entering cells, and
/// optionally the map's polygon set, which tells which land and sea regions connect. Game thread only: the
/// coordinate lookups share one key point so that they allocate nothing.
/// </summary>
[LuaBind]
public sealed class AStarGrid
{
    /// <summary>The directions of <see cref="GetNearbyWalkableNodeByDir"/> and <see cref="GetUnwalkableNodeByDir"/>; <c>AStarGrid.DirectionType</c> in Lua.</summary>
    [LuaBind("AStarGrid.DirectionType")]
    public enum DirectionType
    {
        UP = 1,
        RIGHT = 2,
        DOWN = 3,
        LEFT = 4,
        LEFTUP = 5,
        RIGHTUP = 6,
        LEFTDOWN = 7,
        RIGHTDOWN = 8,
    }

    // Offset tables; every vertical part is multiplied by flipY when used.
    static readonly int[] ConnectionDx = [-1, 0, 0, 1];
    static readonly int[] ConnectionDy = [0, -1, 1, 0];
    static readonly int[] NearbyDx = [0, 0, -1, 1, -1, 1, -1, 1];
    static readonly int[] NearbyDy = [1, -1, 0, 0, 1, 1, -1, -1];

    // Indexed by DirectionType; entry 0 stands for every value outside 1..8.
    static readonly int[] WalkableByDirDx = [0, 0, -1, 0, 1, 1, -1, 1, -1];
    static readonly int[] WalkableByDirDy = [0, 1, 0, -1, 0, 1, 1, -1, -1];
    static readonly int[] UnwalkableByDirDx = [0, 0, 1, 0, -1, -1, 1, -1, 1];
    static readonly int[] UnwalkableByDirDy = [0, -1, 0, 1, 0, -1, -1, 1, 1];

    const int NearbyMaxDistance = 4;

    /// <summary>Columns.</summary>
    public readonly int sizeX;

    /// <summary>Rows.</summary>
    public readonly int sizeY;

    /// <summary>+1 or −1: the sign applied to every vertical offset of the neighbour tables.</summary>
    public readonly int flipY;

    readonly Node[] m_nodes;
    bool m_boatVisible;
    int m_boatx;
    int m_boaty;
    readonly TiledPolygons? m_polygons;
    HashSet<Vector2Int>? m_exceptList;
    Dictionary<Vector2Int, int>? m_estimates;
    readonly Vector2Int m_key = new();
    OpenHeap? m_openSet;

    /// <summary>
    /// A grid of the dungeon grid's size with <see cref="flipY"/> = −1: <see cref="TileType.Empty"/> and
    /// <see cref="TileType.Wall"/> cells are <see cref="MetaType.Block"/>, every other tile is free land.
    /// </summary>
    public AStarGrid(Grid<TileType> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A grid whose size was never set reports -1 by -1: it has no cells.
        sizeX = Math.Max(data.SizeX, 0);
        sizeY = Math.Max(data.SizeY, 0);
        flipY = -1;
        m_nodes = new Node[sizeX * sizeY];
        for (var y = 0; y < sizeY; y++)
        {
            for (var x = 0; x < sizeX; x++)
            {
                var tile = data.GetItem(x, y);
                var meta = tile is TileType.Empty or TileType.Wall ? MetaType.Block : MetaType.None;
                m_nodes[x + y * sizeX] = new Node(x, y, meta) { m_cell = x + y * sizeX };
            }
        }
    }

    /// <summary>
    /// A grid with <see cref="flipY"/> = +1 whose cell (x, y) has the kind metas[x + y × gridSizeX]; cells
    /// beyond the array (or all, without one) are free land. Negative sizes throw <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public AStarGrid(int gridSizeX, int gridSizeY, MetaType[]? metas)
        : this(gridSizeX, gridSizeY, metas, null)
    {
    }

    /// <summary>As <see cref="AStarGrid(int, int, MetaType[])"/>, with the map's polygon set.</summary>
    public AStarGrid(int gridSizeX, int gridSizeY, MetaType[]? metas, TiledPolygons? polygons)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(gridSizeX);
        ArgumentOutOfRangeException.ThrowIfNegative(gridSizeY);
        sizeX = gridSizeX;
        sizeY = gridSizeY;
        flipY = 1;
        m_nodes = new Node[checked(sizeX * sizeY)];
        for (var y = 0; y < sizeY; y++)
        {
            for (var x = 0; x < sizeX; x++)
            {
                var index = x + y * sizeX;
                var meta = metas is not null && index < metas.Length ? metas[index] : MetaType.None;
                m_nodes[index] = new Node(x, y, meta) { m_cell = index };
            }
        }
        m_polygons = polygons;
    }

    /// <summary>Every node, the node of (x, y) at index x + y × <see cref="sizeX"/>.</summary>
    public IReadOnlyList<Node> GetNodes() => m_nodes;

    /// <summary>The node of the cell, or null outside the grid.</summary>
    public Node? GetNodeFromPosition(int x, int y) => IsInside(x, y) ? m_nodes[x + y * sizeX] : null;

    /// <summary>
    /// The up to four neighbours at (−1, 0), (0, −1), (0, 1), (1, 0), in that order, that are inside the grid and
    /// not excluded; walkability is not tested.
    /// </summary>
    public List<Node> GetConnections(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var result = new List<Node>(4);
        for (var i = 0; i < 4; i++)
        {
            var neighbour = Connection(node, i);
            if (neighbour is not null)
                result.Add(neighbour);
        }
        return result;
    }

    /// <summary>The neighbours at (0, 1), (0, −1), (−1, 0), (1, 0), in that order, that are inside and not blocked.</summary>
    public List<Node> GetNearbyWalkableNode4(int x, int y)
    {
        var result = new List<Node>(4);
        AddWalkableAround(x, y, 1, 4, result);
        return result;
    }

    /// <summary>
    /// The free cells around (x, y) at the nearest distance from 1 to 4 that has any, along the eight offsets
    /// (0, 1), (0, −1), (−1, 0), (1, 0), (−1, 1), (1, 1), (−1, −1), (1, −1) times that distance, in that order;
    /// an empty list when none of the four distances has one.
    /// </summary>
    public List<Node> GetNearbyWalkableNode(int x, int y)
    {
        var result = new List<Node>(8);
        for (var distance = 1; distance <= NearbyMaxDistance && result.Count == 0; distance++)
            AddWalkableAround(x, y, distance, 8, result);
        return result;
    }

    /// <summary>
    /// The cell on the far side of the given direction (one step opposite to it) when it is inside and not
    /// blocked, else null; a value outside 1..8 looks at (x, y) itself.
    /// </summary>
    public Node? GetNearbyWalkableNodeByDir(int x, int y, int iDir)
    {
        var d = DirectionIndex(iDir);
        var node = GetNodeFromPosition(x + WalkableByDirDx[d], y + WalkableByDirDy[d] * flipY);
        return node is not null && node.walkable ? node : null;
    }

    /// <summary>
    /// Where a walk from (x, y) in the given direction stops. On land it stops at the first blocked or sea
    /// node, at sea (the start is a sea node) at the first blocked node, and at the last cell inside the grid
    /// when it reaches the edge first. A diagonal looks one step only: the diagonal cell when it is passable
    /// and so is one of the two straight cells beside it, else the vertical or the horizontal cell when
    /// passable, else null. Null for a value outside 1..8.
    /// </summary>
    public Node? GetUnwalkableNodeByDir(int x, int y, int iDir)
    {
        var d = DirectionIndex(iDir);
        if (d == 0)
            return null;
        var dx = UnwalkableByDirDx[d];
        var sy = UnwalkableByDirDy[d] * flipY;
        var start = GetNodeFromPosition(x, y);
        var seaSearch = start is not null && start.m_metaType == MetaType.Sea;
        if (iDir <= (int)DirectionType.LEFT)
        {
            var cx = x;
            var cy = y;
            while (true)
            {
                var next = GetNodeFromPosition(cx + dx, cy + sy);
                if (next is null)
                    return GetNodeFromPosition(cx, cy);
                if (next.m_metaType == MetaType.Block || (!seaSearch && next.m_metaType == MetaType.Sea))
                    return next;
                cx += dx;
                cy += sy;
            }
        }
        var diagonal = GetNodeFromPosition(x + dx, y + sy);
        var vertical = GetNodeFromPosition(x, y + sy);
        var horizontal = GetNodeFromPosition(x + dx, y);
        if (Passable(diagonal, seaSearch))
            return Passable(horizontal, seaSearch) || Passable(vertical, seaSearch) ? diagonal : null;
        if (Passable(vertical, seaSearch))
            return vertical;
        return Passable(horizontal, seaSearch) ? horizontal : null;
    }

    public int BoatX
    {
        get => m_boatx;
        set => m_boatx = value;
    }

    public int BoatY
    {
        get => m_boaty;
        set => m_boaty = value;
    }

    public bool IsBoatVisible
    {
        get => m_boatVisible;
        set => m_boatVisible = value;
    }

    /// <summary>The node under the boat while the boat is visible and on the grid, else null.</summary>
    public Node? GetBoatNode() => m_boatVisible ? GetNodeFromPosition(m_boatx, m_boaty) : null;

    public bool IsPolygonValid => m_polygons is not null;

    /// <summary>The id of the polygon holding the cell; the empty string without polygon set or outside every polygon.</summary>
    public string PolygonIdOf(int x, int y) => m_polygons is null ? string.Empty : m_polygons.PolygonIdOf(x, y);

    /// <summary>The polygon's kind; <see cref="MetaType.Block"/> for an unknown id or without polygon set.</summary>
    public MetaType PolygonTypeOf(string polygonid) => m_polygons is null ? MetaType.Block : m_polygons.PolygonTypeOf(polygonid);

    /// <summary>The polygon route between the cells (see <see cref="TiledPolygons.ConnectionPath"/>); null without polygon set.</summary>
    public List<string>? GetConnectionPolygons(int x1, int y1, int x2, int y2) => m_polygons?.ConnectionPath(x1, y1, x2, y2);

    /// <summary>Leaves the cell out of every neighbour list, so searches never enter it.</summary>
    public void AddExcept(int x, int y)
    {
        m_exceptList ??= [];
        if (!m_exceptList.Contains(Key(x, y)))
            m_exceptList.Add(new Vector2Int(x, y));
    }

    public bool IsExcept(int x, int y) => m_exceptList is not null && m_exceptList.Contains(Key(x, y));

    public void RemoveExcept(int x, int y) => m_exceptList?.Remove(Key(x, y));

    /// <summary>Records the cost of entering the cell; a cell keeps the first value recorded for it.</summary>
    public void AddEstimate(int x, int y, int v)
    {
        m_estimates ??= [];
        if (!m_estimates.ContainsKey(Key(x, y)))
            m_estimates.Add(new Vector2Int(x, y), v);
    }

    public bool IsEstimated(int x, int y) => m_estimates is not null && m_estimates.ContainsKey(Key(x, y));

    /// <summary>The recorded cost of entering the cell, or 0.</summary>
    public int GetEstimateValue(int x, int y) => TryGetEstimate(x, y, out var value) ? value : 0;

    /// <summary>Whether the node is this grid's own, the only kind its searches can keep track of.</summary>
    internal bool Owns(Node node) => (uint)node.m_cell < (uint)m_nodes.Length && m_nodes[node.m_cell] == node;

    /// <summary>The preallocated open set that this grid's searches share.</summary>
    internal OpenHeap OpenSet => m_openSet ??= new OpenHeap(m_nodes);

    /// <summary>The recorded cost of entering the cell, without a lookup while no cost was ever recorded.</summary>
    internal bool TryGetEstimate(int x, int y, out int value)
    {
        value = 0;
        return m_estimates is not null && m_estimates.TryGetValue(Key(x, y), out value);
    }

    /// <summary>Neighbour i (0..3) in connection order, or null when outside the grid or excluded.</summary>
    internal Node? Connection(Node node, int i)
    {
        var x = node.m_x + ConnectionDx[i];
        var y = node.m_y + ConnectionDy[i] * flipY;
        if (!IsInside(x, y) || (m_exceptList is not null && m_exceptList.Contains(Key(x, y))))
            return null;
        return m_nodes[x + y * sizeX];
    }

    bool IsInside(int x, int y) => (uint)x < (uint)sizeX && (uint)y < (uint)sizeY;

    Vector2Int Key(int x, int y)
    {
        m_key.x = x;
        m_key.y = y;
        return m_key;
    }

    void AddWalkableAround(int x, int y, int distance, int offsets, List<Node> result)
    {
        for (var i = 0; i < offsets; i++)
        {
            var node = GetNodeFromPosition(x + distance * NearbyDx[i], y + distance * NearbyDy[i] * flipY);
            if (node is not null && node.walkable)
                result.Add(node);
        }
    }

    static int DirectionIndex(int iDir) => iDir is >= 1 and <= 8 ? iDir : 0;

    static bool Passable(Node? node, bool seaSearch) =>
        node is not null && (seaSearch ? node.m_metaType != MetaType.Block : node.m_metaType == MetaType.None);
}
