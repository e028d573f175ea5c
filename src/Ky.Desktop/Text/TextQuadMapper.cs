using Ky.Engine.Assets;
using Ky.Engine.UI;

namespace Ky.Desktop.Text;

/// <summary>Finds the atlas image of the glyph a text quad draws, from the key, size and boldness its vertices carry.</summary>
public static class TextQuadMapper
{
    /// <summary>
    /// The page and per-corner texture coordinates for one glyph quad of a <see cref="Ky.Engine.UI.Text"/> mesh: its
    /// four vertices top-left, top-right, bottom-right, bottom-left, as the label makes them. An italic quad is
    /// slanted; its corners still take the box's corners, so the image slants with it. The glyph is added to the
    /// atlas on first use. False, and nothing to draw, for a glyph without an outline or a face index that
    /// <paramref name="faces"/> (the font's faces, in fallback order) does not have.
    /// </summary>
    /// <exception cref="ArgumentException">The span does not hold four vertices of one glyph of text.</exception>
    public static bool TryMap(GlyphAtlas atlas, ReadOnlySpan<CanvasVertex> quad, IReadOnlyList<FontFace> faces, out TextQuadUVs uvs)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(faces);
        uvs = default;
        if (quad.Length != 4)
            throw new ArgumentException($"A glyph quad has 4 vertices, not {quad.Length}.", nameof(quad));
        var (key, raster) = (quad[0].uv1, quad[0].uv2);
        for (var corner = 1; corner < 4; corner++)
        {
            if (quad[corner].uv1 != key || quad[corner].uv2 != raster)
                throw new ArgumentException($"The corners of a glyph quad draw one glyph, but corner {corner} has another key or size.", nameof(quad));
        }
        var size = (int)MathF.Round(raster.x);
        if (size < 1 || key.x < 0f)
            throw new ArgumentException(
                $"The quad is not a glyph of text: its glyph key (uv1) is {key} and its size (uv2.x) {raster.x}.", nameof(quad));
        var face = (int)key.y;
        if (face >= faces.Count || face < 0)
            return false;
        if (!atlas.TryGetGlyph(faces[face], (int)key.x, size, raster.y >= 0.5f, out var glyph))
            return false;
        var (topLeft, bottomRight) = (glyph.UvTopLeft, glyph.UvBottomRight);
        uvs = new TextQuadUVs(glyph.Page, topLeft, new(bottomRight.x, topLeft.y), bottomRight, new(topLeft.x, bottomRight.y));
        return true;
    }
}
