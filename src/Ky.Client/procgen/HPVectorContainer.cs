using Ky.Scripting;
namespace Ky.ProcGen;

/// <summary>
/// A pool of points: the available ones, in insertion order with duplicates allowed, and those handed
/// out by <see cref="RandomOneValue"/> or <see cref="First"/> with delete set and not yet released. A
/// container made by the copy constructor shares both lists with the original, so each sees every
/// later change of the other. Points must not be changed once added.
/// </summary>
[LuaBind]
public sealed class HPVectorContainer
{
    /// <summary>
    /// One list with a count of each point in it, so that a point that is not there is found absent at
    /// once: the dungeon grid asks for every cell it writes, and almost none is in its pools.
    /// </summary>
    sealed class CountedList
    {
        readonly List<Vector2Int> m_items = [];
        readonly Dictionary<long, int> m_counts = [];

        public int Count => m_items.Count;

        public Vector2Int this[int i] => m_items[i];

        public void Add(Vector2Int v)
        {
            m_items.Add(v);
            var key = Key(v);
            m_counts[key] = m_counts.GetValueOrDefault(key) + 1;
        }

        public bool Contains(Vector2Int v) => m_counts.ContainsKey(Key(v));

        public bool Remove(Vector2Int v)
        {
            if (!Contains(v))
                return false;
            RemoveAt(m_items.IndexOf(v));
            return true;
        }

        public void RemoveAt(int i)
        {
            var key = Key(m_items[i]);
            m_items.RemoveAt(i);
            var left = m_counts[key] - 1;
            if (left == 0)
                m_counts.Remove(key);
            else
                m_counts[key] = left;
        }

        public void Clear()
        {
            m_items.Clear();
            m_counts.Clear();
        }

        static long Key(Vector2Int v) => ((long)v.x << 32) | (uint)v.y;
    }

    readonly CountedList m_dataPool;
    readonly CountedList m_waitforDeletePool;
    readonly RandomX m_random = new();

    public HPVectorContainer()
    {
        m_dataPool = new CountedList();
        m_waitforDeletePool = new CountedList();
    }

    /// <summary>A container over the same two lists as <paramref name="other"/>.</summary>
    public HPVectorContainer(HPVectorContainer other)
    {
        m_dataPool = other.m_dataPool;
        m_waitforDeletePool = other.m_waitforDeletePool;
    }

    /// <summary>The number of available points.</summary>
    public int Count => m_dataPool.Count;

    /// <summary>Available point <paramref name="i"/>; null outside 0 … Count - 1.</summary>
    public Vector2Int? this[int i] => i >= 0 && i < m_dataPool.Count ? m_dataPool[i] : null;

    /// <summary>The number of points handed out and not yet released.</summary>
    internal int HandedOutCount => m_waitforDeletePool.Count;

    public void Add(Vector2Int v) => m_dataPool.Add(v);

    public void Add(IEnumerable<Vector2Int> vs)
    {
        foreach (var v in vs)
            m_dataPool.Add(v);
    }

    /// <summary>A random available point (one draw), handed out when <paramref name="delete"/> is set; null when there is none.</summary>
    public Vector2Int? RandomOneValue(bool delete) =>
        m_dataPool.Count == 0 ? null : Take(m_random.Next(0, m_dataPool.Count), delete);

    /// <summary>As <see cref="RandomOneValue"/> with the first available point, without a draw.</summary>
    public Vector2Int? First(bool delete) => m_dataPool.Count == 0 ? null : Take(0, delete);

    /// <summary>Removes and answers the first available point without handing it out; null when there is none.</summary>
    public Vector2Int? PopFirst()
    {
        if (m_dataPool.Count == 0)
            return null;
        var v = m_dataPool[0];
        m_dataPool.RemoveAt(0);
        return v;
    }

    /// <summary>Removes the first point equal to <paramref name="v"/> among the handed-out ones, or else among the available ones.</summary>
    public bool Remove(Vector2Int v) => m_waitforDeletePool.Remove(v) || m_dataPool.Remove(v);

    /// <summary>Removes the first point equal to <paramref name="v"/> among the handed-out ones only.</summary>
    public bool Delete(Vector2Int v) => m_waitforDeletePool.Remove(v);

    public bool Contains(Vector2Int v) => m_dataPool.Contains(v) || m_waitforDeletePool.Contains(v);

    /// <summary>Whether <paramref name="v"/> is among the handed-out points.</summary>
    internal bool IsHandedOut(Vector2Int v) => m_waitforDeletePool.Contains(v);

    public void Clear()
    {
        m_dataPool.Clear();
        m_waitforDeletePool.Clear();
    }

    Vector2Int Take(int i, bool delete)
    {
        var v = m_dataPool[i];
        if (delete)
        {
            m_waitforDeletePool.Add(v);
            m_dataPool.RemoveAt(i);
        }
        return v;
    }
}
