using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using Ky.Engine.Assets;

namespace Ky.Engine.UI;

/// <summary>
/// What text layout needs from one TrueType face, read from its tables: design units per em, the line
/// metrics, advance widths, left side bearings, the Unicode character map and the glyph boxes. Lengths are
/// in font design units, y up from the baseline, x from the pen position. The face's bytes are read in place,
/// never copied. Immutable, so any thread may read it.
/// </summary>
internal sealed class FontMetrics
{
    const uint HeadMagic = 0x5F0F3CF5;
    const int GlyphHeaderLength = 10;

    // Faces are immutable, so their metrics live as long as they do and are read once.
    static readonly ConditionalWeakTable<FontFace, FontMetrics> s_faces = new();

    readonly ReadOnlyMemory<byte> m_data;
    readonly CharacterMap m_characterMap;
    readonly int m_hmtx;
    readonly int m_horizontalMetricCount;
    readonly int m_loca;
    readonly bool m_longOffsets;
    readonly int m_glyf;

    /// <summary>Reads the face's tables.</summary>
    /// <exception cref="InvalidDataException">A table is missing or broken; the message names the face and the table.</exception>
    internal FontMetrics(string faceName, ReadOnlyMemory<byte> data)
    {
        FaceName = faceName;
        m_data = data;
        var tables = ReadTableDirectory(data.Span);

        var head = Table(tables, "head", 54).Span;
        var magic = BinaryPrimitives.ReadUInt32BigEndian(head[12..]);
        if (magic != HeadMagic)
            throw Broken("head", $"has the magic number {magic:X8} instead of {HeadMagic:X8}");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        if (UnitsPerEm is < 16 or > 16384)
            throw Broken("head", $"gives {UnitsPerEm} design units per em, outside 16 to 16384");
        var locaFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        if (locaFormat is not (0 or 1))
            throw Broken("head", $"gives the glyph offset format {locaFormat}, neither 0 (short) nor 1 (long)");
        m_longOffsets = locaFormat == 1;

        GlyphCount = BinaryPrimitives.ReadUInt16BigEndian(Table(tables, "maxp", 6).Span[4..]);
        if (GlyphCount == 0)
            throw Broken("maxp", "counts no glyph, not even the missing-glyph box");

        var hhea = Table(tables, "hhea", 36).Span;
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        Descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        LineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        m_horizontalMetricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (m_horizontalMetricCount is 0 || m_horizontalMetricCount > GlyphCount)
            throw Broken("hhea", $"counts {m_horizontalMetricCount} advance widths for {GlyphCount} glyphs; 1 to {GlyphCount} are allowed");

        var hmtxLength = 4 * m_horizontalMetricCount + 2 * (GlyphCount - m_horizontalMetricCount);
        m_hmtx = Locate(tables, "hmtx", hmtxLength).Offset;

        (LineAscender, LineDescender) = (Ascender, Descender);
        if (tables.ContainsKey("OS/2"))
        {
            // The typographic pair sits at byte 68; the shortest, oldest version of the table ends before it.
            var os2 = Table(tables, "OS/2", 68).Span;
            if (os2.Length >= 72)
            {
                TypoAscender = BinaryPrimitives.ReadInt16BigEndian(os2[68..]);
                TypoDescender = BinaryPrimitives.ReadInt16BigEndian(os2[70..]);
                if (TypoAscender - TypoDescender > Ascender - Descender)
                    (LineAscender, LineDescender) = (TypoAscender.Value, TypoDescender.Value);
            }
        }

        var glyf = Locate(tables, "glyf", 0);
        m_glyf = glyf.Offset;
        var loca = Locate(tables, "loca", (GlyphCount + 1) * (m_longOffsets ? 4 : 2));
        m_loca = loca.Offset;
        CheckGlyphOffsets(data.Span.Slice(loca.Offset, loca.Length), glyf.Length);

        var cmap = Locate(tables, "cmap", 4);
        m_characterMap = CharacterMap.Read(faceName, data, cmap.Offset, cmap.Length, GlyphCount);
    }

    /// <summary>The metrics of <paramref name="face"/>, read on first use and kept as long as the face lives.</summary>
    /// <exception cref="InvalidDataException">The face is broken; the message names it and the table. Asking again reads it again.</exception>
    internal static FontMetrics Of(FontFace face) => s_faces.GetValue(face, static f => new FontMetrics(f.name, f.Data));

    internal string FaceName { get; }

    /// <summary>Design units per em: a glyph at <c>size</c> pixels scales its units by <c>size / UnitsPerEm</c>.</summary>
    internal int UnitsPerEm { get; }

    internal int GlyphCount { get; }

    /// <summary>The horizontal header's ascender, above the baseline (positive).</summary>
    internal int Ascender { get; }

    /// <summary>The horizontal header's descender, below the baseline (negative).</summary>
    internal int Descender { get; }

    /// <summary>The horizontal header's extra gap between lines.</summary>
    internal int LineGap { get; }

    /// <summary>The OS/2 table's typographic ascender; null when the face has no OS/2 table or one too old to hold it.</summary>
    internal int? TypoAscender { get; }

    /// <summary>The OS/2 table's typographic descender (negative); null like <see cref="TypoAscender"/>.</summary>
    internal int? TypoDescender { get; }

    /// <summary>The ascender of the line box: the horizontal header's, unless the typographic pair spans more.</summary>
    internal int LineAscender { get; }

