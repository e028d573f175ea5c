/*
 * Maps Unicode code points to glyph indices straight from the face's bytes. Read ranks the
 * subtable records, and the first one in a supported format goes to ReadSegmented or ReadGrouped,
 * which check that its arrays fit and are sorted before they construct the map. GlyphIndex then
 * calls the lookup for that format and turns results beyond the glyph count into 0. The binary
 * searches rely on the order checked at load and do not test it again, so a change to either
 * lookup must stay matched to its reader.
 */
using System.Buffers.Binary;

namespace Ky.Engine.UI;

/// <summary>
/// A face's Unicode character map, read in place from one 'cmap' subtable of format 4 (the Basic
/// Multilingual Plane in segments) or 12 (every plane in groups). Lookups are binary searches.
/// </summary>
internal sealed class CharacterMap
{
    const int SegmentedHeader = 14;
    const int GroupedHeader = 16;
    /// <summary>
    /// Three big-endian 32-bit values: first code point, last code point, and the glyph of the
    /// first.
    /// </summary>
    const int GroupSize = 12;

    readonly ReadOnlyMemory<byte> m_data;
    /// <summary>
    /// Counts from the start of the face's bytes, not of the 'cmap' table, because the lookups
    /// index m_data directly.
    /// </summary>
    readonly int m_subtable;
    readonly int m_format;
    /// <summary>
    /// Segments in format 4, where at least one is required; groups in format 12, where zero is
    /// accepted and maps nothing.
    /// </summary>
    readonly int m_count;
    readonly int m_glyphCount;

    CharacterMap(ReadOnlyMemory<byte> data, int subtable, int format, int count, int glyphCount)
    {
        m_data = data;
        m_subtable = subtable;
        m_format = format;
        m_count = count;
        m_glyphCount = glyphCount;
    }

