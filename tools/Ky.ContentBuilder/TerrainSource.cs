using System.Text.Json;
using Ky.PathFinding;

namespace Ky.ContentBuilder;

/// <summary>
/// A terrain grid drawn as text ('.' land, '~' sea, '#' blocked; the first line is the top row) and the
/// fields of the <see cref="TiledPolygonsAsset"/> made from it.
/// </summary>
public static class TerrainSource
{
    /// <summary>
    /// The data object fields of the terrain: its cells' kinds and the polygon set of its regions; null, with
    /// a problem added, when the rows are empty, differ in length or hold another character.
    /// </summary>
    public static string? Fields(string file, string text, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(problems);
        // Trailing blank lines are an editor's habit, not rows of no cells.
        var rows = text.Replace("\r", "", StringComparison.Ordinal).Split('\n').Reverse().SkipWhile(string.IsNullOrEmpty).Reverse().ToList();
        if (rows.Count == 0 || rows[0].Length == 0)
        {
            problems.Add($"{file}: a terrain has at least one row of '.', '~' and '#'");
            return null;
        }
        var width = rows[0].Length;
        var metas = new MetaType[width * rows.Count];
        for (var y = 0; y < rows.Count; y++)
        {
            if (rows[y].Length != width)
            {
                problems.Add($"{file}, line {y + 1}: {rows[y].Length} cells where the first row has {width}");
                return null;
            }
            for (var x = 0; x < width; x++)
            {
                MetaType? meta = rows[y][x] switch { '.' => MetaType.None, '~' => MetaType.Sea, '#' => MetaType.Block, _ => null };
                if (meta is null)
                {
                    problems.Add($"{file}, line {y + 1}, column {x + 1}: '{rows[y][x]}' is not '.', '~' or '#'");
                    return null;
                }
                metas[x + y * width] = meta.Value;
            }
        }
        return FieldsOf(metas, TiledPolygonsBuilder.FromTerrain(width, rows.Count, metas));
    }

    static string FieldsOf(MetaType[] nodes, TiledPolygons polygons)
    {
        static object[] Cells(IEnumerable<Ky.ProcGen.Vector2Int>? cells) => cells?.Select(c => (object)new { c.x, c.y }).ToArray() ?? [];
        var fields = new
        {
            nodes = nodes.Select(n => n.ToString()),
            polygons = new
            {
                polygons.Width,
                polygons.Height,
                _keys = polygons._keys,
                _values = polygons._values.Select(p => new
                {
                    meta = p.meta.ToString(),
                    p.guid,
                    _points = Cells(p._points),
                    _connections = p._connections,
                    _sea_border = Cells(p._sea_border),
                }),
            },
        };
        return JsonSerializer.Serialize(fields);
    }
}
