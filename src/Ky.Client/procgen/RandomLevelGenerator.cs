using Ky.Scripting;
namespace Ky.ProcGen;

/// <summary>
/// The game's default level: one or two rooms drawn as hollow floor rings and joined by a corridor,
/// straight corridors from the outermost rooms to the edge, a random walk that opens a share of the
/// remaining cells, a thinning pass that walls up the middle of large open areas, and box slots
/// pooled by their number of open sides. The map holds only walls and floors, and its outer ring stays
/// wall. One instance makes one level; with a seeded random source the same settings give the same
/// level, since the draws always come in the same order.
/// </summary>
[LuaBind]
public sealed class RandomLevelGenerator
{
    // Room candidates in a row that fail the position tests (their size does not fit the map) after
    // which no more rooms are tried.
    internal const int MaxMisplacedRooms = 100;

    // Walk bursts in a row that open nothing, plus so many per inner cell, after which the walk ends:
    // the walker has nothing left to open within its reach. On levels of the sizes the game asks for
    // (around 51 a side) idle runs stay below 4,000. On large levels uneven weights drift the walker
    // into a corner that it hardly ever leaves, and this limit is what ends the walk.
    internal const int MinIdleBursts = 10_000;
    internal const int IdleBurstsPerCell = 4;

    static readonly int[] s_roomSizes = [0, 2, 4];

    bool m_canEmitDungenonDataChangedEvent;
    TileType[,] m_dungenonData;
    int m_dungenonWidth = 51;
    int m_dungenonHeight = 51;
    readonly float[] m_directionChance = [0.3f, 0.2f, 0.25f, 0.25f];
    readonly RandomX m_random = new();
    readonly HPVectorContainer[] m_boxSlotsWaitFor = [new(), new(), new(), new()];
    readonly List<RectInt> m_rooms = [];
    readonly int m_maxRoomCount = 2;
    readonly int m_minRoomCount = 1;

    /// <summary>Where a border corridor starts and which way it runs.</summary>
    public sealed record RandomInformation(Vector2Int position, Vector2Int dir);

    public RandomLevelGenerator()
    {
        m_dungenonData = MapCells.Filled(m_dungenonWidth, m_dungenonHeight, TileType.Empty);
    }

    /// <summary>
    /// Told of cell (0, 0) when <see cref="Generate"/> has walled the map, then of every cell it fills,
    /// in fill order.
    /// </summary>
    public DungenonDataChanged? DungenonDataChangedEvent { get; set; }

    public TileType[,] DungenonData => m_dungenonData;

    public int DungenonWidth => m_dungenonWidth;

    public int DungenonHeight => m_dungenonHeight;

    /// <summary>The cell, or <see cref="TileType.Empty"/> outside the map.</summary>
    public TileType this[int x, int y] => MapCells.Read(m_dungenonData, x, y);

    public TileType this[Vector2Int pos] => this[pos.x, pos.y];

    /// <summary>
    /// The weights of the walk's four directions, in the order of <see cref="Direction.CARDINAL"/>.
    /// Setting copies the first four values of the given array.
    /// </summary>
    public float[] DirectionChance
    {
        get => m_directionChance;
        set => Array.Copy(value, m_directionChance, m_directionChance.Length);
    }

    /// <summary>The box slots: pool k holds the slots with k + 1 open sides.</summary>
    public HPVectorContainer[] BoxSlotsWaitingFor => m_boxSlotsWaitFor;

    internal IReadOnlyList<RectInt> Rooms => m_rooms;

    /// <summary>
    /// Makes the level. On maps too small for a room there is none, and then neither corridors nor the
    /// walk; a walk that can open no more cells within its reach ends early.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative size.</exception>
    public void Generate(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        m_dungenonWidth = width;
        m_dungenonHeight = height;
        m_dungenonData = MapCells.Filled(width, height, TileType.Wall);
        var cumulative = new float[m_directionChance.Length];
        var sum = 0f;
        for (var i = 0; i < cumulative.Length; i++)
        {
            sum += m_directionChance[i];
            cumulative[i] = sum;
        }
        EmitDungenonDataChanged();

        AddRooms();
        ConnectRooms();
        DrawBorderCorridors();
        OpenRandomWalk(cumulative);
        ThinLargeFloors();
        GenerateBoxSlots();
    }

