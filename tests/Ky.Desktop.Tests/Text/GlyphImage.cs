using Ky.Desktop.Text;

namespace Ky.Desktop.Tests.Text;

/// <summary>Reads glyph pixels back out of atlas pages.</summary>
internal static class GlyphImage
{
    public static byte Alpha(GlyphAtlasPage page, int x, int y) => page.Pixels[(y * page.Width + x) * 4 + 3];

    /// <summary>The whole pixels the glyph's box touches, in page pixels: left and top inclusive, right and bottom exclusive.</summary>
    public static (int Left, int Top, int Right, int Bottom) Pixels(GlyphAtlas atlas, AtlasGlyph glyph) => (
        (int)MathF.Floor(glyph.UvTopLeft.x * atlas.PageSize + 1e-3f),
        (int)MathF.Floor(glyph.UvTopLeft.y * atlas.PageSize + 1e-3f),
        (int)MathF.Ceiling(glyph.UvBottomRight.x * atlas.PageSize - 1e-3f),
        (int)MathF.Ceiling(glyph.UvBottomRight.y * atlas.PageSize - 1e-3f));

    /// <summary>The smallest rectangle holding every pixel with coverage inside the given one, right and bottom exclusive; null if none has.</summary>
    public static (int Left, int Top, int Right, int Bottom)? Inked(GlyphAtlasPage page, int left, int top, int right, int bottom)
    {
        var (minX, minY, maxX, maxY) = (int.MaxValue, int.MaxValue, -1, -1);
        for (var y = Math.Max(0, top); y < Math.Min(page.Height, bottom); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(page.Width, right); x++)
            {
                if (Alpha(page, x, y) == 0)
                    continue;
                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
            }
        }
        return maxX < 0 ? null : (minX, minY, maxX + 1, maxY + 1);
    }

    /// <summary>The fractional part of a texture coordinate, in page pixels.</summary>
    public static float Fraction(float uv, int pageSize)
    {
        var pixels = uv * pageSize;
        return pixels - MathF.Floor(pixels);
    }
}
