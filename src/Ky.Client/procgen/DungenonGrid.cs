using Ky.Scripting;
namespace Ky.ProcGen;

/// <summary>
/// The map handed to the Lua game code: a grid of tiles that also keeps pools of candidate positions
/// for boxes (grouped in classes tried in order), for the monsters that guard them (one pool per box
/// level) and for free cells (floor or door), and answers the game's requests for positions. Every
/// write through <see cref="SetItem"/> keeps the pools in step with the cells. Requests that cannot be
/// met answer null or an empty array. Level 3 is a box without guards.
/// </summary>
[LuaBind]
public sealed class DungenonGrid : Grid<TileType>
{
    // The box level whose boxes have no guards.
    const int UnguardedLevel = 3;

    readonly RandomX m_random = new();
    HPVectorContainer[]? m_boxSlotsWaitFor;
    HPVectorContainer[]? m_monsterSlotsWaitFor;
    readonly HPVectorContainer m_emptySlots = new();
    bool m_isSquare;

    internal IReadOnlyList<HPVectorContainer>? BoxClasses => m_boxSlotsWaitFor;

    internal IReadOnlyList<HPVectorContainer>? MonsterPools => m_monsterSlotsWaitFor;

    internal HPVectorContainer EmptySlots => m_emptySlots;

    /// <summary>Marks the plain square map; once set, four empty monster pools exist.</summary>
    public void SetSquare(bool is_square)
    {
        m_isSquare = is_square;
        if (is_square && m_monsterSlotsWaitFor is null)
            m_monsterSlotsWaitFor = NewPools(4);
    }

    /// <summary>
    /// Installs the box classes. Given pools are shared, not copied: changes on either side are seen by
    /// both, and as many empty monster pools are made. Without pools a square map gets one class: a
    /// lattice of slots two cells apart in rows two apart, each row at a random phase.
    /// </summary>
    /// <exception cref="InvalidOperationException">No pools for a map that is not square.</exception>
    public void UpdateBoxSlotsWaitingFor(HPVectorContainer[]? collect)
    {
        if (collect is not null)
        {
            m_boxSlotsWaitFor = collect.Select(pool => new HPVectorContainer(pool)).ToArray();
            m_monsterSlotsWaitFor = NewPools(collect.Length);
            return;
        }
        if (!m_isSquare)
            throw new InvalidOperationException("Only a square map can make its own box slots; give the box slots of a generated map.");
        var lattice = new HPVectorContainer();
        var ys = m_random.Next(1, SizeY - 1);
        for (var y = ys; y >= 1; y -= 2)
            AddLatticeRow(lattice, y);
        for (var y = ys + 2; y <= SizeY - 2; y += 2)
            AddLatticeRow(lattice, y);
        m_boxSlotsWaitFor = [lattice];
    }

    /// <summary>Refills the free cells: every floor or door cell with 1 ≤ x ≤ SizeX - 2 and 0 ≤ y ≤ SizeY - 2.</summary>
    public void UpdateEmptySlots()
    {
        m_emptySlots.Clear();
        for (var x = 1; x < SizeX - 1; x++)
        {
            for (var y = 0; y < SizeY - 1; y++)
            {
                if (IsPassage(GetItem(x, y)))
                    m_emptySlots.Add(new Vector2Int(x, y));
            }
        }
    }

    /// <summary>
    /// Writes the cell (ignored outside the grid) and withdraws it from the pools it no longer fits: a
    /// former floor or door from all of them, a former wall from the box classes, and any cell that
    /// becomes <see cref="TileType.StairsDown"/> from the box classes.
    /// </summary>
    public override void SetItem(int x, int y, TileType value)
    {
        if (!Validate(x, y))
            return;
        var old = GetItem(x, y);
        base.SetItem(x, y, value);
        var wasPassage = IsPassage(old);
        if (!wasPassage && old != TileType.Wall && value != TileType.StairsDown)
            return;
        var point = new Vector2Int(x, y);
        if (wasPassage)
        {
            Withdraw(m_monsterSlotsWaitFor, point);
            Withdraw(m_boxSlotsWaitFor, point);
            m_emptySlots.Remove(point);
        }
        if (old == TileType.Wall)
            Withdraw(m_boxSlotsWaitFor, point);
        if (value == TileType.StairsDown)
            Withdraw(m_boxSlotsWaitFor, point);
    }

    /// <summary>
    /// Up to <paramref name="n"/> box positions for boxes of level <paramref name="lv"/>, all from the
    /// first box class that has any, or else from the free cells; each is handed out, and the free
    /// cells beside it become guard positions of that level (except for level 3 and square maps).
    /// A level without a monster pool gets no guard positions.
    /// </summary>
    public Vector2Int[] RandomBoxSlots(int n, int lv)
    {
        var taken = new List<Vector2Int>();
        foreach (var boxClass in m_boxSlotsWaitFor ?? [])
        {
            var k = Math.Min(n, boxClass.Count);
            if (k <= 0)
                continue;
            for (var i = 0; i < k; i++)
            {
                var point = m_isSquare ? boxClass.First(true)! : boxClass.RandomOneValue(true)!;
                AddMonsterSlots(lv, point.x, point.y);
                taken.Add(point);
            }
            return taken.ToArray();
        }
        if (lv == UnguardedLevel || m_isSquare)
        {
            var k = Math.Min(n, m_emptySlots.Count);
            for (var i = 0; i < k; i++)
            {
                var point = m_emptySlots.RandomOneValue(true)!;
                AddMonsterSlots(lv, point.x, point.y);
                taken.Add(point);
            }
        }
        else
        {
            for (var i = 0; i < n && RandomPassableSlot() is { } point; i++)
            {
                AddMonsterSlots(lv, point.x, point.y);
                taken.Add(point);
            }
        }
        return taken.ToArray();
    }