    /// <summary>From now on every filled cell is reported; the listener is told of cell (0, 0) at once.</summary>
    public void EmitDungenonDataChanged()
    {
        m_canEmitDungenonDataChangedEvent = true;
        DungenonDataChangedEvent?.Invoke(0, 0, this[0, 0]);
    }

    /// <summary>
    /// Pools the cells where a box may stand by their number of open sides; one wall in twenty (one
    /// draw each) beside an opening is considered too. Chosen slots are never neighbours.
    /// </summary>
    public void GenerateBoxSlots()
    {
        foreach (var pool in m_boxSlotsWaitFor)
            pool.Clear();
        if (m_dungenonWidth < 3)
            return;
        // Slots are marked on a copy, so that the next cells see them and the map stays as it is.
        var copy = (TileType[,])m_dungenonData.Clone();
        Span<int> open = stackalloc int[8];
        for (var x = 1; x < m_dungenonWidth - 1; x++)
        {
            for (var y = 1; y < m_dungenonHeight - 1; y++)
            {
                if (copy[x, y] == TileType.Item || MapCells.HasItemAround(copy, x, y))
                    continue;
                var k = 0;
                for (var d = 0; d < 4; d++)
                {
                    if (copy[x + Direction.CardinalX[d], y + Direction.CardinalY[d]] is TileType.Floor or TileType.Door)
                        k++;
                }
                if (k == 0)
                    continue;
                if (copy[x, y] == TileType.Wall && m_random.Next(0, 20) != 0)
                    continue;
                var count = 0;
                for (var d = 0; d < 8; d++)
                {
                    if (copy[x + Direction.AllX[d], y + Direction.AllY[d]] != TileType.Wall)
                        open[count++] = d;
                }
                if (k == 1 || Direction.ByPassIndices(open[..count]))
                {
                    m_boxSlotsWaitFor[k - 1].Add(new Vector2Int(x, y));
                    copy[x, y] = TileType.Item;
                }
            }
        }
    }

    /// <summary>Clears (to <see cref="TileType.Empty"/>) every wall that has only walls around it.</summary>
    public void RemoveExtraWalls()
    {
        foreach (var wall in MapCells.HiddenWalls((x, y) => m_dungenonData[x, y], m_dungenonWidth, m_dungenonHeight))
            SetCell(wall.x, wall.y, TileType.Empty);
    }

    /// <summary>
    /// The cells that thinning walls up, in selection order: a depth-first search from each inner cell
    /// (x outer, y inner) that selects cells whose eight neighbours are all floor and whose unselected
    /// neighbours form one arc, going on to the neighbours in <see cref="Direction.ALL"/> order. The
    /// search keeps its own stack, so large open areas cannot exhaust the thread's.
    /// </summary>
    internal static List<Vector2Int> SelectThinnedCells(TileType[,] cells)
    {
        var width = cells.GetLength(0);
        var height = cells.GetLength(1);
        var selected = new bool[width, height];
        var order = new List<Vector2Int>();
        var stack = new Stack<(int X, int Y, int Next)>();
        Span<int> unselected = stackalloc int[8];

        bool TrySelect(int x, int y, Span<int> scratch)
        {
            var count = 0;
            for (var d = 0; d < 8; d++)
            {
                var nx = x + Direction.AllX[d];
                var ny = y + Direction.AllY[d];
                if (MapCells.Read(cells, nx, ny) != TileType.Floor)
                    return false;
                if (!selected[nx, ny])
                    scratch[count++] = d;
            }
            if (!Direction.ByPassIndices(scratch[..count]))
                return false;
            selected[x, y] = true;
            order.Add(new Vector2Int(x, y));
            return true;
        }

        for (var x = 1; x < width - 1; x++)
        {
            for (var y = 1; y < height - 1; y++)
            {
                if (selected[x, y] || !TrySelect(x, y, unselected))
                    continue;
                stack.Push((x, y, 0));
                while (stack.Count > 0)
                {
                    var (cx, cy, next) = stack.Pop();
                    if (next == 8)
                        continue;
                    stack.Push((cx, cy, next + 1));
                    // A selected cell has floor all around, so its neighbours are inside the map.
                    var nx = cx + Direction.AllX[next];
                    var ny = cy + Direction.AllY[next];
                    if (!selected[nx, ny] && TrySelect(nx, ny, unselected))
                        stack.Push((nx, ny, 0));
                }
            }
        }
        return order;
    }

