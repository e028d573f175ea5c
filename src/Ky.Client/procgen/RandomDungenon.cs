using Ky.Scripting;
namespace Ky.ProcGen;

/// <summary>
/// A dungeon of small rooms on odd coordinates inside a maze of one-cell corridors: the mazes fill the
/// solid space, connectors between regions are opened until the regions are joined, most dead ends
/// are filled in again, each room gets a wall spur, and the cells where a box may stand are collected.
/// One instance makes one map: a second <see cref="Generate"/> finds its old rooms still listed.
/// With a seeded random source the same settings give the same map, since the draws always come in
/// the same order.
/// </summary>
[LuaBind]
public sealed class RandomDungenon
{
    // Consecutive rejected room candidates after which the map is taken to have no room left for more.
    internal const int MaxRejectedRooms = 1000;

    // Picks in a row, per connector left, that open no cell, close no region and drop no connector,
    // after which the connection step ends: while some connector would still make progress, missing it
    // so often in a row happens less than once in 10^27 runs.
    internal const int IdlePicksPerConnector = 64;

    static readonly int[] s_roomSizes = [0, 2];

    bool m_canEmitDungenonDataChangedEvent;
    int m_dungenonWidth = 51;
    int m_dungenonHeight = 51;
    TileType[,] m_dungenonData;
    int[,] m_dungenonRegions;
    int m_currentRegion = -1;
    int m_windingPercent;
    int m_extraConnectorChance = 20;
    readonly OrderedDictionary<Vector2Int, bool> m_boxSlotsWaitFor = [];
    readonly RandomX m_random = new();
    readonly List<RectInt> m_rooms = [];

    public RandomDungenon()
    {
        m_dungenonData = MapCells.Filled(m_dungenonWidth, m_dungenonHeight, TileType.Empty);
        m_dungenonRegions = new int[m_dungenonWidth, m_dungenonHeight];
    }

    /// <summary>
    /// Told of every cell filled once <see cref="EmitDungenonDataChanged"/> has been called (by
    /// <see cref="Generate"/> after the regions are connected).
    /// </summary>
    public DungenonDataChanged? DungenonDataChangedEvent { get; set; }

    /// <summary>The number of rooms to place; 7 unless set.</summary>
    public int NumRoomTries = 7;

    /// <summary>The whole map, at (0, 0, width, height) once generated.</summary>
    public RectInt DungenonBounds { get; } = new();

    /// <summary>The cells, indexed [x, y].</summary>
    public TileType[,] DungenonData => m_dungenonData;

    public int DungenonWidth => m_dungenonWidth;

    public int DungenonHeight => m_dungenonHeight;

    /// <summary>The cell, or <see cref="TileType.Empty"/> outside the map.</summary>
    public TileType this[int x, int y] => MapCells.Read(m_dungenonData, x, y);

    public TileType this[Vector2Int pos] => this[pos.x, pos.y];

    /// <summary>The percent chance that a corridor turns where it could go straight on.</summary>
    public int WindingPercent
    {
        get => m_windingPercent;
        set => m_windingPercent = value;
    }

    /// <summary>The percent chance that a connector between regions already joined is opened as well.</summary>
    public int ExtraConnectorChance
    {
        get => m_extraConnectorChance;
        set => m_extraConnectorChance = value;
    }

    /// <summary>The cells where a box may stand, in the order they were found.</summary>
    public IReadOnlyCollection<Vector2Int> BoxSlotsWaitingFor => m_boxSlotsWaitFor.Keys;

    /// <summary>The rooms in placement order.</summary>
    internal IReadOnlyList<RectInt> Rooms => m_rooms;

    /// <summary>Sets <see cref="NumRoomTries"/> to a draw in [min, max).</summary>
    public void RandomRooms(int min, int max) => NumRoomTries = m_random.Next(min, max);

