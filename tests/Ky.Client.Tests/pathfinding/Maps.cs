using Ky.PathFinding;

namespace Ky.Client.Tests.PathFinding;

/// <summary>Terrain drawn as text, one string per row y: '.' land, '#' blocked, '~' sea.</summary>
internal static class Maps
{
    public static MetaType[] Metas(params string[] rows)
    {
        var width = rows[0].Length;
        var metas = new MetaType[width * rows.Length];
        for (var y = 0; y < rows.Length; y++)
        {
            Assert.Equal(width, rows[y].Length);
            for (var x = 0; x < width; x++)
            {
                metas[x + y * width] = rows[y][x] switch
                {
                    '.' => MetaType.None,
                    '#' => MetaType.Block,
                    '~' => MetaType.Sea,
                    var other => throw new ArgumentException($"unknown terrain '{other}'", nameof(rows)),
                };
            }
        }
        return metas;
    }

    /// <summary>A grid from rows separated by '/', the form table rows use.</summary>
    public static AStarGrid Grid(string rows) => Grid(rows.Split('/'));

    public static AStarGrid Grid(params string[] rows) => new(rows[0].Length, rows.Length, Metas(rows));

    public static AStarGrid GridWithPolygons(string rows) => GridWithPolygons(rows.Split('/'));

    public static AStarGrid GridWithPolygons(params string[] rows) =>
        new(rows[0].Length, rows.Length, Metas(rows), TiledPolygonsBuilder.FromTerrain(rows[0].Length, rows.Length, Metas(rows)));

    public static string Cell(Node? node) => node is null ? "none" : $"({node.x},{node.y})";

    /// <summary>A path as "(x,y) (x,y) ...", or "none".</summary>
    public static string Cells(IEnumerable<Node>? path) =>
        path is null ? "none" : string.Join(" ", path.Select(n => $"({n.x},{n.y})"));
}