    void AddRooms()
    {
        var target = m_random.Next(m_minRoomCount, m_maxRoomCount + 1);
        var failures = 0;
        var misplaced = 0;
        while (failures <= 9 && m_rooms.Count < target && misplaced < MaxMisplacedRooms)
        {
            var d = Math.Min(5, Math.Min(m_dungenonWidth, m_dungenonHeight) - 4);
            var a = m_random.Next(s_roomSizes);
            var o = m_random.Next(0, 2);
            var (width, height) = o == 0 ? (d + a, d) : (d, d + a);
            var x = m_random.Next(3, m_dungenonWidth - width - 3);
            var y = m_random.Next(3, m_dungenonHeight - height - 3);
            if (x < 3 || y < 3 || y + height >= m_dungenonHeight - 1 || x + width >= m_dungenonWidth - 1)
            {
                misplaced++;
                continue;
            }
            misplaced = 0;
            var room = new RectInt(x, y, width, height);
            if (m_rooms.Any(placed => placed.IntersectsWith(room)))
            {
                failures++;
                continue;
            }
            m_rooms.Add(room);
            failures = 0;
            for (var i = x; i < x + width; i++)
            {
                SetCell(i, y, TileType.Floor);
                SetCell(i, y + height - 1, TileType.Floor);
            }
            for (var j = y; j < y + height; j++)
            {
                SetCell(x, j, TileType.Floor);
                SetCell(x + width - 1, j, TileType.Floor);
            }
        }
    }

    void ConnectRooms()
    {
        // A stable sort: rooms at the same height keep their order.
        var sorted = m_rooms.OrderBy(room => room.Y).ToList();
        m_rooms.Clear();
        m_rooms.AddRange(sorted);
        for (var i = 0; i + 1 < m_rooms.Count; i++)
        {
            var a = m_rooms[i];
            var b = m_rooms[i + 1];
            if (a.Right < b.X)
            {
                var ya = m_random.Next(a.Y, a.Bottom);
                var yb = m_random.Next(b.Y, b.Bottom);
                var h = (b.X - a.Right) / 2;
                FillRow(ya, a.Right, a.Right + h - 1);
                FillColumn(a.Right + h, Math.Min(ya, yb), Math.Max(ya, yb));
                FillRow(yb, a.Right + h, b.X - 1);
            }
            else if (b.Right < a.X)
            {
                var y1 = m_random.Next(b.Y, b.Bottom);
                var y2 = m_random.Next(a.Y, a.Bottom);
                var h = (a.X - b.Right) / 2;
                FillRow(y1, b.Right, b.Right + h - 1);
                FillColumn(b.Right + h, Math.Min(y1, y2), Math.Max(y1, y2));
                FillRow(y2, b.Right + h, a.X - 1);
            }
            else
            {
                var xa = m_random.Next(a.X, a.Right);
                var xb = m_random.Next(b.X, b.Right);
                var h = (b.Y - a.Bottom) / 2;
                FillColumn(xa, a.Bottom, a.Bottom + h - 1);
                FillRow(a.Bottom + h, Math.Min(xa, xb), Math.Max(xa, xb));
                FillColumn(xb, a.Bottom + h, b.Y - 1);
            }
        }
    }

    void FillRow(int y, int fromX, int toX)
    {
        for (var x = fromX; x <= toX; x++)
            SetCell(x, y, TileType.Floor);
    }

    void FillColumn(int x, int fromY, int toY)
    {
        for (var y = fromY; y <= toY; y++)
            SetCell(x, y, TileType.Floor);
    }

    void DrawBorderCorridors()
    {
        if (m_rooms.Count == 0)
            return;
        RectInt left = m_rooms[0], top = m_rooms[0], right = m_rooms[0], bottom = m_rooms[0];
        foreach (var room in m_rooms)
        {
            if (room.X < left.X)
                left = room;
            if (room.Y < top.Y)
                top = room;
            if (room.Right > right.Right)
                right = room;
            if (room.Bottom > bottom.Bottom)
                bottom = room;
        }
        DrawBorderCorridor(new RandomInformation(new Vector2Int(left.X, m_random.Next(left.Y, left.Bottom)), Direction.CARDINAL[0]));
        DrawBorderCorridor(new RandomInformation(new Vector2Int(m_random.Next(top.X, top.Right), top.Y), Direction.CARDINAL[1]));
        DrawBorderCorridor(new RandomInformation(new Vector2Int(right.Right, m_random.Next(right.Y, right.Bottom)), Direction.CARDINAL[2]));
        DrawBorderCorridor(new RandomInformation(new Vector2Int(m_random.Next(bottom.X, bottom.Right), bottom.Bottom), Direction.CARDINAL[3]));
    }

