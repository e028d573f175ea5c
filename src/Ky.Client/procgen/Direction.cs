using Ky.Scripting;
namespace Ky.ProcGen;

/// <summary>
/// The neighbour direction tables, built once. Their points are shared: never change them.
/// </summary>
[LuaBind]
public static class Direction
{
    /// <summary>(-1, 0), (0, -1), (1, 0), (0, 1): the order of every loop over the four neighbours.</summary>
    public static readonly IReadOnlyList<Vector2Int> CARDINAL = Array.AsReadOnly(new Vector2Int[]
    {
        new(-1, 0), new(0, -1), new(1, 0), new(0, 1),
    });

    /// <summary>A full turn from (0, -1): (0, -1), (1, -1), (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1).</summary>
    public static readonly IReadOnlyList<Vector2Int> ALL = Array.AsReadOnly(new Vector2Int[]
    {
        new(0, -1), new(1, -1), new(1, 0), new(1, 1), new(0, 1), new(-1, 1), new(-1, 0), new(-1, -1),
    });

    /// <summary>(-1, 1), (1, -1), (-1, -1), (1, 1).</summary>
    public static readonly IReadOnlyList<Vector2Int> INTERCARDINAL = Array.AsReadOnly(new Vector2Int[]
    {
        new(-1, 1), new(1, -1), new(-1, -1), new(1, 1),
    });

    // The coordinates of ALL and CARDINAL as plain numbers, for the generators' inner loops.
    internal static readonly int[] AllX = [0, 1, 1, 1, 0, -1, -1, -1];
    internal static readonly int[] AllY = [-1, -1, 0, 1, 1, 1, 0, -1];
    internal static readonly int[] CardinalX = [-1, 0, 1, 0];
    internal static readonly int[] CardinalY = [0, -1, 0, 1];

    // Index in ALL of the direction (dx, dy), at [(dy + 1) * 3 + dx + 1]; -1 for (0, 0).
    static readonly int[] s_allIndex = [7, 0, 1, 6, -1, 2, 5, 4, 3];

    /// <summary>
    /// Whether the given directions of <see cref="ALL"/>, listed in ascending order of their index there,
    /// form one unbroken arc around a cell (wrapping from the last to the first); fewer than two never do.
    /// So a cell whose open neighbours form one arc can be blocked without cutting them into two groups.
    /// </summary>
    public static bool ByPass(IReadOnlyList<Vector2Int> wrapper_dirs)
    {
        if (wrapper_dirs.Count < 2)
            return false;
        Span<int> indices = stackalloc int[wrapper_dirs.Count];
        for (var i = 0; i < indices.Length; i++)
            indices[i] = IndexInAll(wrapper_dirs[i]);
        return ByPassIndices(indices);
    }

    /// <summary><see cref="ByPass"/> over indices in <see cref="ALL"/>; the span is reused as scratch.</summary>
    internal static bool ByPassIndices(Span<int> indices)
    {
        if (indices.Length < 2)
            return false;
        // A run that breaks is moved a full turn back, so that an arc through the wrap becomes one
        // ascending run once sorted.
        var previous = indices[0];
        for (var i = 1; i < indices.Length; i++)
        {
            var a = indices[i];
            if (a != previous + 1)
                a -= 8;
            indices[i] = a;
            previous = a;
        }
        indices.Sort();
        for (var i = 1; i < indices.Length; i++)
        {
            if (indices[i] != indices[i - 1] + 1)
                return false;
        }
        return true;
    }

    static int IndexInAll(Vector2Int d) =>
        d.x is >= -1 and <= 1 && d.y is >= -1 and <= 1 ? s_allIndex[(d.y + 1) * 3 + d.x + 1] : -1;
}
