namespace Ky.ProcGen;

/// <summary>
/// A growable array that never shrinks, so that steady use allocates nothing: the first array holds
/// 64 elements and a full one is replaced by one twice as large. <see cref="Clear"/> only resets
/// <see cref="Count"/>. Operations that find nothing answer the default of <typeparamref name="T"/>.
/// </summary>
public sealed class SmallList<T>
{
    const int FirstCapacity = 64;

    T[]? m_data;

    public int Count;

    /// <summary>Element <paramref name="i"/>; the caller keeps it below <see cref="Count"/>.</summary>
    public T this[int i]
    {
        get => m_data![i];
        set => m_data![i] = value;
    }

    public void Add(T item)
    {
        GrowIfFull();
        m_data![Count++] = item;
    }

    public void Insert(T item, int index)
    {
        GrowIfFull();
        Array.Copy(m_data!, index, m_data!, index + 1, Count - index);
        m_data![index] = item;
        Count++;
    }

    public void AddStart(T item) => Insert(item, 0);

    public T? RemoveAt(int index)
    {
        if (m_data is null || Count == 0)
            return default;
        var item = m_data[index];
        Array.Copy(m_data, index + 1, m_data, index, Count - index - 1);
        Count--;
        m_data[Count] = default!;
        return item;
    }

    public T? RemoveStart() => RemoveAt(0);

    public T? RemoveEnd()
    {
        if (Count == 0)
            return default;
        Count--;
        var item = m_data![Count];
        m_data[Count] = default!;
        return item;
    }

    /// <summary>Removes the first element equal to <paramref name="item"/> and answers it.</summary>
    public T? Remove(T item)
    {
        var index = IndexOf(item);
        return index < 0 ? default : RemoveAt(index);
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public T? First() => Count == 0 ? default : m_data![0];

    public T? Last() => Count == 0 ? default : m_data![Count - 1];

    public void Clear() => Count = 0;

    /// <summary>The length of the current array; 0 before the first addition.</summary>
    internal int Capacity => m_data?.Length ?? 0;

    int IndexOf(T item) => m_data is null ? -1 : Array.IndexOf(m_data, item, 0, Count);

    void GrowIfFull()
    {
        if (m_data is not null && Count < m_data.Length)
            return;
        var grown = new T[Math.Max(FirstCapacity, 2 * (m_data?.Length ?? 0))];
        if (m_data is not null)
            Array.Copy(m_data, grown, Count);
        m_data = grown;
    }
}
