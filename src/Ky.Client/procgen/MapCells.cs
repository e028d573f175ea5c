namespace Ky.ProcGen;

/// <summary>What the generators do alike on their arrays of cells, indexed [x, y].</summary>
internal static class MapCells
{
    public static TileType[,] Filled(int width, int height, TileType value)
    {
        var cells = new TileType[width, height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
                cells[x, y] = value;
        }
        return cells;
    }

    /// <summary>The cell, or <see cref="TileType.Empty"/> outside the array.</summary>
    public static TileType Read(TileType[,] cells, int x, int y) =>
        (uint)x < (uint)cells.GetLength(0) && (uint)y < (uint)cells.GetLength(1) ? cells[x, y] : TileType.Empty;

    /// <summary>Whether one of the eight neighbours of an inner cell is an item.</summary>
    public static bool HasItemAround(TileType[,] cells, int x, int y)
    {
        for (var d = 0; d < 8; d++)
        {
            if (cells[x + Direction.AllX[d], y + Direction.AllY[d]] == TileType.Item)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The walls whose neighbours inside the map, in all eight directions, are walls too: no open cell
    /// can see them. All are found before any is cleared, so clearing one does not spare another.
    /// </summary>
    public static List<Vector2Int> HiddenWalls(Func<int, int, TileType> read, int width, int height)
    {
        var hidden = new List<Vector2Int>();
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                if (read(x, y) == TileType.Wall && AllNeighboursInsideAreWalls(read, width, height, x, y))
                    hidden.Add(new Vector2Int(x, y));
            }
        }
        return hidden;
    }

    static bool AllNeighboursInsideAreWalls(Func<int, int, TileType> read, int width, int height, int x, int y)
    {
        for (var i = 0; i < 8; i++)
        {
            var nx = x + Direction.AllX[i];
            var ny = y + Direction.AllY[i];
            if (nx >= 0 && ny >= 0 && nx < width && ny < height && read(nx, ny) != TileType.Wall)
                return false;
        }
        return true;
    }
}
