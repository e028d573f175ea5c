using Ky.ProcGen;
using Ky.Scripting;

namespace Ky.PathFinding;

/// <summary>
/// One land, sea or blocked region of a world map. The stored lists (<see cref="_points"/>,
/// <see cref="_connections"/>, <see cref="_sea_border"/>) are what map data holds; the sets are made from them
/// on first use and are not meant to change afterwards.
/// </summary>
[Serializable]
[LuaBind]
public sealed class TiledPolygon
{
    /// <summary>The region's terrain kind.</summary>
    public MetaType meta;

    /// <summary>The region's id, the key under which its polygon set holds it.</summary>
    public string guid = string.Empty;

    /// <summary>The region's cells, as stored.</summary>
    public List<Vector2Int> _points = [];

    /// <summary>The ids of the regions this one touches, as stored; their order is the order routes try them in.</summary>
    public List<string> _connections = [];

    /// <summary>The sea cells along the region's edge, as stored; null when the map data has none.</summary>
    public Vector2Int[]? _sea_border;

    HashSet<Vector2Int>? m_points;
    HashSet<Vector2Int>? m_seaBorder;
    HashSet<string>? m_connections;

    /// <summary>The region's cells.</summary>
    public IReadOnlySet<Vector2Int> points => m_points ??= [.. _points];

    /// <summary>The sea cells along the region's edge.</summary>
    public IReadOnlySet<Vector2Int> seaBorder => m_seaBorder ??= _sea_border is null ? [] : [.. _sea_border];

    /// <summary>The ids of the regions this one touches, enumerated in stored order.</summary>
    public IReadOnlySet<string> connections => m_connections ??= [.. _connections];

    /// <summary>
    /// The border cell nearest to (x, y) by squared distance, the last of equally near ones in stored order;
    /// null when the region has no border cells.
    /// </summary>
    public Vector2Int? ShortestPointFrom(int x, int y)
    {
        if (_sea_border is null)
            return null;
        Vector2Int? best = null;
        // 64-bit distances with no starting cap: every border cell counts, however far, on any map size.
        var bestDistance = long.MaxValue;
        foreach (var cell in _sea_border)
        {
            var dx = cell.x - (long)x;
            var dy = cell.y - (long)y;
            var distance = dx * dx + dy * dy;
            if (distance <= bestDistance)
            {
                bestDistance = distance;
                best = cell;
            }
        }
        // A copy, so that the caller cannot move a cell held by the set.
        return best is null ? null : new Vector2Int(best.x, best.y);
    }
}
