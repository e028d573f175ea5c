using System.Buffers;
using Ky.Engine.Assets;
using Ky.Engine.UI;
using static StbTrueTypeSharp.StbTrueType;

namespace Ky.Desktop.Text;

/// <summary>
/// One face, parsed by stb_truetype once, that rasterises its glyphs. Its bytes stay pinned, not copied, until
/// it is disposed: stb_truetype keeps a pointer to them. Main thread only, like the atlas that owns it.
/// </summary>
internal sealed unsafe class FaceRasterizer : IDisposable
{
    readonly stbtt_fontinfo m_info = new();
    readonly FontFace m_face;
    MemoryHandle m_pin;

    /// <exception cref="InvalidDataException">stb_truetype cannot read the face; the message names it.</exception>
    internal FaceRasterizer(FontFace face)
    {
        m_face = face;
        m_pin = face.Data.Pin();
        if (stbtt_InitFont(m_info, (byte*)m_pin.Pointer, 0) == 0)
        {
            m_pin.Dispose();
            throw new InvalidDataException($"The face '{face.name}' cannot be rasterised: its tables cannot be read.");
        }
    }

    /// <summary>
    /// The glyph that draws <paramref name="codePoint"/> (the face's missing-glyph box when it maps none, as text
    /// layout places it), at <paramref name="pixelsPerEm"/>, thickened to the right for bold by as much as text
    /// layout widens its quad. Null when the glyph has no outline, as a space.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The image would be wider or taller than <paramref name="maxSide"/>.</exception>
    internal GlyphBitmap? Rasterize(int codePoint, int pixelsPerEm, bool bold, int maxSide)
    {
        var glyph = stbtt_FindGlyphIndex(m_info, codePoint);
        int x0, y0, x1, y1;
        if (stbtt_GetGlyphBox(m_info, glyph, &x0, &y0, &x1, &y1) == 0)
            return null;
        var scale = stbtt_ScaleForMappingEmToPixels(m_info, pixelsPerEm);
        int left, top, right, bottom;
        stbtt_GetGlyphBitmapBoxSubpixel(m_info, glyph, scale, scale, 0f, 0f, &left, &top, &right, &bottom);
        var (width, height) = (right - left, bottom - top);
        if (width <= 0 || height <= 0)
            return null;
        var widening = bold ? TextGenerator.GetBoldWidening(pixelsPerEm) : 0;
        if (width + widening > maxSide || height > maxSide)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerEm), pixelsPerEm,
                $"At {pixelsPerEm} px per em the glyph of U+{codePoint:X4} in '{m_face.name}' is {width + widening} × {height} px, "
                + $"more than the {maxSide} px an atlas page holds.");

        var coverage = new byte[width * height];
        fixed (byte* output = coverage)
            stbtt_MakeGlyphBitmapSubpixel(m_info, output, width, height, width, scale, scale, 0f, 0f, glyph);
        // The bitmap starts at the pixel below the box's corner, so the box begins a fraction into it (y is down here).
        var box = (Left: x0 * scale - left, Top: -y1 * scale - top, Right: x1 * scale - left, Bottom: -y0 * scale - top);
        if (widening > 0)
            coverage = Thicken(coverage, width, height, widening);
        return new GlyphBitmap(width + widening, height, coverage, box.Left, box.Top, box.Right + widening, box.Bottom);
    }

    public void Dispose()
    {
        m_info.Dispose();
        m_pin.Dispose();
    }

    /// <summary>Spreads every pixel <paramref name="widening"/> pixels to the right, so strokes grow by as much and keep their left edges.</summary>
    static byte[] Thicken(byte[] coverage, int width, int height, int widening)
    {
        var wider = width + widening;
        var result = new byte[wider * height];
        for (var y = 0; y < height; y++)
        {
            var source = coverage.AsSpan(y * width, width);
            var target = result.AsSpan(y * wider, wider);
            for (var x = 0; x < wider; x++)
            {
                byte most = 0;
                for (var from = Math.Max(0, x - widening); from <= Math.Min(width - 1, x); from++)
                    most = Math.Max(most, source[from]);
                target[x] = most;
            }
        }
        return result;
    }
}
