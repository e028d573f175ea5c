using System.Collections.ObjectModel;
using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Desktop.Text;

/// <summary>
/// Glyph images rasterised when text first asks for them, from any face at any size, bold or not, and packed
/// into square pages; a page that is full stays as it is and the next glyph opens a new one. Each glyph is
/// rasterised once and each face parsed once. Needs no window: the renderer uploads <see cref="Pages"/> whose
/// <see cref="GlyphAtlasPage.Version"/> changed. Main thread only. Disposing releases the faces' bytes.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const int DefaultPageSize = 1024;

    /// <summary>The smallest page worth having; a glyph that does not fit one is an error, not a silent blank.</summary>
    public const int MinPageSize = 64;

    // Glyphs that draw nothing stay in the cache too, so a space costs one lookup.
    static readonly AtlasGlyph s_nothing = new(-1, Vector2.zero, Vector2.zero);

    readonly Dictionary<FontFace, FaceRasterizer> m_faces = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GlyphKey, AtlasGlyph> m_glyphs = [];
    readonly List<GlyphAtlasPage> m_pages = [];
    bool m_disposed;

    /// <param name="pageSize">The width and height of every page, in pixels.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="pageSize"/> is below <see cref="MinPageSize"/>.</exception>
    public GlyphAtlas(int pageSize = DefaultPageSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, MinPageSize);
        PageSize = pageSize;
        Pages = m_pages.AsReadOnly();
    }

    public int PageSize { get; }

    /// <summary>The pages so far, in the order they were opened; an index into it is <see cref="AtlasGlyph.Page"/>.</summary>
    public ReadOnlyCollection<GlyphAtlasPage> Pages { get; }

    /// <summary>
    /// The glyph that draws <paramref name="codePoint"/> in <paramref name="face"/> at <paramref name="pixelsPerEm"/>
    /// device pixels per em, as text vertices give them; rasterised and added to a page on first use, which changes
    /// that page's version. A code point the face does not map gets its missing-glyph box, as text layout draws it.
    /// False, and nothing to draw, when the glyph has no outline (a space).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The code point is not Unicode's, the size is below 1, or the
    /// glyph at that size is too big for a page.</exception>
    /// <exception cref="InvalidDataException">The face cannot be read; the message names it.</exception>
    /// <exception cref="ObjectDisposedException">The atlas was disposed.</exception>
    public bool TryGetGlyph(FontFace face, int codePoint, int pixelsPerEm, bool bold, out AtlasGlyph glyph)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        ArgumentNullException.ThrowIfNull(face);
        ArgumentOutOfRangeException.ThrowIfNegative(codePoint);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(codePoint, 0x10FFFF);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelsPerEm, 1);
        var key = new GlyphKey(face, codePoint, pixelsPerEm, bold);
        if (!m_glyphs.TryGetValue(key, out glyph))
        {
            glyph = Add(key);
            m_glyphs.Add(key, glyph);
        }
        return glyph.Page >= 0;
    }

    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        foreach (var face in m_faces.Values)
            face.Dispose();
        m_faces.Clear();
        m_glyphs.Clear();
    }

    AtlasGlyph Add(GlyphKey key)
    {
        var bitmap = Rasterizer(key.Face).Rasterize(key.CodePoint, key.PixelsPerEm, key.Bold, PageSize - 2 * ShelfPacker.Padding);
        if (bitmap is null)
            return s_nothing;
        var page = m_pages.Count - 1;
        int x, y;
        // Only the newest page is tried: older ones filled up, and a glyph small enough to squeeze in is rare.
        if (page < 0 || !m_pages[page].TryAdd(bitmap, out x, out y))
        {
            m_pages.Add(new GlyphAtlasPage(PageSize));
            page++;
            if (!m_pages[page].TryAdd(bitmap, out x, out y))
                throw new InvalidOperationException($"A {bitmap.Width} × {bitmap.Height} glyph did not fit an empty {PageSize} px page.");
        }
        var scale = 1f / PageSize;
        return new AtlasGlyph(page,
            new Vector2((x + bitmap.Left) * scale, (y + bitmap.Top) * scale),
            new Vector2((x + bitmap.Right) * scale, (y + bitmap.Bottom) * scale));
    }

    FaceRasterizer Rasterizer(FontFace face)
    {
        if (!m_faces.TryGetValue(face, out var rasterizer))
        {
            rasterizer = new FaceRasterizer(face);
            m_faces.Add(face, rasterizer);
        }
        return rasterizer;
    }
}