    /// <summary>
    /// Picks the subtable for Windows Unicode with every plane (3/10), then Windows Unicode BMP (3/1), then the
    /// Unicode platform (0/*, the widest encoding first), taking the first of them in format 4 or 12. The
    /// 'cmap' table lies at <paramref name="cmap"/> in the face's bytes, <paramref name="cmapLength"/> bytes
    /// long, and every subtable must lie inside it.
    /// </summary>
    /// <exception cref="InvalidDataException">The table is broken or has no such subtable; the message names the face.</exception>
    internal static CharacterMap Read(string faceName, ReadOnlyMemory<byte> data, int cmap, int cmapLength, int glyphCount)
    {
        var table = data.Span.Slice(cmap, cmapLength);
        if (table.Length < 4)
            throw Broken(faceName, $"is {table.Length} bytes long, too short for its header");
        var recordCount = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
        // Records of 8 bytes follow the 4-byte header. The count is 16-bit, so the product cannot
        // overflow an int.
        if (4 + recordCount * 8 > table.Length)
            throw Broken(faceName, $"lists {recordCount} subtables but is only {table.Length} bytes long");

        var candidates = new List<(int Rank, int Offset)>();
        for (var i = 0; i < recordCount; i++)
        {
            var record = table.Slice(4 + i * 8, 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            // A lower rank is better. For platform 0, encoding 4 gets 65533 and encoding 3 gets
            // 65534, so the higher encoding sorts first and both come after platform 3.
            int? rank = (platform, encoding) switch
            {
                (3, 10) => 0,
                (3, 1) => 1,
                // Higher Unicode-platform encodings cover more of Unicode.
                (0, _) => 2 + (0xFFFF - encoding),
                _ => null,
            };
            if (rank is null)
                continue;
            // Leaves room for the 2-byte format number read below. Comparing as unsigned before
            // the cast stops a huge offset from turning negative.
            if (offset > (uint)(table.Length - 2))
                throw Broken(faceName, $"places the subtable for platform {platform} encoding {encoding} at byte {offset}, past its end ({table.Length} bytes)");
            candidates.Add((rank.Value, (int)offset));
        }
        candidates.Sort((a, b) => a.Rank.CompareTo(b.Rank));
        // A candidate in another format is passed over for the next rank, but a broken one in
        // format 4 or 12 throws instead of falling back.
        foreach (var (_, offset) in candidates)
        {
            switch (BinaryPrimitives.ReadUInt16BigEndian(table[offset..]))
            {
                case 4:
                    return ReadSegmented(faceName, data, cmap, table, offset, glyphCount);
                case 12:
                    return ReadGrouped(faceName, data, cmap, table, offset, glyphCount);
            }
        }
        throw new InvalidDataException(
            $"The face '{faceName}' has no Unicode character map that text layout reads: its 'cmap' table needs a subtable "
            + "for platform 3 encoding 10 or 1, or platform 0, in format 4 or 12.");
    }

    /// <summary>The glyph that <paramref name="codePoint"/> maps to; 0 (the missing-glyph box) when it maps to none.</summary>
    internal int GlyphIndex(int codePoint)
    {
        var glyph = m_format == 4 ? SegmentedLookup(codePoint) : GroupedLookup(codePoint);
        // A glyph id past the glyph count would index nothing: the character is as good as unmapped.
        return glyph < m_glyphCount ? glyph : 0;
    }

    int SegmentedLookup(int codePoint)
    {
        if (codePoint is < 0 or > 0xFFFF)
            return 0;
        var table = m_data.Span[m_subtable..];
        var ends = SegmentedHeader;
        // The extra 2 bytes skip the padding between the end and start codes. With 3 segments,
        // ends begin at 14, starts at 22, deltas at 28 and range offsets at 34.
        var starts = ends + 2 * m_count + 2;
        var deltas = starts + 2 * m_count;
        var rangeOffsets = deltas + 2 * m_count;

        int low = 0, high = m_count - 1;
        // Finds the first segment whose end reaches the code point. With ends 007E, 00FF and FFFF,
        // U+0080 narrows 0-2 to 0-1, then to segment 1.
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (BinaryPrimitives.ReadUInt16BigEndian(table[(ends + 2 * middle)..]) < codePoint)
                low = middle + 1;
            else
                high = middle;
        }
        var segment = low;
        // The loop can stop on the last segment without having tested it, so a code point above
        // every end is caught here.
        if (BinaryPrimitives.ReadUInt16BigEndian(table[(ends + 2 * segment)..]) < codePoint)
            return 0;
        var start = BinaryPrimitives.ReadUInt16BigEndian(table[(starts + 2 * segment)..]);
        // The code point falls in the gap before this segment.
        if (codePoint < start)
            return 0;
        var delta = BinaryPrimitives.ReadInt16BigEndian(table[(deltas + 2 * segment)..]);
        var rangeOffsetAt = rangeOffsets + 2 * segment;
        var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[rangeOffsetAt..]);
        // The sum wraps at 16 bits: U+F020 with delta 0x1000 gives 0x10020, which becomes glyph
        // 0x20.
        if (rangeOffset == 0)
            return (codePoint + delta) & 0xFFFF;
        // The range offset counts from its own position, not from the subtable. An offset of 6
        // stored at byte 34 puts the glyph id for the segment's third code point at 34 + 6 + 4 =
        // 44.
        var glyph = BinaryPrimitives.ReadUInt16BigEndian(table[(rangeOffsetAt + rangeOffset + 2 * (codePoint - start))..]);
        // A stored 0 means unmapped, so the delta must not turn it into a real glyph.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    int GroupedLookup(int codePoint)
    {
        var groups = m_data.Span[(m_subtable + GroupedHeader)..];
        int low = 0, high = m_count - 1;
        while (low <= high)
        {
            var middle = (low + high) >> 1;
            var group = groups.Slice(middle * GroupSize, GroupSize);
            var first = BinaryPrimitives.ReadUInt32BigEndian(group);
            var last = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            if ((uint)codePoint < first)
                high = middle - 1;
            else if ((uint)codePoint > last)
                low = middle + 1;
            else
            {
                // Glyphs run in step with code points: a group from U+0041 starting at glyph 36
                // maps U+0043 to 38.
                var glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]) + ((uint)codePoint - first);
                // A larger value would turn negative in the cast and pass the glyph count test in
                // GlyphIndex.
                return glyph > int.MaxValue ? 0 : (int)glyph;
            }
        }
        return 0;
    }

    static CharacterMap ReadSegmented(string faceName, ReadOnlyMemory<byte> data, int cmap, ReadOnlySpan<byte> table, int offset, int glyphCount)
    {
        // The subtable's own 16-bit length overflows in large faces, so only the table's end bounds it.
        var subtable = table[offset..];
        if (subtable.Length < SegmentedHeader)
            throw Broken(faceName, $"has a format 4 subtable at byte {offset} cut short by the table's end");
        // The field holds twice the segment count, so 6 means three segments.
        var segmentCount = BinaryPrimitives.ReadUInt16BigEndian(subtable[6..]) / 2;
        // Must match the array layout that SegmentedLookup computes.
        var rangeOffsets = SegmentedHeader + 6 * segmentCount + 2;
        if (segmentCount == 0 || rangeOffsets + 2 * segmentCount > subtable.Length)
            throw Broken(faceName, $"has a format 4 subtable of {segmentCount} segments that does not fit in the table");

        var previousEnd = -1;
        for (var i = 0; i < segmentCount; i++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(subtable[(SegmentedHeader + 2 * i)..]);
            var start = BinaryPrimitives.ReadUInt16BigEndian(subtable[(SegmentedHeader + 2 * segmentCount + 2 + 2 * i)..]);
            // Strictly rising ends are what the binary search depends on.
            if (start > end || end <= previousEnd)
                throw Broken(faceName, $"has a format 4 subtable whose segment {i} ({start:X4}-{end:X4}) is out of order");
            previousEnd = end;
            var rangeOffsetAt = rangeOffsets + 2 * i;
            // A nonzero offset is checked at the segment's last code point, the farthest read a
            // lookup makes. For U+0020-007E with offset 6 at byte 34, that read ends at 34 + 6 +
            // 188 + 2 = 230.
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(subtable[rangeOffsetAt..]);
            // The closing U+FFFF segment is never looked up (U+FFFF is no character), whatever it points at.
            if (rangeOffset != 0 && start != 0xFFFF && rangeOffsetAt + rangeOffset + 2 * (end - start) + 2 > subtable.Length)
                throw Broken(faceName, $"has a format 4 subtable whose segment {start:X4}-{end:X4} reads glyph ids past the table's end");
        }
        return new CharacterMap(data, cmap + offset, 4, segmentCount, glyphCount);
    }

    static CharacterMap ReadGrouped(string faceName, ReadOnlyMemory<byte> data, int cmap, ReadOnlySpan<byte> table, int offset, int glyphCount)
    {
        var subtable = table[offset..];
        if (subtable.Length < GroupedHeader)
            throw Broken(faceName, $"has a format 12 subtable at byte {offset} cut short by the table's end");
        var groupCount = BinaryPrimitives.ReadUInt32BigEndian(subtable[12..]);
        // Dividing the space left, rather than multiplying the count, avoids overflow, and a count
        // that passes fits the int casts below.
        if (groupCount > (uint)((subtable.Length - GroupedHeader) / GroupSize))
            throw Broken(faceName, $"has a format 12 subtable of {groupCount} groups that does not fit in the table");

        // A long holds any 32-bit code exactly, and -1 lets the first group start at 0.
        var previousLast = -1L;
        for (var i = 0; i < (int)groupCount; i++)
        {
            var group = subtable.Slice(GroupedHeader + i * GroupSize, GroupSize);
            var first = BinaryPrimitives.ReadUInt32BigEndian(group);
            var last = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            // Rejects overlapping groups as well as unsorted ones, so at most one group holds a
            // code point.
            if (first > last || first <= previousLast)
                throw Broken(faceName, $"has a format 12 subtable whose group {i} ({first:X}-{last:X}) is out of order");
            previousLast = last;
        }
        return new CharacterMap(data, cmap + offset, 12, (int)groupCount, glyphCount);
    }

    /// <summary>
    /// The problem text continues the sentence after "table", so callers pass a phrase that starts
    /// with a verb.
    /// </summary>
    static InvalidDataException Broken(string faceName, string problem) =>
        new($"The face '{faceName}' is broken: its 'cmap' table {problem}.");
}
