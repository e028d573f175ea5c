namespace Ky.ProcGen;

/// <summary>
/// A growable array that never shrinks, so that steady use allocates nothing: the first array holds
/// 64 elements and a full one is replaced by one twice as large. <see cref="Clear"/> only resets
/// <see cref="Count"/>. Operations that find nothing answer the default of <typeparamref name="T"/>.
/// </summary>
public sealed class SmallList<T>
{
    const int FirstCapacity = 64;

    T[]? data;

    public int Count;

    /// <summary>Element <paramref name="i"/>; the caller keeps it below <see cref="Count"/>.</summary>
    public T this[int i]
    {
        get => data![i];
        set => data![i] = value;
    }

    public void Add(T item)
    {
        GrowIfFull();
        data![Count++] = item;
    }

    public void Insert(T item, int index)
    {
        GrowIfFull();
        Array.Copy(data!, index, data!, index + 1, Count - index);
        data![index] = item;
        Count++;
    }

    public void AddStart(T item) => Insert(item, 0);

    public T? RemoveAt(int index)
    {
        if (data is null || Count == 0)
            return default;
        var item = data[index];
        Array.Copy(data, index + 1, data, index, Count - index - 1);
        Count--;
        data[Count] = default!;
        return item;
    }

    public T? RemoveStart() => RemoveAt(0);

    public T? RemoveEnd()
    {
        if (Count == 0)
            return default;
        Count--;
        var item = data![Count];
        data[Count] = default!;
        return item;
    }

    /// <summary>Removes the first element equal to <paramref name="item"/> and answers it.</summary>
    public T? Remove(T item)
    {
        var index = IndexOf(item);
        return index < 0 ? default : RemoveAt(index);
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public T? First() => Count == 0 ? default : data![0];

    public T? Last() => Count == 0 ? default : data![Count - 1];

    public void Clear() => Count = 0;

    /// <summary>The length of the current array; 0 before the first addition.</summary>
    internal int Capacity => data?.Length ?? 0;

    int IndexOf(T item) => data is null ? -1 : Array.IndexOf(data, item, 0, Count);

    void GrowIfFull()
    {
        if (data is not null && Count < data.Length)
            return;
        var grown = new T[Math.Max(FirstCapacity, 2 * (data?.Length ?? 0))];
        if (data is not null)
            Array.Copy(data, grown, Count);
        data = grown;
    }
}
