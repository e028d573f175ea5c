namespace Ky.Demo.Art;

/// <summary>Signed distances (negative inside) of the shapes the UI art is made of.</summary>
internal static class Shapes
{
    /// <summary>A rectangle from (left, top) of the given size with corners of radius <paramref name="r"/>.</summary>
    public static Func<float, float, float> RoundedRect(float left, float top, float width, float height, float r) => (x, y) =>
    {
        var (hx, hy) = (width / 2f - r, height / 2f - r);
        var qx = MathF.Abs(x - (left + width / 2f)) - hx;
        var qy = MathF.Abs(y - (top + height / 2f)) - hy;
        var outside = MathF.Sqrt(MathF.Pow(MathF.Max(qx, 0f), 2) + MathF.Pow(MathF.Max(qy, 0f), 2));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    };

    public static Func<float, float, float> Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>A band of width <paramref name="thickness"/> along the edge of <paramref name="shape"/>, inside it.</summary>
    public static Func<float, float, float> Rim(Func<float, float, float> shape, float thickness) => (x, y) =>
    {
        var d = shape(x, y);
        return MathF.Max(d, -d - thickness);
    };

    /// <summary>A segment from (ax, ay) to (bx, by) with round ends, <paramref name="r"/> thick on each side.</summary>
    public static Func<float, float, float> Segment(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        var (px, py, dx, dy) = (x - ax, y - ay, bx - ax, by - ay);
        var h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        return MathF.Sqrt(MathF.Pow(px - dx * h, 2) + MathF.Pow(py - dy * h, 2)) - r;
    };

    public static Func<float, float, float> Union(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Min(a(x, y), b(x, y));
}
