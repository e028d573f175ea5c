namespace Ky.Engine.Core;

/// <summary>
/// An ordered list of scheduled behaviours that tolerates changes while it is being walked: removal
/// leaves a hole that is closed before the next walk, and additions wait for the next walk.
/// Each behaviour keeps its own slot number, so removal is O(1).
/// </summary>
internal sealed class BehaviourList
{
    public delegate ref int SlotOf(Behaviour behaviour);

    readonly SlotOf m_slotOf;
    Behaviour?[] m_items = new Behaviour?[64];
    int m_count;
    int m_holes;

    public BehaviourList(SlotOf slotOf) => m_slotOf = slotOf;

    public int Count => m_count - m_holes;

    public void Add(Behaviour behaviour)
    {
        ref var slot = ref m_slotOf(behaviour);
        if (slot >= 0)
            return;
        if (m_count == m_items.Length)
            Array.Resize(ref m_items, m_count * 2);
        slot = m_count;
        m_items[m_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref var slot = ref m_slotOf(behaviour);
        if (slot < 0)
            return;
        m_items[slot] = null;
        slot = -1;
        m_holes++;
    }

    /// <summary>Closes the holes and answers how many entries the walk covers; later additions wait.</summary>
    public int BeginWalk()
    {
        if (m_holes > 0)
            Compact();
        return m_count;
    }

    public Behaviour? this[int index] => m_items[index];

    public void Clear()
    {
        for (var i = 0; i < m_count; i++)
        {
            if (m_items[i] is { } behaviour)
                m_slotOf(behaviour) = -1;
        }
        Array.Clear(m_items, 0, m_count);
        m_count = 0;
        m_holes = 0;
    }

    void Compact()
    {
        var kept = 0;
        for (var i = 0; i < m_count; i++)
        {
            var behaviour = m_items[i];
            if (behaviour is null)
                continue;
            m_items[kept] = behaviour;
            m_slotOf(behaviour) = kept;
            kept++;
        }
        Array.Clear(m_items, kept, m_count - kept);
        m_count = kept;
        m_holes = 0;
    }
}
