using System.Runtime.InteropServices;
using Ky.Engine.Core;

namespace Ky.Desktop.Text;

/// <summary>
/// One square texture of a <see cref="GlyphAtlas"/>: RGBA32 pixels, white, with each glyph's coverage in alpha,
/// rows from the top, ready to upload as they are. Main thread only.
/// </summary>
public sealed class GlyphAtlasPage
{
    readonly byte[] m_pixels;
    readonly ShelfPacker m_packer;

    internal GlyphAtlasPage(int size)
    {
        Width = Height = size;
        m_pixels = new byte[size * size * 4];
        // White everywhere, so that filtering at a glyph's edge blends towards its own colour, never towards black.
        MemoryMarshal.Cast<byte, Color32>(m_pixels.AsSpan()).Fill(new Color32(255, 255, 255, 0));
        m_packer = new ShelfPacker(size);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Changes every time a glyph is added, and only then: upload the page again when it differs from the version
    /// last uploaded. A page exists only once it holds a glyph, so it is never 0.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>The pixels, 4 bytes each (r, g, b, a), <see cref="Width"/> per row, the top row first; adding glyphs changes them in place.</summary>
    public ReadOnlySpan<byte> Pixels => m_pixels;

    /// <summary>Copies the glyph into a free place and gives its top-left corner; false when the page is full.</summary>
    internal bool TryAdd(GlyphBitmap glyph, out int x, out int y)
    {
        if (!m_packer.TryReserve(glyph.Width, glyph.Height, out x, out y))
            return false;
        for (var row = 0; row < glyph.Height; row++)
        {
            var source = glyph.Coverage.AsSpan(row * glyph.Width, glyph.Width);
            var target = m_pixels.AsSpan(((y + row) * Width + x) * 4, glyph.Width * 4);
            for (var column = 0; column < source.Length; column++)
                target[4 * column + 3] = source[column];
        }
        Version++;
        return true;
    }
}
