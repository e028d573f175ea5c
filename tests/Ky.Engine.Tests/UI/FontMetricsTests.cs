/*
 * Checks the reader of TrueType faces against two real fonts, one Latin and one CJK. Expected
 * values are partly literals and partly read from the font's bytes at their place in the table, so
 * the reader is compared with the file itself. Damaged or unusual faces are made by editing the
 * Latin bytes and are passed to the constructor under a name of their own, while FontMetrics.Of
 * serves the unchanged fonts.
 */
using Ky.Engine.UI;
using static Ky.Engine.Tests.UI.TestFonts;

namespace Ky.Engine.Tests.UI;

public sealed class FontMetricsTests
{
    [Fact]
    public void TheHeadersOfTheLatinFaceAreRead()
    {
        var metrics = FontMetrics.Of(Latin);
        var hhea = Table(LatinBytes, "hhea").Offset;
        var os2 = Table(LatinBytes, "OS/2").Offset;

        Assert.Equal("DejaVuSans.ttf", metrics.FaceName);
        Assert.Equal(2048, metrics.UnitsPerEm);
        Assert.Equal(UInt16(LatinBytes, Table(LatinBytes, "maxp").Offset + 4), metrics.GlyphCount);
        Assert.Equal((1901, -483, 0), (metrics.Ascender, metrics.Descender, metrics.LineGap));
        Assert.Equal((Int16(LatinBytes, hhea + 4), Int16(LatinBytes, hhea + 6)), (metrics.Ascender, metrics.Descender));
        Assert.Equal((1556, -492), (metrics.TypoAscender, metrics.TypoDescender));
        Assert.Equal((Int16(LatinBytes, os2 + 68), Int16(LatinBytes, os2 + 70)), (metrics.TypoAscender!.Value, metrics.TypoDescender!.Value));
        // 1901 + 483 spans more than 1556 + 492, so the line box keeps the horizontal header's pair.
        Assert.Equal((1901, -483), (metrics.LineAscender, metrics.LineDescender));
    }

    /// <summary>
    /// The typographic pair spans 2000 + 600 = 2600 units against 1901 + 483 = 2384, so it sets the
    /// line box. Ascender and Descender still report the horizontal header's pair.
    /// </summary>
    [Fact]
    public void TypographicMetricsThatSpanMoreMakeTheLineBox()
    {
        var bytes = Changed(LatinBytes, face =>
        {
            var os2 = Table(face, "OS/2").Offset;
            WriteInt16(face, os2 + 68, 2000);
            WriteInt16(face, os2 + 70, -600);
        });

        var metrics = new FontMetrics("Tall.ttf", bytes);

        Assert.Equal((2000, -600), (metrics.LineAscender, metrics.LineDescender));
        Assert.Equal((1901, -483), (metrics.Ascender, metrics.Descender));
    }

    /// <summary>
    /// Glyph 0 stands for a code point the face does not cover; it is a normal result and not an
    /// error. Any face name other than the Latin one selects the CJK font, so a misspelt name would
    /// test the wrong face.
    /// </summary>
    [Theory]
    [InlineData("DejaVuSans.ttf", 'A', 36)]
    [InlineData("DejaVuSans.ttf", 'V', 57)]
    [InlineData("DejaVuSans.ttf", ' ', 3)]
    [InlineData("DejaVuSans.ttf", 0x1EBF, 2493)] // ế, precomposed
    [InlineData("DejaVuSans.ttf", 0x0301, 690)] // combining acute accent
    [InlineData("DejaVuSans.ttf", 0x1F600, 5857)] // past the Basic Multilingual Plane
    [InlineData("DejaVuSans.ttf", 0x4E2D, 0)] // 中: not in this face
    [InlineData("DroidSansFallbackFull.ttf", 0x4E2D, 7109)]
    [InlineData("DroidSansFallbackFull.ttf", 0x3002, 82)] // 。
    [InlineData("DroidSansFallbackFull.ttf", 'A', 0)]
    [InlineData("DroidSansFallbackFull.ttf", 0x10FFFF, 0)]
    public void CodePointsMapToTheirGlyphs(string face, int codePoint, int glyph) =>
        Assert.Equal(glyph, FontMetrics.Of(face == Latin.name ? Latin : Cjk).GlyphIndex(codePoint));

    [Fact]
    public void TheSegmentedMapAgreesWithTheGroupedOneOnTheWholeBasicPlane()
    {
        // Hide the tables of every plane (3/10 and 0/4) under an unknown platform, leaving the 3/1 and 0/3 segments.
        var segmentedOnly = Changed(LatinBytes, face =>
        {
            var cmap = Table(face, "cmap").Offset;
            for (var i = 0; i < UInt16(face, cmap + 2); i++)
            {
                // The table starts with 4 bytes, the last two of which count the records. Each
                // record takes 8 bytes: platform, encoding and a 4-byte offset.
                var record = cmap + 4 + 8 * i;
                if (UInt16(face, record + 2) is 10 or 4)
                    WriteUInt16(face, record, 9);
            }
        });
        var grouped = FontMetrics.Of(Latin);

        var segmented = new FontMetrics("Segmented.ttf", segmentedOnly);

        var mapped = 0;
        for (var codePoint = 0; codePoint <= 0xFFFF; codePoint++)
        {
            Assert.Equal(grouped.GlyphIndex(codePoint), segmented.GlyphIndex(codePoint));
            mapped += segmented.GlyphIndex(codePoint) != 0 ? 1 : 0;
        }
        // Two maps that return 0 for everything would agree as well, so the comparison counts only
        // if enough code points have a glyph.
        Assert.True(mapped > 3000, $"only {mapped} code points mapped");
        // The grouped map gives 5857 here. A segmented map holds 16-bit codes and cannot reach
        // past 0xFFFF.
        Assert.Equal(0, segmented.GlyphIndex(0x1F600));
    }

