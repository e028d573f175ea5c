using Ky.Scripting;
namespace Ky.ProcGen;

/// <summary>
/// An integer rectangle whose tests are on closed intervals: the <see cref="Right"/> column and the
/// <see cref="Bottom"/> row count as inside, so rectangles that touch, or have one cell between them in
/// cell terms, intersect.
/// </summary>
[LuaBind]
public sealed class RectInt
{
    public int X;
    public int Y;
    public int Width;
    public int Height;

    public RectInt()
    {
    }

    public RectInt(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>X + Width: one past the last column of a rectangle of cells.</summary>
    public int Right => X + Width;

    /// <summary>Y + Height: one past the last row of a rectangle of cells.</summary>
    public int Bottom => Y + Height;

    public bool IntersectsWith(RectInt rect) =>
        rect.X <= X + Width && X <= rect.X + rect.Width && rect.Y <= Y + Height && Y <= rect.Y + rect.Height;

    public bool Contains(Vector2Int pos) => Contains(pos.x, pos.y);

    public bool Contains(int x, int y) => X <= x && x <= X + Width && Y <= y && y <= Y + Height;
}
