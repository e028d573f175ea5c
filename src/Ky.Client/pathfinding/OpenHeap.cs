namespace Ky.PathFinding;

/// <summary>
/// The open set of one grid's searches: a binary min-heap ordered by f cost, then h cost, then the order in
/// which nodes were opened. That order is total, so the node taken is the one a linear scan of an
/// append-only open list would pick (lowest f, then lowest h, then first appended), and a node whose cost
/// drops keeps its opening order. Closed and open states live in the nodes, stamped with the search number,
/// so starting a search costs nothing however many nodes the last one touched.
/// </summary>
internal sealed class OpenHeap
{
    // The keys sit in the heap's own array and the slots in an array by cell, so that moving entries up and
    // down never reaches into the nodes, which lie all over memory on a large grid.
    struct Entry
    {
        public int F;
        public int H;
        public int Order;
        public int Cell;
    }

    readonly Node[] m_nodes;
    readonly Entry[] m_entries;
    readonly int[] m_slotOf;
    int m_count;
    int m_search;
    int m_nextOrder;

    /// <param name="nodes">The grid's nodes, each at the index of its <see cref="Node.m_cell"/>.</param>
    public OpenHeap(Node[] nodes)
    {
        m_nodes = nodes;
        // Every node is opened at most once per search, so the heap never holds more than all of them.
        m_entries = new Entry[nodes.Length];
        m_slotOf = new int[nodes.Length];
    }

    public int Count => m_count;

    /// <summary>Empties the heap and forgets every open and closed mark of earlier searches.</summary>
    public void Begin()
    {
        m_count = 0;
        m_nextOrder = 0;
        if (m_search == int.MaxValue)
        {
            // Stamps would repeat after the wrap; clearing them once per 2^31 searches keeps them unique.
            foreach (var node in m_nodes)
                node.m_openedIn = 0;
            m_search = 0;
        }
        m_search++;
    }

    public bool IsOpen(Node node) => node.m_openedIn == m_search && m_slotOf[node.m_cell] >= 0;

    public bool IsClosed(Node node) => node.m_openedIn == m_search && m_slotOf[node.m_cell] < 0;

    /// <summary>Opens a node that this search has not opened yet, keyed by its current costs.</summary>
    public void Push(Node node)
    {
        node.m_openedIn = m_search;
        var slot = m_count++;
        m_entries[slot] = new Entry { F = node.gCost + node.hCost, H = node.hCost, Order = m_nextOrder++, Cell = node.m_cell };
        SiftUp(slot);
    }

    /// <summary>Restores the order after the costs of an open node were lowered.</summary>
    public void Decreased(Node node)
    {
        var slot = m_slotOf[node.m_cell];
        m_entries[slot].F = node.gCost + node.hCost;
        m_entries[slot].H = node.hCost;
        SiftUp(slot);
    }

    /// <summary>Removes and closes the first node in the order.</summary>
    public Node Pop()
    {
        var top = m_entries[0].Cell;
        m_slotOf[top] = -1;
        m_count--;
        if (m_count > 0)
        {
            m_entries[0] = m_entries[m_count];
            SiftDown(0);
        }
        return m_nodes[top];
    }

    static bool Precedes(in Entry a, in Entry b)
    {
        if (a.F != b.F)
            return a.F < b.F;
        if (a.H != b.H)
            return a.H < b.H;
        return a.Order < b.Order;
    }

    void SiftUp(int slot)
    {
        var entry = m_entries[slot];
        while (slot > 0)
        {
            var parentSlot = (slot - 1) >> 1;
            if (!Precedes(entry, m_entries[parentSlot]))
                break;
            m_entries[slot] = m_entries[parentSlot];
            m_slotOf[m_entries[slot].Cell] = slot;
            slot = parentSlot;
        }
        m_entries[slot] = entry;
        m_slotOf[entry.Cell] = slot;
    }

    void SiftDown(int slot)
    {
        var entry = m_entries[slot];
        while (true)
        {
            var child = 2 * slot + 1;
            if (child >= m_count)
                break;
            if (child + 1 < m_count && Precedes(m_entries[child + 1], m_entries[child]))
                child++;
            if (!Precedes(m_entries[child], entry))
                break;
            m_entries[slot] = m_entries[child];
            m_slotOf[m_entries[slot].Cell] = slot;
            slot = child;
        }
        m_entries[slot] = entry;
        m_slotOf[entry.Cell] = slot;
    }
}
