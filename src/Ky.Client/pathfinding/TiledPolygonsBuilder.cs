using System.Globalization;
using Ky.ProcGen;

namespace Ky.PathFinding;

/// <summary>
/// Makes a world map's polygon set from its terrain, for content tools. Each region is a largest group of
/// land (<see cref="MetaType.None"/>) or sea cells joined through their four side neighbours, the same
/// steps the path search takes; blocked cells belong to no region and separate the others. A region's
/// connections are the regions beside its cells, and its sea border the sea cells beside its cells, where a
/// boat can lie alongside it (a sea region has none). Regions are numbered in the order their first cell
/// comes row by row, ids "land_N" and "sea_N" counting each kind apart, and every list is in that row-by-row
/// cell order, so the same terrain always gives the same set.
/// </summary>
public static class TiledPolygonsBuilder
{
    static readonly int[] SideDx = [-1, 0, 0, 1];
    static readonly int[] SideDy = [0, -1, 1, 0];

    /// <summary>The regions of a terrain grid; a grid whose size was never set gives an empty set.</summary>
    public static TiledPolygons FromTerrain(Grid<MetaType> terrain)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        var width = Math.Max(terrain.SizeX, 0);
        var height = Math.Max(terrain.SizeY, 0);
        var metas = new MetaType[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                metas[x + y * width] = terrain.GetItem(x, y);
        }
        return Build(width, height, metas);
    }

    /// <summary>
    /// The regions of a map whose cell (x, y) has the kind metas[x + y × width], the form of
    /// <see cref="TiledMap.nodes"/>; cells beyond the array are free land, as in <see cref="AStarGrid"/>.
    /// </summary>
    public static TiledPolygons FromTerrain(int width, int height, MetaType[]? metas)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        var cells = new MetaType[checked(width * height)];
        if (metas is not null)
            Array.Copy(metas, cells, Math.Min(metas.Length, cells.Length));
        return Build(width, height, cells);
    }

    static TiledPolygons Build(int width, int height, MetaType[] metas)
    {
        var regionOf = new int[metas.Length];
        Array.Fill(regionOf, -1);
        var regionCells = new List<List<int>>();
        for (var index = 0; index < metas.Length; index++)
        {
            if (regionOf[index] < 0 && metas[index] != MetaType.Block)
                regionCells.Add(Fill(index, regionCells.Count, width, height, metas, regionOf));
        }

        var result = new TiledPolygons { Width = width, Height = height };
        var landCount = 0;
        var seaCount = 0;
        foreach (var cells in regionCells)
        {
            var meta = metas[cells[0]];
            var guid = meta == MetaType.Sea
                ? string.Create(CultureInfo.InvariantCulture, $"sea_{seaCount++}")
                : string.Create(CultureInfo.InvariantCulture, $"land_{landCount++}");
            result._keys.Add(guid);
            result._values.Add(new TiledPolygon { meta = meta, guid = guid });
        }

        for (var region = 0; region < regionCells.Count; region++)
        {
            var polygon = result._values[region];
            var cells = regionCells[region];
            var touched = new SortedSet<int>();
            var border = new SortedSet<int>();
            foreach (var index in cells)
            {
                var x = index % width;
                var y = index / width;
                polygon._points.Add(new Vector2Int(x, y));
                for (var side = 0; side < 4; side++)
                {
                    var nx = x + SideDx[side];
                    var ny = y + SideDy[side];
                    if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                        continue;
                    var neighbour = nx + ny * width;
                    var other = regionOf[neighbour];
                    if (other < 0 || other == region)
                        continue;
                    touched.Add(other);
                    if (metas[neighbour] == MetaType.Sea)
                        border.Add(neighbour);
                }
            }
            foreach (var other in touched)
                polygon._connections.Add(result._keys[other]);
            polygon._sea_border = [.. border.Select(index => new Vector2Int(index % width, index / width))];
        }
        return result;
    }

    /// <summary>Labels the region of <paramref name="seed"/> and answers its cells in row-by-row order.</summary>
    static List<int> Fill(int seed, int region, int width, int height, MetaType[] metas, int[] regionOf)
    {
        var meta = metas[seed];
        var cells = new List<int> { seed };
        regionOf[seed] = region;
        for (var next = 0; next < cells.Count; next++)
        {
            var x = cells[next] % width;
            var y = cells[next] / width;
            for (var side = 0; side < 4; side++)
            {
                var nx = x + SideDx[side];
                var ny = y + SideDy[side];
                if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                    continue;
                var neighbour = nx + ny * width;
                if (regionOf[neighbour] < 0 && metas[neighbour] == meta)
                {
                    regionOf[neighbour] = region;
                    cells.Add(neighbour);
                }
            }
        }
        cells.Sort();
        return cells;
    }
}
