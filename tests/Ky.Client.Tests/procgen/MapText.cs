/*
 * Turns maps into text that tests can compare and read when they fail, and offers small helpers
 * for walking cells. The array and grid overloads both pass a cell reader and a size to the first
 * Of.
 */
using Ky.ProcGen;

namespace Ky.Client.Tests.ProcGen;

/// <summary>Maps as rows of text, y down: '#' wall, '.' floor, '+' door, 'B' item, ' ' empty, other kinds as their number.</summary>
static class MapText
{
    public static string Of(Func<int, int, TileType> cell, int width, int height) =>
        string.Join("\n", Enumerable.Range(0, height).Select(y =>
            new string(Enumerable.Range(0, width).Select(x => Symbol(cell(x, y))).ToArray())));

    public static string Of(TileType[,] cells) => Of((x, y) => cells[x, y], cells.GetLength(0), cells.GetLength(1));

    /// <summary>
    /// An unsized grid reports -1 for its sizes, which makes Enumerable.Range throw.
    /// </summary>
    public static string Of(Grid<TileType> grid) => Of(grid.GetItem, grid.SizeX, grid.SizeY);

    public static string Rows(params string[] rows) => string.Join("\n", rows);

    static char Symbol(TileType type) => type switch
    {
        TileType.Wall => '#',
        TileType.Floor => '.',
        TileType.Door => '+',
        TileType.Item => 'B',
        TileType.Empty => ' ',
        _ => (char)('0' + (int)type),
    };

    /// <summary>
    /// Goes column by column, with y changing fastest.
    /// </summary>
    public static IEnumerable<(int X, int Y)> Cells(int width, int height) =>
        from x in Enumerable.Range(0, width) from y in Enumerable.Range(0, height) select (x, y);

    /// <summary>
    /// Counts diagonals but not the cell itself, so a slot can be compared with a list that
    /// contains it.
    /// </summary>
    public static bool AreNeighbours(Vector2Int a, Vector2Int b) =>
        !a.Equals(b) && Math.Abs(a.x - b.x) <= 1 && Math.Abs(a.y - b.y) <= 1;
}
