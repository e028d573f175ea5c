using Ky.ProcGen;
using Ky.Scripting;

namespace Ky.PathFinding;

/// <summary>
/// The land and sea regions of a world map: which region holds a cell, what kind it is, which regions lead
/// from one cell to another, border cells and random cells. The stored lists (<see cref="_keys"/> and
/// <see cref="_values"/>, in parallel) are what map data holds; the lookup is made from them on first use,
/// and their order is the order in which "the first polygon" is meant everywhere. Game thread only.
/// </summary>
[Serializable]
[LuaBind]
public sealed class TiledPolygons
{
    /// <summary>The map's width in cells.</summary>
    public int Width;

    /// <summary>The map's height in cells.</summary>
    public int Height;

    /// <summary>The region ids, as stored; a repeated id keeps its first region.</summary>
    public List<string> _keys = [];

    /// <summary>The regions, in the order of <see cref="_keys"/>.</summary>
    public List<TiledPolygon> _values = [];

    Dictionary<string, TiledPolygon>? m_polygons;
    List<TiledPolygon>? m_ordered;
    readonly Vector2Int m_key = new();

    /// <summary>The id of the first region holding the cell, or the empty string.</summary>
    public string PolygonIdOf(int x, int y) => FirstHolding(Key(x, y), null)?.guid ?? string.Empty;

    /// <summary>The kind of the region with that id; <see cref="MetaType.Block"/> for an unknown id.</summary>
    public MetaType PolygonTypeOf(string id) =>
        id is not null && Lookup.TryGetValue(id, out var polygon) ? polygon.meta : MetaType.Block;

    /// <summary>The first region not in <paramref name="filter"/> (null: no filter) that holds the cell.</summary>
    public TiledPolygon? Find(Vector2Int pt, IReadOnlySet<TiledPolygon>? filter)
    {
        ArgumentNullException.ThrowIfNull(pt);
        return FirstHolding(pt, filter);
    }

    /// <summary>
    /// The ids of a chain of touching regions from the region of (x1, y1) to one holding (x2, y2), starting
    /// with the first; connections are tried depth first in stored order, and the first chain found is
    /// returned, not necessarily the shortest. Null when no region holds (x1, y1); an empty list when no
    /// chain exists.
    /// </summary>
    public List<string>? ConnectionPath(int x1, int y1, int x2, int y2)
    {
        var start = FirstHolding(Key(x1, y1), null);
        if (start is null)
            return null;
        var path = new List<string> { start.guid };
        if (!IsConnection(start.guid, x2, y2, path))
            path.Clear();
        return path;
    }

    /// <summary>Whether any region holds the cell.</summary>
    public bool IsContains(int x, int y) => FirstHolding(Key(x, y), null) is not null;

    /// <summary>
    /// A cell drawn with the engine's random source from the largest region of kind <paramref name="m"/> (the
    /// first of equally large ones); null when no region of that kind has cells.
    /// </summary>
    public Vector2Int? RandPoint(MetaType m)
    {
        EnsureLookup();
        TiledPolygon? chosen = null;
        foreach (var polygon in m_ordered!)
        {
            if (polygon.meta == m && polygon.points.Count > (chosen?.points.Count ?? 0))
                chosen = polygon;
        }
        if (chosen is null)
            return null;
        var cell = chosen.points.ElementAt(Random.Range(0, chosen.points.Count));
        return new Vector2Int(cell.x, cell.y);
    }

    /// <summary>Whether the first region holding (x, y) is land and has (bx, by) among its border cells.</summary>
    public bool IsCurrentMainlandBorderContains(int x, int y, int bx, int by)
    {
        var polygon = FirstHolding(Key(x, y), null);
        return polygon is not null && polygon.meta == MetaType.None && polygon.seaBorder.Contains(Key(bx, by));
    }

    /// <summary>The border cell of the first region holding (x, y) nearest to it; null outside every region.</summary>
    public Vector2Int? GetBorderPoint(int x, int y) => FirstHolding(Key(x, y), null)?.ShortestPointFrom(x, y);

    /// <summary>
    /// Depth-first search for a region holding the target, from region <paramref name="id"/> whose id ends
    /// <paramref name="path"/>; on success <paramref name="path"/> holds the chain. Ids on the path are never
    /// entered again, and neither are regions whose search already failed: a failed region could not reach
    /// the target without crossing the path it was entered from, and every later path still holds that part,
    /// so entering it again would fail again. The chain found is the one a search that only skips the ids on
    /// the path finds, without its exponential retries.
    /// </summary>
    bool IsConnection(string id, int targetX, int targetY, List<string> path)
    {
        if (!Lookup.TryGetValue(id, out var first))
            return false;
        var target = new Vector2Int(targetX, targetY);
        if (first.points.Contains(target))
            return true;
        var entered = new HashSet<string>(path);
        // Each frame is a region on the path and how far its connections have been tried.
        var stack = new List<(TiledPolygon Polygon, int Next)> { (first, 0) };
        while (stack.Count > 0)
        {
            var (polygon, next) = stack[^1];
            if (next == polygon._connections.Count)
            {
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count > 0)
                    path.RemoveAt(path.Count - 1);
                continue;
            }
            stack[^1] = (polygon, next + 1);
            var connection = polygon._connections[next];
            if (!entered.Add(connection))
                continue;
            if (!Lookup.TryGetValue(connection, out var region))
                continue;
            path.Add(connection);
            if (region.points.Contains(target))
                return true;
            stack.Add((region, 0));
        }
        return false;
    }

    Dictionary<string, TiledPolygon> Lookup
    {
        get
        {
            EnsureLookup();
            return m_polygons!;
        }
    }

    TiledPolygon? FirstHolding(Vector2Int cell, IReadOnlySet<TiledPolygon>? filter)
    {
        EnsureLookup();
        foreach (var polygon in m_ordered!)
        {
            if ((filter is null || !filter.Contains(polygon)) && polygon.points.Contains(cell))
                return polygon;
        }
        return null;
    }

    void EnsureLookup()
    {
        if (m_polygons is not null)
            return;
        var polygons = new Dictionary<string, TiledPolygon>();
        var ordered = new List<TiledPolygon>();
        var count = Math.Min(_keys.Count, _values.Count);
        for (var i = 0; i < count; i++)
        {
            if (_keys[i] is { } key && _values[i] is { } polygon && polygons.TryAdd(key, polygon))
                ordered.Add(polygon);
        }
        m_polygons = polygons;
        m_ordered = ordered;
    }

    Vector2Int Key(int x, int y)
    {
        m_key.x = x;
        m_key.y = y;
        return m_key;
    }
}