    [Fact]
    public void AdvancesAndBearingsComeFromTheHorizontalMetrics()
    {
        var metrics = FontMetrics.Of(Latin);
        var hmtx = Table(LatinBytes, "hmtx").Offset;
        // The number of full records in 'hmtx', each an advance and a bearing of 2 bytes. The
        // glyphs after them have only a bearing and share the last advance.
        var full = UInt16(LatinBytes, Table(LatinBytes, "hhea").Offset + 34);
        Assert.True(full < metrics.GlyphCount, "the face has glyphs that share the last advance");

        Assert.Equal(UInt16(LatinBytes, hmtx + 4 * 36), metrics.AdvanceWidth(36));
        Assert.Equal(1401, metrics.AdvanceWidth(36));
        Assert.Equal(16, metrics.LeftSideBearing(36));
        var last = metrics.GlyphCount - 1;
        Assert.Equal(UInt16(LatinBytes, hmtx + 4 * (full - 1)), metrics.AdvanceWidth(last));
        // Skips the full records at 4 bytes each, then the bare bearings at 2 bytes each up to the
        // last glyph.
        Assert.Equal(Int16(LatinBytes, hmtx + 4 * full + 2 * (last - full)), metrics.LeftSideBearing(last));
        // Glyph indices run from 0 to GlyphCount - 1; both ends are checked.
        Assert.Throws<ArgumentOutOfRangeException>(() => metrics.AdvanceWidth(metrics.GlyphCount));
        Assert.Throws<ArgumentOutOfRangeException>(() => metrics.LeftSideBearing(-1));
    }

    [Fact]
    public void GlyphBoxesComeFromTheOutlinesAndEmptyGlyphsHaveNone()
    {
        var latin = FontMetrics.Of(Latin);
        var cjk = FontMetrics.Of(Cjk);

        Assert.True(latin.TryGetGlyphBox(36, out var a));
        // The box is left, bottom, right, top in font units. Its left edge, 16, equals the glyph's
        // left side bearing.
        Assert.Equal(new GlyphBox(16, 0, 1384, 1493), a);
        Assert.True(latin.TryGetGlyphBox(0, out var missing));
        Assert.Equal(new GlyphBox(102, -362, 1126, 1444), missing);
        // A space has an advance but no outline, so there is no box. Glyph 0 above does have one,
        // as it is drawn for missing characters.
        Assert.False(latin.TryGetGlyphBox(latin.GlyphIndex(' '), out _));
        Assert.True(cjk.TryGetGlyphBox(cjk.GlyphIndex(0x4E2D), out var zhong));
        Assert.Equal(new GlyphBox(28, -25, 229, 208), zhong);
        // This face divides the em into 256 units and not 2048, so its boxes cannot be compared
        // with the Latin ones without scaling.
        Assert.Equal(256, cjk.UnitsPerEm);
    }

    [Fact]
    public void OneFaceIsReadOnce()
    {
        Assert.Same(FontMetrics.Of(Latin), FontMetrics.Of(Latin));
        Assert.NotSame(FontMetrics.Of(Latin), FontMetrics.Of(Cjk));
    }

    /// <summary>
    /// Each row holds a description, a function that makes the bytes when the test runs, and a
    /// piece of the expected message. The damage is minimal, so the named check is the one that
    /// fails. For example, 20 tables need a directory of 12 + 20 * 16 = 332 bytes, and 100 are too
    /// few. Half the file keeps the directory but cuts off 'glyf'. Setting the top byte of glyph
    /// 40's offset to 0xFF places it far beyond its successor.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> BrokenFaces => new()
    {
        { "cut to its directory", () => LatinBytes[..100], "too short for the directory of its 20 tables" },
        { "cut in half", () => LatinBytes[..(LatinBytes.Length / 2)], "'glyf' table runs from byte" },
        { "without a character map", () => Changed(LatinBytes, face => face[DirectoryRecord(face, "cmap")] = (byte)'x'), "has no 'cmap' table" },
        { "with a wrong magic number", () => Changed(LatinBytes, face => face[Table(face, "head").Offset + 12] = 0), "'head' table has the magic number" },
        { "with no advance widths", () => Changed(LatinBytes, face => WriteUInt16(face, Table(face, "hhea").Offset + 34, 0)), "'hhea' table counts 0 advance widths" },
        { "with glyph offsets out of order", () => Changed(LatinBytes, face => face[Table(face, "loca").Offset + 4 * 40] = 0xFF), "'loca' table places glyph" },
        {
            "without a Unicode map",
            () => Changed(LatinBytes, face =>
            {
                // Gives all records a platform the reader does not know. The table itself is still
                // found, so this fails later than a missing 'cmap'.
                var cmap = Table(face, "cmap").Offset;
                for (var i = 0; i < UInt16(face, cmap + 2); i++)
                    WriteUInt16(face, cmap + 4 + 8 * i, 9);
            }),
            "no Unicode character map"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFaces))]
    public void ABrokenFaceIsRefusedNamingTheFaceAndTheTable(string broken, Func<byte[]> bytes, string cause)
    {
        // The description becomes part of the face name, so the message can be checked for the
        // name of this very face.
        var name = $"Latin {broken}.ttf";

        var error = Assert.Throws<InvalidDataException>(() => new FontMetrics(name, bytes()));

        Assert.Contains($"'{name}'", error.Message);
        Assert.Contains(cause, error.Message);
    }
}