    /// <summary>A guard position from the first monster pool that has one, else a free cell; handed out.</summary>
    public Vector2Int? RandomMonsterSlot()
    {
        foreach (var pool in m_monsterSlotsWaitFor ?? [])
        {
            if (pool.Count > 0)
                return pool.RandomOneValue(true);
        }
        return m_emptySlots.RandomOneValue(true);
    }

    /// <summary>
    /// A free cell whose open neighbours (floor, door or item) form one arc, so that blocking it cuts
    /// no passage; it leaves the free cells for good. Cells tried and refused go back at the end.
    /// </summary>
    public Vector2Int? RandomPassableSlot()
    {
        var aside = new List<Vector2Int>();
        Vector2Int? found = null;
        Span<int> open = stackalloc int[8];
        while (m_emptySlots.RandomOneValue(true) is { } cell)
        {
            m_emptySlots.Delete(cell);
            var count = 0;
            for (var d = 0; d < 8; d++)
            {
                if (GetItem(cell.x + Direction.AllX[d], cell.y + Direction.AllY[d]) is TileType.Floor or TileType.Door or TileType.Item)
                    open[count++] = d;
            }
            if (Direction.ByPassIndices(open[..count]))
            {
                found = cell;
                break;
            }
            aside.Add(cell);
        }
        m_emptySlots.Add(aside);
        return found;
    }

    /// <summary>A passable slot if there is one, else a box slot (handed out and no longer a guard position).</summary>
    public Vector2Int? RandomTeleportSlot()
    {
        if (RandomPassableSlot() is { } passable)
            return passable;
        foreach (var boxClass in m_boxSlotsWaitFor ?? [])
        {
            if (boxClass.Count == 0)
                continue;
            var point = boxClass.RandomOneValue(true)!;
            Withdraw(m_monsterSlotsWaitFor, point);
            return point;
        }
        return null;
    }

    /// <summary>A random free cell, taken out of the free cells for good and no longer a guard position.</summary>
    public Vector2Int? RandomOneEmptySlot()
    {
        if (m_emptySlots.RandomOneValue(true) is not { } cell)
            return null;
        m_emptySlots.Delete(cell);
        Withdraw(m_monsterSlotsWaitFor, cell);
        return cell;
    }

    /// <summary>Clears (to <see cref="TileType.Empty"/>) every wall that has only walls around it; they leave the box classes.</summary>
    public void RemoveExtraWalls()
    {
        foreach (var wall in MapCells.HiddenWalls(GetItem, SizeX, SizeY))
            SetItem(wall.x, wall.y, TileType.Empty);
    }

    void AddLatticeRow(HPVectorContainer lattice, int y)
    {
        // A map under three cells high has no inner row; its border is no place for a box.
        if (y > SizeY - 2)
            return;
        var xs = m_random.Next(1, SizeX - 1);
        for (var x = xs; x >= 1; x -= 2)
        {
            if (x <= SizeX - 2)
                lattice.Add(new Vector2Int(x, y));
        }
        for (var x = xs + 2; x <= SizeX - 2; x += 2)
            lattice.Add(new Vector2Int(x, y));
    }

    void AddMonsterSlots(int lv, int x, int y)
    {
        if (lv == UnguardedLevel || m_isSquare || m_monsterSlotsWaitFor is null || lv < 0 || lv >= m_monsterSlotsWaitFor.Length)
            return;
        var pool = m_monsterSlotsWaitFor[lv];
        for (var d = 0; d < 4; d++)
        {
            var neighbour = new Vector2Int(x + Direction.CardinalX[d], y + Direction.CardinalY[d]);
            if (IsPassage(GetItem(neighbour.x, neighbour.y)))
            {
                pool.Add(neighbour);
                m_emptySlots.Remove(neighbour);
            }
        }
    }

    /// <summary>
    /// A point handed out by one pool of the group leaves that pool only; otherwise it leaves every
    /// pool of the group.
    /// </summary>
    static void Withdraw(HPVectorContainer[]? group, Vector2Int point)
    {
        if (group is null)
            return;
        foreach (var pool in group)
        {
            if (pool.IsHandedOut(point))
            {
                pool.Delete(point);
                return;
            }
        }
        foreach (var pool in group)
            pool.Remove(point);
    }

    static HPVectorContainer[] NewPools(int count) => Enumerable.Range(0, count).Select(_ => new HPVectorContainer()).ToArray();

    static bool IsPassage(TileType type) => type is TileType.Floor or TileType.Door;
}
