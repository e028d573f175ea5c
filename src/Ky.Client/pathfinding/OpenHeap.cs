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
    readonly Node[] m_allNodes;
    readonly Node[] m_items;
    int m_count;
    int m_search;
    int m_nextOrder;

    public OpenHeap(Node[] allNodes)
    {
        m_allNodes = allNodes;
        // Every node is opened at most once per search, so the heap never holds more than all of them.
        m_items = new Node[allNodes.Length];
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
            foreach (var node in m_allNodes)
                node.m_openedIn = 0;
            m_search = 0;
        }
        m_search++;
    }

    public bool IsOpen(Node node) => node.m_openedIn == m_search && node.m_heapSlot >= 0;

    public bool IsClosed(Node node) => node.m_openedIn == m_search && node.m_heapSlot < 0;

    /// <summary>Opens a node that this search has not opened yet.</summary>
    public void Push(Node node)
    {
        node.m_openedIn = m_search;
        node.m_openOrder = m_nextOrder++;
        node.m_heapSlot = m_count;
        m_items[m_count++] = node;
        SiftUp(node.m_heapSlot);
    }

    /// <summary>Restores the order after the costs of an open node were lowered.</summary>
    public void Decreased(Node node) => SiftUp(node.m_heapSlot);

    /// <summary>Removes and closes the first node in the order.</summary>
    public Node Pop()
    {
        var top = m_items[0];
        top.m_heapSlot = -1;
        m_count--;
        if (m_count > 0)
        {
            var last = m_items[m_count];
            m_items[0] = last;
            last.m_heapSlot = 0;
            SiftDown(0);
        }
        return top;
    }

    static bool Precedes(Node a, Node b)
    {
        var fa = a.gCost + a.hCost;
        var fb = b.gCost + b.hCost;
        if (fa != fb)
            return fa < fb;
        if (a.hCost != b.hCost)
            return a.hCost < b.hCost;
        return a.m_openOrder < b.m_openOrder;
    }

    void SiftUp(int slot)
    {
        var node = m_items[slot];
        while (slot > 0)
        {
            var parentSlot = (slot - 1) >> 1;
            var parent = m_items[parentSlot];
            if (!Precedes(node, parent))
                break;
            m_items[slot] = parent;
            parent.m_heapSlot = slot;
            slot = parentSlot;
        }
        m_items[slot] = node;
        node.m_heapSlot = slot;
    }

    void SiftDown(int slot)
    {
        var node = m_items[slot];
        while (true)
        {
            var child = 2 * slot + 1;
            if (child >= m_count)
                break;
            if (child + 1 < m_count && Precedes(m_items[child + 1], m_items[child]))
                child++;
            if (!Precedes(m_items[child], node))
                break;
            m_items[slot] = m_items[child];
            m_items[slot].m_heapSlot = slot;
            slot = child;
        }
        m_items[slot] = node;
        node.m_heapSlot = slot;
    }
}
