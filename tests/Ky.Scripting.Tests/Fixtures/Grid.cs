namespace Ky.Scripting.Tests.Fixtures;

/// <summary>A generic class, bound closed (Grid&lt;TileType&gt; is Grid_TileType in Lua).</summary>
public sealed class Grid<T>(int width, int height)
{
    readonly T[] m_cells = new T[width * height];

    public int Width { get; } = width;

    public int Height { get; } = height;

    public T Get(int x, int y) => m_cells[y * Width + x];

    public void Set(int x, int y, T value) => m_cells[y * Width + x] = value;
}