    /// <summary>
    /// Makes the map. A map too small for <see cref="NumRoomTries"/> rooms gets as many as fit.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative size.</exception>
    public void Generate(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        m_dungenonWidth = width;
        m_dungenonHeight = height;
        DungenonBounds.X = 0;
        DungenonBounds.Y = 0;
        DungenonBounds.Width = width;
        DungenonBounds.Height = height;
        m_dungenonData = MapCells.Filled(width, height, TileType.Wall);
        m_dungenonRegions = new int[width, height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
                m_dungenonRegions[x, y] = -1;
        }
        m_currentRegion = -1;

        PlaceRooms();
        GrowMazes();
        ConnectRegions();
        EmitDungenonDataChanged();
        RemoveDeadEnds();
        FillRooms();
        GenerateBoxSlots();
    }

    public bool IsWaitForBox(int x, int y) => m_boxSlotsWaitFor.ContainsKey(new Vector2Int(x, y));

    /// <summary>Turns up to <paramref name="cnt"/> random box slots into boxes, one draw each.</summary>
    public void RandomBoxs(int cnt)
    {
        var slots = m_boxSlotsWaitFor.Keys.ToList();
        var boxes = Math.Min(cnt, slots.Count);
        for (var n = 0; n < boxes; n++)
        {
            var i = m_random.Next(0, slots.Count);
            var slot = slots[i];
            SetCell(slot.x, slot.y, TileType.Item);
            m_boxSlotsWaitFor.Remove(slot);
            slots.RemoveAt(i);
        }
    }

    /// <summary>From now on every filled cell is reported; the listener is told of cell (0, 0) at once.</summary>
    public void EmitDungenonDataChanged()
    {
        m_canEmitDungenonDataChangedEvent = true;
        DungenonDataChangedEvent?.Invoke(0, 0, this[0, 0]);
    }

