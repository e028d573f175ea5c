using System.Collections;

namespace Ky.ProcGen;

/// <summary>
/// A two-dimensional grid of cells in one flat array (rows of constant y contiguous), with a default
/// value that is read outside the grid and written by <see cref="Clear"/>. Sizes are -1 until the
/// first <see cref="SetSize"/>. Enumeration yields every cell, x fastest.
/// </summary>
public class Grid<T> : IEnumerable<T>
{
    int m_sizeX = -1;
    int m_sizeY = -1;
    T[]? m_data;
    T m_default = default!;

    public int SizeX => m_sizeX;

    public int SizeY => m_sizeY;

    /// <summary>The number of cells whose value differs from the default; 0 before the first <see cref="SetSize"/>.</summary>
    public int Count
    {
        get
        {
            if (m_data is null)
                return 0;
            var comparer = EqualityComparer<T>.Default;
            var count = 0;
            foreach (var value in m_data)
            {
                if (!comparer.Equals(value, m_default))
                    count++;
            }
            return count;
        }
    }

    /// <summary>
    /// Stores <paramref name="defaultValue"/> as the default, always. A new size replaces the cells with
    /// the default and keeps the values of the part that old and new sizes share; the current size
    /// keeps every cell.
    /// </summary>
    /// <exception cref="ArgumentException">"Size x is less than 1" or "Size y is less than 1" (x is checked first); the cells stay as they were.</exception>
    public void SetSize(int x, int y, T defaultValue)
    {
        m_default = defaultValue;
        if (x == m_sizeX && y == m_sizeY)
            return;
        if (x <= 0)
            throw new ArgumentException("Size x is less than 1");
        if (y <= 0)
            throw new ArgumentException("Size y is less than 1");
        var data = new T[x * y];
        Array.Fill(data, defaultValue);
        if (m_data is not null)
        {
            var columns = Math.Min(m_sizeX, x);
            var rows = Math.Min(m_sizeY, y);
            for (var row = 0; row < rows; row++)
                Array.Copy(m_data, row * m_sizeX, data, row * x, columns);
        }
        m_data = data;
        m_sizeX = x;
        m_sizeY = y;
    }

    /// <summary>The cell, or the default outside the grid.</summary>
    public T GetItem(int x, int y) => Validate(x, y) ? m_data![CoordToIndex(x, y)] : m_default;

    /// <summary>Writes the cell; a write outside the grid is ignored.</summary>
    public virtual void SetItem(int x, int y, T value)
    {
        if (Validate(x, y))
            m_data![CoordToIndex(x, y)] = value;
    }

    /// <summary>Whether (x, y) is a cell of a grid whose size has been set.</summary>
    public bool Validate(int x, int y) => x >= 0 && y >= 0 && m_data is not null && x < m_sizeX && y < m_sizeY;

    /// <exception cref="InvalidOperationException">"Size has not been set".</exception>
    public bool IsInBounds(int x, int y)
    {
        if (m_data is null)
            throw new InvalidOperationException("Size has not been set");
        return x >= 0 && x < m_sizeX && y >= 0 && y < m_sizeY;
    }

    /// <summary>Writes the default into every cell; nothing happens before the first <see cref="SetSize"/>.</summary>
    public void Clear()
    {
        if (m_data is not null)
            Array.Fill(m_data, m_default);
    }

    public int CoordToIndex(int x, int y) => x + y * m_sizeX;

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)(m_data ?? [])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
