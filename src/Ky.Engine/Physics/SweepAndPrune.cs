using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// The broad phase: sort and sweep on the X axis. Each box keeps its slot for as long as it is in the world,
/// and the slots stay in the order of their boxes' minimum x from one step to the next, so that re-sorting
/// after the small moves of a step (an insertion sort) costs about one pass. The sweep then compares each box
/// only with those that start before it ends along X. A pair is two boxes that intersect as
/// <see cref="Bounds.Intersects"/> says (touching counts).
/// </summary>
internal sealed class SweepAndPrune
{
    const int InitialCapacity = 32;

    Bounds[] m_boxes = new Bounds[InitialCapacity];
    float[] m_minX = new float[InitialCapacity];
    float[] m_maxX = new float[InitialCapacity];
    bool[] m_live = new bool[InitialCapacity];
    int[] m_order = new int[InitialCapacity];
    int m_orderCount;
    int m_slotCount;
    readonly Stack<int> m_free = new();
    // Removed slots stay in the order until the next sweep drops them; only then may they be reused.
    readonly List<int> m_released = new();

    /// <summary>One more than the highest slot handed out; slots below it may be free.</summary>
    internal int SlotCount => m_slotCount;

    /// <summary>Takes a slot for a new box, which is empty until <see cref="SetBox"/>.</summary>
    internal int Add()
    {
        int slot;
        if (m_free.Count > 0)
        {
            slot = m_free.Pop();
        }
        else
        {
            if (m_slotCount == m_boxes.Length)
                Grow();
            slot = m_slotCount++;
        }
        m_live[slot] = true;
        SetBox(slot, default);
        if (m_orderCount == m_order.Length)
            Array.Resize(ref m_order, m_order.Length * 2);
        m_order[m_orderCount++] = slot;
        return slot;
    }

    internal void Remove(int slot)
    {
        m_live[slot] = false;
        m_released.Add(slot);
    }

    internal void SetBox(int slot, Bounds box)
    {
        m_boxes[slot] = box;
        m_minX[slot] = box.min.x;
        m_maxX[slot] = box.max.x;
    }

    /// <summary>Fills <paramref name="pairs"/> with every two live slots whose boxes intersect, each pair once.</summary>
    internal void FindPairs(List<(int A, int B)> pairs)
    {
        pairs.Clear();
        DropReleased();
        SortByMinX();
        for (var i = 0; i < m_orderCount; i++)
        {
            var slot = m_order[i];
            var maxX = m_maxX[slot];
            for (var j = i + 1; j < m_orderCount; j++)
            {
                var other = m_order[j];
                if (m_minX[other] > maxX)
                    break;
                if (m_boxes[slot].Intersects(m_boxes[other]))
                    pairs.Add((slot, other));
            }
        }
    }

    internal void Clear()
    {
        Array.Clear(m_live);
        m_orderCount = 0;
        m_slotCount = 0;
        m_free.Clear();
        m_released.Clear();
    }

    void DropReleased()
    {
        if (m_released.Count == 0)
            return;
        var kept = 0;
        for (var i = 0; i < m_orderCount; i++)
        {
            if (m_live[m_order[i]])
                m_order[kept++] = m_order[i];
        }
        m_orderCount = kept;
        foreach (var slot in m_released)
            m_free.Push(slot);
        m_released.Clear();
    }

    void SortByMinX()
    {
        for (var i = 1; i < m_orderCount; i++)
        {
            var slot = m_order[i];
            var key = m_minX[slot];
            var j = i - 1;
            while (j >= 0 && m_minX[m_order[j]] > key)
            {
                m_order[j + 1] = m_order[j];
                j--;
            }
            m_order[j + 1] = slot;
        }
    }

    void Grow()
    {
        var size = m_boxes.Length * 2;
        Array.Resize(ref m_boxes, size);
        Array.Resize(ref m_minX, size);
        Array.Resize(ref m_maxX, size);
        Array.Resize(ref m_live, size);
    }
}