    void DrawBorderCorridor(RandomInformation start)
    {
        var p = start.position;
        if (p.x <= 0 || p.y <= 0 || p.x >= m_dungenonWidth - 1 || p.y >= m_dungenonHeight - 1)
            return;
        // Each step goes straight on or, past a room, to one side; it never turns back, so it reaches the edge.
        for (var cell = p; cell is not null; cell = NextCorridorCell(cell, start.dir))
            SetCell(cell.x, cell.y, TileType.Floor);
    }

    Vector2Int? NextCorridorCell(Vector2Int p, Vector2Int dir)
    {
        // Straight on first, then the two sides in table order.
        Vector2Int[] candidates = [dir, .. Direction.CARDINAL.Where(c => c.x * dir.x + c.y * dir.y == 0)];
        foreach (var candidate in candidates)
        {
            var next = p + candidate;
            if (IsOnOrPastBorder(next.x, next.y))
                return null;
            if (!IsInRoom(next.x, next.y))
                return next;
        }
        return null;
    }

    void OpenRandomWalk(float[] cumulative)
    {
        // With no floor inside the border there is nowhere to start.
        if (!HasInnerFloor())
            return;
        int x, y;
        do
        {
            x = m_random.Next(1, m_dungenonWidth - 1);
            y = m_random.Next(1, m_dungenonHeight - 1);
        }
        while (m_dungenonData[x, y] != TileType.Floor);
        SetCell(x, y, TileType.Floor);

        var area = (m_dungenonWidth - 2) * (m_dungenonHeight - 2);
        var f = m_maxRoomCount - m_rooms.Count + 1;
        var count = m_random.Next((int)(area * 0.07 * f), (int)(area * 0.14 * f));
        var opened = 0;
        var idleBursts = 0;
        var maxIdleBursts = MinIdleBursts + IdleBurstsPerCell * (long)area;
        while (opened < count && idleBursts < maxIdleBursts)
        {
            var r = m_random.Next(0f, 1f);
            var i = 0;
            while (i < cumulative.Length && r > cumulative[i])
                i++;
            if (i == cumulative.Length)
                i = 0;
            var steps = m_random.Next(1, 5);
            var openedBefore = opened;
            for (var step = 0; step < steps; step++)
            {
                var nx = x + Direction.CardinalX[i];
                var ny = y + Direction.CardinalY[i];
                if (IsOnOrPastBorder(nx, ny))
                    break;
                x = nx;
                y = ny;
                if (m_dungenonData[x, y] != TileType.Floor && !IsInRoom(x, y))
                {
                    SetCell(x, y, TileType.Floor);
                    opened++;
                }
            }
            idleBursts = opened > openedBefore ? 0 : idleBursts + 1;
        }
    }

    bool HasInnerFloor()
    {
        for (var x = 1; x < m_dungenonWidth - 1; x++)
        {
            for (var y = 1; y < m_dungenonHeight - 1; y++)
            {
                if (m_dungenonData[x, y] == TileType.Floor)
                    return true;
            }
        }
        return false;
    }

    void ThinLargeFloors()
    {
        foreach (var cell in SelectThinnedCells(m_dungenonData))
            SetCell(cell.x, cell.y, TileType.Wall);
    }

    bool IsOnOrPastBorder(int x, int y) => x <= 0 || y <= 0 || x >= m_dungenonWidth - 1 || y >= m_dungenonHeight - 1;

    /// <summary>Whether a room covers the cell; unlike <see cref="RectInt.Contains(int, int)"/> its right column and bottom row are outside.</summary>
    bool IsInRoom(int x, int y)
    {
        foreach (var room in m_rooms)
        {
            if (room.X <= x && x < room.Right && room.Y <= y && y < room.Bottom)
                return true;
        }
        return false;
    }

    void SetCell(int x, int y, TileType type)
    {
        m_dungenonData[x, y] = type;
        if (m_canEmitDungenonDataChangedEvent)
            DungenonDataChangedEvent?.Invoke(x, y, type);
    }
}
