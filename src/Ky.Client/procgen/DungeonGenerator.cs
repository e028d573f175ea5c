using Ky.Scripting;
namespace Ky.ProcGen;

/// <summary>
/// The one entry through which the Lua game code obtains a map. Every call fills and returns the same
/// <see cref="DungenonGrid"/>, with its box, monster and free-cell pools prepared; a map of the same
/// size as the last one is written over it (a square map writes only its border, so it keeps the inside
/// of the map before). Once a square map has been made, the grid stays marked square.
/// </summary>
[LuaBind]
public sealed class DungeonGenerator
{
    readonly DungenonGrid m_grid = new();
    readonly Dictionary<string, GenerateFunctor> m_functors = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Fills the grid with the generator named <paramref name="algorithm"/> (in any letter case), or
    /// with a random level when the name is null or empty, and returns it.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No generator has that name; the grid is unchanged.</exception>
    /// <exception cref="ArgumentException">A size below 1, with the grid's messages.</exception>
    public DungenonGrid Generate(int sizeX, int sizeY, string? algorithm)
    {
        if (m_functors.Count == 0)
            m_functors.Add("square", SquareGenerate);
        if (string.IsNullOrEmpty(algorithm))
        {
            RandomLevelGenerate(sizeX, sizeY);
            return m_grid;
        }
        if (!m_functors.TryGetValue(algorithm, out var functor))
            throw new KeyNotFoundException($"No map generator is named \"{algorithm}\"; the names are: {string.Join(", ", m_functors.Keys)}.");
        functor(sizeX, sizeY);
        return m_grid;
    }

    /// <summary>Floor walled in on its border, with a lattice of box slots.</summary>
    internal void SquareGenerate(int szX, int szY)
    {
        m_grid.SetSize(szX, szY, TileType.Floor);
        m_grid.SetSquare(true);
        for (var x = 0; x < szX; x++)
        {
            m_grid.SetItem(x, 0, TileType.Wall);
            m_grid.SetItem(x, szY - 1, TileType.Wall);
        }
        for (var y = 0; y < szY; y++)
        {
            m_grid.SetItem(0, y, TileType.Wall);
            m_grid.SetItem(szX - 1, y, TileType.Wall);
        }
        m_grid.UpdateBoxSlotsWaitingFor(null);
        m_grid.UpdateEmptySlots();
    }

    internal void RandomLevelGenerate(int szX, int szY)
    {
        m_grid.SetSize(szX, szY, TileType.Empty);
        var generator = new RandomLevelGenerator { DirectionChance = [0.2f, 0.3f, 0.25f, 0.25f] };
        generator.Generate(szX, szY);
        CopyCells(generator.DungenonData);
        m_grid.UpdateBoxSlotsWaitingFor(generator.BoxSlotsWaitingFor);
        m_grid.UpdateEmptySlots();
    }

    /// <summary>A rooms-and-mazes dungeon; no name of the table selects it, and its box slots are not handed over.</summary>
    internal void RoomAndMazeGenerate(int szX, int szY)
    {
        m_grid.SetSize(szX, szY, TileType.Empty);
        var generator = new RandomDungenon { WindingPercent = 15, ExtraConnectorChance = 20 };
        generator.RandomRooms(2, 5);
        generator.Generate(szX, szY);
        CopyCells(generator.DungenonData);
        m_grid.UpdateEmptySlots();
    }

    // Doors join regions while a map is made; the game walks through them as floor.
    void CopyCells(TileType[,] cells)
    {
        for (var x = 0; x < cells.GetLength(0); x++)
        {
            for (var y = 0; y < cells.GetLength(1); y++)
                m_grid.SetItem(x, y, cells[x, y] == TileType.Door ? TileType.Floor : cells[x, y]);
        }
    }
}