    /// <summary>The descender of the line box (negative), from the same pair as <see cref="LineAscender"/>.</summary>
    internal int LineDescender { get; }

    /// <summary>The glyph for a Unicode code point; 0, the missing-glyph box, when the face does not map it.</summary>
    internal int GlyphIndex(int codePoint) => m_characterMap.GlyphIndex(codePoint);

    /// <exception cref="ArgumentOutOfRangeException">The glyph is not in 0 .. GlyphCount - 1.</exception>
    internal int AdvanceWidth(int glyph)
    {
        CheckGlyph(glyph);
        // Glyphs past the last full metric share its advance (the tail of a monospaced run).
        var metric = Math.Min(glyph, m_horizontalMetricCount - 1);
        return BinaryPrimitives.ReadUInt16BigEndian(m_data.Span[(m_hmtx + 4 * metric)..]);
    }

    /// <exception cref="ArgumentOutOfRangeException">The glyph is not in 0 .. GlyphCount - 1.</exception>
    internal int LeftSideBearing(int glyph)
    {
        CheckGlyph(glyph);
        var at = glyph < m_horizontalMetricCount
            ? m_hmtx + 4 * glyph + 2
            : m_hmtx + 4 * m_horizontalMetricCount + 2 * (glyph - m_horizontalMetricCount);
        return BinaryPrimitives.ReadInt16BigEndian(m_data.Span[at..]);
    }

    /// <summary>The glyph's outline box; false for an empty glyph (a space), which has none.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The glyph is not in 0 .. GlyphCount - 1.</exception>
    internal bool TryGetGlyphBox(int glyph, out GlyphBox box)
    {
        CheckGlyph(glyph);
        var (start, end) = GlyphRange(m_data.Span, glyph);
        if (start == end)
        {
            box = default;
            return false;
        }
        var header = m_data.Span[(m_glyf + start + 2)..];
        box = new GlyphBox(
            BinaryPrimitives.ReadInt16BigEndian(header),
            BinaryPrimitives.ReadInt16BigEndian(header[2..]),
            BinaryPrimitives.ReadInt16BigEndian(header[4..]),
            BinaryPrimitives.ReadInt16BigEndian(header[6..]));
        return true;
    }

    (int Start, int End) GlyphRange(ReadOnlySpan<byte> data, int glyph)
    {
        var loca = data[m_loca..];
        return m_longOffsets
            ? ((int)BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * glyph)..]), (int)BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * glyph + 4)..]))
            : (2 * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * glyph)..]), 2 * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * glyph + 2)..]));
    }

    void CheckGlyphOffsets(ReadOnlySpan<byte> loca, int glyfLength)
    {
        long previous = 0;
        for (var glyph = 0; glyph <= GlyphCount; glyph++)
        {
            long offset = m_longOffsets
                ? BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * glyph)..])
                : 2 * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * glyph)..]);
            if (offset < previous)
                throw Broken("loca", $"places glyph {glyph} at byte {offset}, before the end of glyph {glyph - 1} (byte {previous})");
            if (offset > glyfLength)
                throw Broken("loca", $"places glyph {glyph} at byte {offset}, past the end of the 'glyf' table ({glyfLength} bytes)");
            if (glyph > 0 && offset != previous && offset - previous < GlyphHeaderLength)
                throw Broken("glyf", $"holds glyph {glyph - 1} in {offset - previous} bytes, fewer than its {GlyphHeaderLength}-byte header");
            previous = offset;
        }
    }

    void CheckGlyph(int glyph)
    {
        if ((uint)glyph >= (uint)GlyphCount)
            throw new ArgumentOutOfRangeException(nameof(glyph), glyph, $"The face '{FaceName}' has glyphs 0 to {GlyphCount - 1}.");
    }

    Dictionary<string, (int Offset, int Length)> ReadTableDirectory(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
            throw new InvalidDataException($"The face '{FaceName}' is broken: it is {data.Length} bytes long, too short for its table directory.");
        var count = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (12 + 16 * count > data.Length)
            throw new InvalidDataException(
                $"The face '{FaceName}' is broken: it is {data.Length} bytes long, too short for the directory of its {count} tables; the file may be cut short.");
        var tables = new Dictionary<string, (int, int)>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            var tag = Encoding.Latin1.GetString(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + (ulong)length > (ulong)data.Length)
                throw Broken(tag, $"runs from byte {offset} to byte {offset + (ulong)length}, past the end of the face ({data.Length} bytes); the file may be cut short");
            tables[tag] = ((int)offset, (int)length);
        }
        return tables;
    }

    ReadOnlyMemory<byte> Table(Dictionary<string, (int Offset, int Length)> tables, string tag, int minimumLength)
    {
        var (offset, length) = Locate(tables, tag, minimumLength);
        return m_data.Slice(offset, length);
    }

    (int Offset, int Length) Locate(Dictionary<string, (int Offset, int Length)> tables, string tag, int minimumLength)
    {
        if (!tables.TryGetValue(tag, out var table))
            throw new InvalidDataException($"The face '{FaceName}' has no '{tag}' table, which text layout needs.");
        if (table.Length < minimumLength)
            throw Broken(tag, $"is {table.Length} bytes long, shorter than the {minimumLength} bytes it needs");
        return table;
    }

    InvalidDataException Broken(string tag, string problem) => new($"The face '{FaceName}' is broken: its '{tag}' table {problem}.");
}