    /// <summary>Whether every room has a cell other than wall in the ring of cells around it.</summary>
    public bool IsAllRoomsOpened()
    {
        foreach (var room in m_rooms)
        {
            if (!IsOpened(room))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Collects the cells where a box may stand without cutting a passage: room corners and the like,
    /// and niches in walls beside a passage. Chosen slots are never neighbours. Draws nothing.
    /// </summary>
    public void GenerateBoxSlots()
    {
        m_boxSlotsWaitFor.Clear();
        if (m_dungenonWidth < 3)
            return;
        // Slots are marked on a copy, so that the next cells see them and the map stays as it is.
        var copy = (TileType[,])m_dungenonData.Clone();
        Span<int> open = stackalloc int[8];
        Span<int> walls = stackalloc int[4];
        for (var x = 1; x < m_dungenonWidth - 1; x++)
        {
            for (var y = 1; y < m_dungenonHeight - 1; y++)
            {
                if (copy[x, y] == TileType.Item || MapCells.HasItemAround(copy, x, y))
                    continue;
                var k = 0;
                for (var d = 0; d < 4; d++)
                {
                    if (IsPassage(copy[x + Direction.CardinalX[d], y + Direction.CardinalY[d]]))
                        k++;
                }
                if (k is not (1 or 2))
                    continue;
                bool slot;
                if (copy[x, y] != TileType.Wall)
                {
                    var count = 0;
                    for (var d = 0; d < 8; d++)
                    {
                        if (IsPassage(copy[x + Direction.AllX[d], y + Direction.AllY[d]]))
                            open[count++] = d;
                    }
                    slot = Direction.ByPassIndices(open[..count]);
                }
                else if (k == 1)
                {
                    var count = 0;
                    for (var d = 0; d < 4; d++)
                    {
                        if (copy[x + Direction.CardinalX[d], y + Direction.CardinalY[d]] == TileType.Wall)
                            walls[count++] = d;
                    }
                    slot = count == 3
                        && IsWallAt(copy, x, y, walls[0], walls[1])
                        && IsWallAt(copy, x, y, walls[1], walls[2]);
                }
                else
                {
                    slot = false;
                }
                if (slot)
                {
                    m_boxSlotsWaitFor[new Vector2Int(x, y)] = true;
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

    void PlaceRooms()
    {
        var rejected = 0;
        while (m_rooms.Count < NumRoomTries && rejected < MaxRejectedRooms)
        {
            var a = m_random.Next(s_roomSizes);
            var o = m_random.Next(0, 2);
            var (width, height) = o == 0 ? (3 + a, 3) : (3, 3 + a);
            var bx = m_random.Next((m_dungenonWidth - width) * 0.5f);
            var by = m_random.Next((m_dungenonHeight - height) * 0.5f);
            var room = new RectInt(2 * (int)bx + 1, 2 * (int)by + 1, width, height);
            if (room.Bottom >= m_dungenonHeight - 1 || width >= m_dungenonWidth || room.Right > m_dungenonWidth || Overlaps(room))
            {
                rejected++;
                continue;
            }
            rejected = 0;
            m_rooms.Add(room);
            m_currentRegion++;
            for (var x = room.X; x < room.Right; x++)
            {
                for (var y = room.Y; y < room.Bottom; y++)
                    Carve(x, y);
            }
        }
    }

    bool Overlaps(RectInt room)
    {
        foreach (var placed in m_rooms)
        {
            if (placed.IntersectsWith(room))
                return true;
        }
        return false;
    }

    void GrowMazes()
    {
        var stack = new Stack<(int X, int Y)>();
        Span<int> candidates = stackalloc int[4];
        for (var y = 1; y < m_dungenonHeight; y += 2)
        {
            for (var x = 1; x < m_dungenonWidth; x += 2)
            {
                if (m_dungenonData[x, y] != TileType.Wall)
                    continue;
                m_currentRegion++;
                Carve(x, y);
                stack.Push((x, y));
                var last = -1;
                while (stack.Count > 0)
                {
                    var (cx, cy) = stack.Peek();
                    var count = 0;
                    for (var d = 0; d < 4; d++)
                    {
                        var dx = Direction.CardinalX[d];
                        var dy = Direction.CardinalY[d];
                        if (DungenonBounds.Contains(cx + 3 * dx, cy + 3 * dy) && this[cx + 2 * dx, cy + 2 * dy] == TileType.Wall)
                            candidates[count++] = d;
                    }
                    if (count == 0)
                    {
                        stack.Pop();
                        last = -1;
                        continue;
                    }
                    int dir;
                    if (last >= 0 && candidates[..count].Contains(last))
                        dir = m_random.Next(100) > m_windingPercent ? last : candidates[m_random.Next(0, count)];
                    else
                        dir = candidates[m_random.Next(0, count)];
                    var sx = Direction.CardinalX[dir];
                    var sy = Direction.CardinalY[dir];
                    Carve(cx + sx, cy + sy);
                    Carve(cx + 2 * sx, cy + 2 * sy);
                    stack.Push((cx + 2 * sx, cy + 2 * sy));
                    last = dir;
                }
            }
        }
    }

    sealed record Connector(int X, int Y, int[] Regions);

    void ConnectRegions()
    {
        var connectors = FindConnectors();
        var regionCount = m_currentRegion + 1;
        var merged = new int[regionCount];
        var open = new bool[regionCount];
        for (var i = 0; i < regionCount; i++)
        {
            merged[i] = i;
            open[i] = true;
        }
        var openCount = regionCount;
        var sources = new List<int>();
        var idlePicks = 0;
        while (openCount > 0 && connectors.Count > 0)
        {
            var c = connectors[m_random.Next(0, connectors.Count)];
            var progressed = m_dungenonData[c.X, c.Y] != TileType.Door;
            SetCell(c.X, c.Y, TileType.Door);
            var dest = merged[c.Regions[0]];
            sources.Clear();
            for (var k = 1; k < c.Regions.Length; k++)
                sources.Add(merged[c.Regions[k]]);
            // Only the numbers named among the sources are re-mapped, not the regions mapped onto them.
            for (var i = 0; i < regionCount; i++)
            {
                if (sources.Contains(i))
                    merged[i] = dest;
            }
            foreach (var source in sources)
            {
                if (open[source])
                {
                    open[source] = false;
                    openCount--;
                    progressed = true;
                }
            }
            if (openCount == 1 && IsAllRoomsOpened())
                break;
            if (DropJoinedConnectors(connectors, merged))
                progressed = true;
            // Because of that partial re-mapping the picks can come to shuffle the mapping for ever
            // without closing a region; so many idle picks in a row mean nothing more will join.
            idlePicks = progressed ? 0 : idlePicks + 1;
            if (idlePicks >= IdlePicksPerConnector * connectors.Count)
                break;
        }
    }

    List<Connector> FindConnectors()
    {
        var connectors = new List<Connector>();
        var regions = new List<int>(4);
        for (var x = 1; x < m_dungenonWidth - 1; x++)
        {
            for (var y = 1; y < m_dungenonHeight - 1; y++)
            {
                if (m_dungenonData[x, y] != TileType.Wall)
                    continue;
                regions.Clear();
                for (var d = 0; d < 4; d++)
                {
                    var region = m_dungenonRegions[x + Direction.CardinalX[d], y + Direction.CardinalY[d]];
                    if (region != -1 && !regions.Contains(region))
                        regions.Add(region);
                }
                if (regions.Count >= 2)
                    connectors.Add(new Connector(x, y, regions.ToArray()));
            }
        }
        return connectors;
    }

    /// <summary>
    /// Drops, in list order, the connectors whose regions are all joined, each with one draw that may
    /// open it as an extra junction where no door is beside it. Answers whether any was dropped.
    /// </summary>
    bool DropJoinedConnectors(List<Connector> connectors, int[] merged)
    {
        var kept = 0;
        for (var i = 0; i < connectors.Count; i++)
        {
            var c = connectors[i];
            if (!IsJoined(c, merged))
            {
                connectors[kept++] = c;
                continue;
            }
            if (m_random.Next(0, 100) < m_extraConnectorChance && !HasDoorBeside(c.X, c.Y))
                SetCell(c.X, c.Y, TileType.Door);
        }
        var dropped = kept < connectors.Count;
        connectors.RemoveRange(kept, connectors.Count - kept);
        return dropped;
    }

    static bool IsJoined(Connector c, int[] merged)
    {
        var first = merged[c.Regions[0]];
        for (var k = 1; k < c.Regions.Length; k++)
        {
            if (merged[c.Regions[k]] != first)
                return false;
        }
        return true;
    }

    bool HasDoorBeside(int x, int y)
    {
        for (var d = 0; d < 4; d++)
        {
            if (this[x + Direction.CardinalX[d], y + Direction.CardinalY[d]] == TileType.Door)
                return true;
        }
        return false;
    }

    bool IsOpened(RectInt room)
    {
        for (var x = room.X - 1; x <= room.Right; x++)
        {
            if (this[x, room.Y - 1] != TileType.Wall || this[x, room.Bottom] != TileType.Wall)
                return true;
        }
        for (var y = room.Y; y < room.Bottom; y++)
        {
            if (this[room.X - 1, y] != TileType.Wall || this[room.Right, y] != TileType.Wall)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Fills dead ends in passes over the inner cells (x outer, y inner) until a pass meets none, each
    /// dead end met costing one draw. Only cells whose neighbourhood changed since their last visit can
    /// have become dead ends, so each pass visits just those, still in scan order: the same cells are met
    /// in the same order as by full passes, at a cost that follows the changes rather than the map.
    /// </summary>
    void RemoveDeadEnds()
    {
        // Once a dead end survives, the corridor behind it survives up to the next junction.
        var keep = new bool[m_dungenonWidth, m_dungenonHeight];
        var current = new PriorityQueue<int, int>();
        var next = new List<int>();
        var queued = new bool[m_dungenonWidth * m_dungenonHeight];
        var queuedNext = new bool[m_dungenonWidth * m_dungenonHeight];
        for (var x = 1; x < m_dungenonWidth - 1; x++)
        {
            for (var y = 1; y < m_dungenonHeight - 1; y++)
            {
                if (m_dungenonData[x, y] != TileType.Wall)
                    next.Add(ScanIndex(x, y));
            }
        }
        while (next.Count > 0)
        {
            foreach (var index in next)
            {
                queuedNext[index] = false;
                queued[index] = true;
                current.Enqueue(index, index);
            }
            next.Clear();
            while (current.TryDequeue(out var index, out _))
            {
                queued[index] = false;
                var x = index / m_dungenonHeight;
                var y = index % m_dungenonHeight;
                if (m_dungenonData[x, y] == TileType.Wall || keep[x, y])
                    continue;
                var exits = 0;
                var besideKept = false;
                for (var d = 0; d < 4; d++)
                {
                    var nx = x + Direction.CardinalX[d];
                    var ny = y + Direction.CardinalY[d];
                    if (keep[nx, ny])
                        besideKept = true;
                    else if (m_dungenonData[nx, ny] != TileType.Wall)
                        exits++;
                }
                if (exits != 1)
                    continue;
                if (m_random.Next(60) % 59 != 0 && !besideKept)
                    SetCell(x, y, TileType.Wall);
                else
                    keep[x, y] = true;
                // The neighbours see the change later in this pass when they come after this cell,
                // otherwise in the next one.
                for (var d = 0; d < 4; d++)
                {
                    var nx = x + Direction.CardinalX[d];
                    var ny = y + Direction.CardinalY[d];
                    if (nx < 1 || ny < 1 || nx >= m_dungenonWidth - 1 || ny >= m_dungenonHeight - 1)
                        continue;
                    var neighbour = ScanIndex(nx, ny);
                    if (neighbour > index && !queued[neighbour])
                    {
                        queued[neighbour] = true;
                        current.Enqueue(neighbour, neighbour);
                    }
                    else if (neighbour < index && !queuedNext[neighbour])
                    {
                        queuedNext[neighbour] = true;
                        next.Add(neighbour);
                    }
                }
            }
        }
    }

    int ScanIndex(int x, int y) => x * m_dungenonHeight + y;

    void FillRooms()
    {
        foreach (var room in m_rooms)
        {
            if (ChooseSpur(room) is not var (x0, y0, x1, y1))
                continue;
            for (var x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++)
            {
                for (var y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
                    SetCell(x, y, TileType.Wall);
            }
        }
    }

    /// <summary>
    /// A wall line growing inward from a side with no opening in front of it, off the room's corner
    /// lines and leaving at least one cell of its line open; one draw per candidate and one for the choice.
    /// </summary>
    (int X0, int Y0, int X1, int Y1)? ChooseSpur(RectInt room)
    {
        var spurs = new List<(int, int, int, int)>();
        for (var i = room.X + 1; i <= room.Right - 2; i++)
        {
            if (this[i, room.Y - 1] == TileType.Wall)
                spurs.Add((i, room.Y, i, room.Y + m_random.Next(1, room.Height - 1)));
            if (this[i, room.Bottom] == TileType.Wall)
                spurs.Add((i, room.Bottom - 1 - m_random.Next(1, room.Height - 1), i, room.Bottom - 1));
        }
        for (var j = room.Y + 1; j <= room.Bottom - 2; j++)
        {
            if (this[room.X - 1, j] == TileType.Wall)
                spurs.Add((room.X, j, room.X + m_random.Next(1, room.Width - 1), j));
            if (this[room.Right, j] == TileType.Wall)
                spurs.Add((room.Right - 1 - m_random.Next(1, room.Width - 1), j, room.Right - 1, j));
        }
        return spurs.Count == 0 ? null : spurs[m_random.Next(0, spurs.Count)];
    }

    void Carve(int x, int y)
    {
        SetCell(x, y, TileType.Floor);
        m_dungenonRegions[x, y] = m_currentRegion;
    }

    void SetCell(int x, int y, TileType type)
    {
        m_dungenonData[x, y] = type;
        if (m_canEmitDungenonDataChangedEvent)
            DungenonDataChangedEvent?.Invoke(x, y, type);
    }

    static bool IsPassage(TileType type) => type is TileType.Floor or TileType.Door;

    static bool IsWallAt(TileType[,] cells, int x, int y, int first, int second) =>
        cells[x + Direction.CardinalX[first] + Direction.CardinalX[second], y + Direction.CardinalY[first] + Direction.CardinalY[second]] == TileType.Wall;
}
