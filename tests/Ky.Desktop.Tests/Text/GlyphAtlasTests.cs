/*
 * Checks GlyphAtlas, which draws glyphs into pages of pixels and reports where each one lies as
 * texture coordinates. Most tests ask for a glyph with TryGetGlyph, turn its coordinates into
 * whole pixels with GlyphImage.Pixels, and read the page's alpha back to compare ink with box.
 * Others compare the box with the quad TextGenerator lays out for the same glyph, since the two
 * must be equally big for text to be drawn unscaled. The rest follow the page versions, the
 * opening of a second page and the refusal of bad arguments.
 */
using System.Globalization;
using System.Text;
using Ky.Desktop.Text;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.UI;
using static Ky.Desktop.Tests.Text.GlyphImage;

namespace Ky.Desktop.Tests.Text;

public sealed class GlyphAtlasTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and theory case, so each starts with
    /// an empty atlas; the checks that Pages is empty rely on it.
    /// </summary>
    readonly GlyphAtlas m_atlas = new();

    public void Dispose() => m_atlas.Dispose();

    /// <summary>
    /// Attributes can hold only constants, so the theories name a face by string. Any name other
    /// than "Latin" gives the CJK face.
    /// </summary>
    static FontFace Face(string name) => name == "Latin" ? TestFonts.Latin : TestFonts.Cjk;

    /// <summary>
    /// Goes by runes, so a combining mark such as U+0302 is looked up as a glyph of its own. White
    /// space is left out because TryGetGlyph returns false for glyphs with no outline.
    /// </summary>
    static IEnumerable<int> CodePoints(string text) =>
        text.EnumerateRunes().Where(rune => !Rune.IsWhiteSpace(rune)).Select(rune => rune.Value);

    [Theory]
    [InlineData("Latin", "Start Game")]
    [InlineData("Cjk", "开始游戏")]
    [InlineData("Cjk", "開始遊戲")]
    [InlineData("Latin", "Tiếng Việt")]
    [InlineData("Latin", "Tie\u0302\u0301ng Vie\u0323\u0302t")]
    public void EveryGlyphOfTheStartUpTextsIsDrawnInsideItsBox(string face, string text)
    {
        foreach (var codePoint in CodePoints(text))
        {
            Assert.True(m_atlas.TryGetGlyph(Face(face), codePoint, 24, bold: false, out var glyph), $"U+{codePoint:X4}");
            var page = m_atlas.Pages[glyph.Page];
            var (left, top, right, bottom) = Pixels(m_atlas, glyph);
            // The search reaches one pixel beyond the box on each side, so ink that spills over is
            // found. Neighbouring glyphs cannot disturb it as long as the atlas keeps a clear
            // pixel between boxes.
            var inked = Inked(page, left - 1, top - 1, right + 1, bottom + 1);

            Assert.True(inked is not null, $"U+{codePoint:X4} has no coverage");
            var (inkLeft, inkTop, inkRight, inkBottom) = inked.Value;
            Assert.True(inkLeft >= left && inkTop >= top && inkRight <= right && inkBottom <= bottom,
                $"U+{codePoint:X4} is inked at {inked} outside its box {(left, top, right, bottom)}");
        }
    }

    [Theory]
    [InlineData("Latin", 'H', 37)]
    [InlineData("Latin", 'E', 24)]
    [InlineData("Latin", 'l', 61)]
    [InlineData("Cjk", '口', 45)]
    [InlineData("Cjk", '工', 30)]
    public void TheBoxEdgesLieOnTheOutlineToTheSubpixel(string face, char letter, int size)
    {
        Assert.True(m_atlas.TryGetGlyph(Face(face), letter, size, bold: false, out var glyph));
        var page = m_atlas.Pages[glyph.Page];
        var (left, top, right, bottom) = Pixels(m_atlas, glyph);

        // These glyphs have straight strokes along their boxes' edges, so every edge of the box is inked...
        Assert.Equal((left, top, right, bottom), Inked(page, left - 1, top - 1, right + 1, bottom + 1));
        // ... and the strokes along them, starting a fraction into the first column or row, cover only the rest of it.
        var pageSize = m_atlas.PageSize;
        // With a left edge at 10.25, pixel column 10 is covered by 0.75, which is 1 minus the
        // fraction. With a right edge at 20.4, column 20 is covered by 0.4, the fraction itself.
        // Max picks a pixel the stroke crosses fully in the other direction, as a stroke need not
        // run along the whole edge.
        AssertCoverage(1f - Fraction(glyph.UvTopLeft.x, pageSize), Column(page, left, top, bottom).Max());
        AssertCoverage(1f - Fraction(glyph.UvTopLeft.y, pageSize), Row(page, top, left, right).Max());
        AssertCoverage(Fraction(glyph.UvBottomRight.x, pageSize), Column(page, right - 1, top, bottom).Max());
        AssertCoverage(Fraction(glyph.UvBottomRight.y, pageSize), Row(page, bottom - 1, left, right).Max());
    }

    static IEnumerable<float> Column(GlyphAtlasPage page, int x, int top, int bottom) =>
        Enumerable.Range(top, bottom - top).Select(y => Alpha(page, x, y) / 255f);

    static IEnumerable<float> Row(GlyphAtlasPage page, int y, int left, int right) =>
        Enumerable.Range(left, right - left).Select(x => Alpha(page, x, y) / 255f);

    /// <summary>A box edge that ends on a pixel boundary covers all of its last pixel.</summary>
    static void AssertCoverage(float fraction, float coverage) =>
        Assert.InRange(coverage, (fraction == 0f ? 1f : fraction) - 0.02f, (fraction == 0f ? 1f : fraction) + 0.02f);

    [Theory]
    [InlineData('H', 24)]
    [InlineData('A', 24)]
    [InlineData('g', 40)]
    [InlineData('中', 32)]
    [InlineData('ế', 32)]
    public void TheBoxIsAsBigAsTheQuadTheTextGeneratorGivesTheGlyph(char letter, int size)
    {
        var generator = new TextGenerator();
        Assert.True(generator.Populate(letter.ToString(), new TextGenerationSettings
        {
            font = TestFonts.Game(),
            fontSize = size,
            generationExtents = new Vector2(500f, 500f),
        }));
        var quad = generator.verts;
        // The generator stores the index of the face it chose in uv1.y, so the atlas is asked for
        // the glyph of that same face, be it the first or the fallback.
        var face = TestFonts.Game().faces[(int)quad[0].uv1.y];

        Assert.True(m_atlas.TryGetGlyph(face, letter, size, bold: false, out var glyph));

        // Corners run from top left to top right, bottom right and bottom left. Text has y upwards
        // while the atlas counts rows downwards, so the height is corner 0 minus corner 3 here but
        // bottom minus top in the coordinates.
        Close(quad[1].position.x - quad[0].position.x, (glyph.UvBottomRight.x - glyph.UvTopLeft.x) * m_atlas.PageSize);
        Close(quad[0].position.y - quad[3].position.y, (glyph.UvBottomRight.y - glyph.UvTopLeft.y) * m_atlas.PageSize);
    }

    [Theory]
    [InlineData('H', 32)]
    [InlineData('字', 48)]
    [InlineData('o', 7)]
    public void BoldIsWiderByTheBoldWideningAndKeepsItsLeftEdge(char letter, int size)
    {
        var face = letter < 128 ? TestFonts.Latin : TestFonts.Cjk;
        Assert.True(m_atlas.TryGetGlyph(face, letter, size, bold: false, out var plain));
        Assert.True(m_atlas.TryGetGlyph(face, letter, size, bold: true, out var bold));
        // Taken from the text generator rather than written as a number, so the test fails if
        // layout and atlas widen bold text by different amounts.
        var widening = TextGenerator.GetBoldWidening(size);
        var (plainBox, boldBox) = (Pixels(m_atlas, plain), Pixels(m_atlas, bold));

        Close((plain.UvBottomRight.x - plain.UvTopLeft.x) * m_atlas.PageSize + widening, (bold.UvBottomRight.x - bold.UvTopLeft.x) * m_atlas.PageSize);
        Close(plain.UvBottomRight.y - plain.UvTopLeft.y, bold.UvBottomRight.y - bold.UvTopLeft.y);
        // The left edges must fall at the same fraction of a pixel. Only then do both images touch
        // whole columns alike, and the inked widths below can differ by exactly the widening.
        Close(Fraction(plain.UvTopLeft.x, m_atlas.PageSize), Fraction(bold.UvTopLeft.x, m_atlas.PageSize));
        var plainInk = Inked(m_atlas.Pages[plain.Page], plainBox.Left, plainBox.Top, plainBox.Right, plainBox.Bottom)!.Value;
        var boldInk = Inked(m_atlas.Pages[bold.Page], boldBox.Left, boldBox.Top, boldBox.Right, boldBox.Bottom)!.Value;
        Assert.Equal(plainInk.Right - plainInk.Left + widening, boldInk.Right - boldInk.Left);
        // A widening of zero is allowed to leave the bold image with no more coverage than the
        // plain one.
        Assert.True(Coverage(m_atlas.Pages[bold.Page], boldBox) > Coverage(m_atlas.Pages[plain.Page], plainBox) || widening == 0);
    }

    [Theory]
    [InlineData("Latin", ' ')]
    [InlineData("Cjk", ' ')]
    [InlineData("Cjk", '\u3000')]
    public void AGlyphWithoutAnOutlineHasNothingToDraw(string face, char blank)
    {
        Assert.False(m_atlas.TryGetGlyph(Face(face), blank, 24, bold: false, out var glyph));
        Assert.False(m_atlas.TryGetGlyph(Face(face), blank, 24, bold: true, out _));

        // A blank glyph is marked by page -1, so a caller must look at the result before indexing
        // Pages. It must not open a page either.
        Assert.Equal(-1, glyph.Page);
        Assert.Empty(m_atlas.Pages);
    }

    [Fact]
    public void ACodePointTheFaceDoesNotMapIsItsMissingGlyphBoxAsTextLayoutPlacesIt()
    {
        Assert.True(m_atlas.TryGetGlyph(TestFonts.Latin, 0x0378, 32, bold: false, out var missing));

        // DejaVu's missing glyph: the box (102, -362) to (1126, 1444) of 2048 units per em.
        Close((1126 - 102) * 32f / 2048f, (missing.UvBottomRight.x - missing.UvTopLeft.x) * m_atlas.PageSize);
        // The height is 1806 units, which at 32 px is 28.21875 px; the width above is 1024 units,
        // or 16 px. The bottom is at -362, hence the plus.
        Close((1444 + 362) * 32f / 2048f, (missing.UvBottomRight.y - missing.UvTopLeft.y) * m_atlas.PageSize);
        var box = Pixels(m_atlas, missing);
        Assert.NotNull(Inked(m_atlas.Pages[missing.Page], box.Left, box.Top, box.Right, box.Bottom));
    }

    [Fact]
    public void TheSameKeyGivesTheSamePlaceAndAddsNothing()
    {
        Assert.True(m_atlas.TryGetGlyph(TestFonts.Cjk, '游', 24, bold: false, out var first));
        var version = m_atlas.Pages[0].Version;

        Assert.True(m_atlas.TryGetGlyph(TestFonts.Cjk, '游', 24, bold: false, out var again));

        Assert.Equal(first, again);
        Assert.Equal(version, m_atlas.Pages[0].Version);
        // Any other part of the key is another image.
        Assert.True(m_atlas.TryGetGlyph(TestFonts.Cjk, '游', 25, bold: false, out var bigger));
        Assert.True(m_atlas.TryGetGlyph(TestFonts.Cjk, '游', 24, bold: true, out var bold));
        Assert.True(m_atlas.TryGetGlyph(TestFonts.Cjk, '戏', 24, bold: false, out var other));
        // Dropping those equal to the first and then counting distinct ones proves that size,
        // weight and code point each lead to a separate place.
        Assert.Equal(3, new[] { bigger, bold, other }.Where(g => g != first).Distinct().Count());
        // The version goes up by one for each glyph added, and all three fit on the first page.
        Assert.Equal(version + 3, m_atlas.Pages[0].Version);
    }

    [Fact]
    public void VersionsChangeOnlyWhenAGlyphIsAdded()
    {
        Assert.True(m_atlas.TryGetGlyph(TestFonts.Latin, 'a', 20, bold: false, out _));
        var afterFirst = m_atlas.Pages[0].Version;
        Assert.NotEqual(0, afterFirst);

        Assert.True(m_atlas.TryGetGlyph(TestFonts.Latin, 'a', 20, bold: false, out _));
        // A blank glyph leaves the version alone just as a repeated one does, so a copy of the
        // page made at that version stays valid.
        Assert.False(m_atlas.TryGetGlyph(TestFonts.Latin, ' ', 20, bold: false, out _));
        Assert.Equal(afterFirst, m_atlas.Pages[0].Version);

        Assert.True(m_atlas.TryGetGlyph(TestFonts.Latin, 'b', 20, bold: false, out _));
        Assert.NotEqual(afterFirst, m_atlas.Pages[0].Version);
    }

    [Fact]
    public void AFullPageStaysAsItIsAndTheNextGlyphOpensASecondPage()
    {
        // About 150 px each, some 36 of these fill a 1024 px page.
        var placed = new List<(int CodePoint, AtlasGlyph Glyph)>();
        // Runs until some glyph no longer fits and a second page appears, so the last one placed
        // is the first on page 1. The limit of 100 makes the test fail instead of running on if no
        // second page is opened.
        for (var codePoint = 0x4E00; m_atlas.Pages.Count < 2; codePoint++)
        {
            if (m_atlas.TryGetGlyph(TestFonts.Cjk, codePoint, 160, bold: false, out var glyph))
                placed.Add((codePoint, glyph));
            Assert.True(placed.Count < 100, "the first page never filled");
        }
        var firstPage = m_atlas.Pages[0];
        var firstVersion = firstPage.Version;
        // A snapshot is needed, because comparing the page's pixels with themselves later would
        // prove nothing.
        var before = firstPage.Pixels.ToArray();

        // Goes on from the next code point until five glyphs lie on the second page. None of them
        // may go back to the first page, even one small enough to fit there, or the version check
        // below fails.
        for (var codePoint = placed[^1].CodePoint + 1; placed.Count(p => p.Glyph.Page == 1) < 5; codePoint++)
        {
            if (m_atlas.TryGetGlyph(TestFonts.Cjk, codePoint, 160, bold: false, out var glyph))
                placed.Add((codePoint, glyph));
        }

        Assert.Equal(2, m_atlas.Pages.Count);
        Assert.True(placed.Count(p => p.Glyph.Page == 0) > 20);
        Assert.Equal(firstVersion, firstPage.Version);
        Assert.True(before.AsSpan().SequenceEqual(firstPage.Pixels));
        // Opening another page must not move or forget earlier glyphs: each one asked for again
        // gives the same page and coordinates.
        Assert.All(placed, p => Assert.True(m_atlas.TryGetGlyph(TestFonts.Cjk, p.CodePoint, 160, false, out var again) && again == p.Glyph));
        AssertApartByPadding(placed.Select(p => p.Glyph));
    }

    [Fact]
    public void PagesAreWhiteWithTheCoverageInAlpha()
    {
        Assert.True(m_atlas.TryGetGlyph(TestFonts.Latin, 'W', 40, bold: true, out var glyph));
        var page = m_atlas.Pages[glyph.Page];

        // Four bytes a pixel, with alpha the last of them.
        Assert.Equal(4 * page.Width * page.Height, page.Pixels.Length);
        for (var i = 0; i < page.Pixels.Length; i += 4)
            Assert.True(page.Pixels[i] == 255 && page.Pixels[i + 1] == 255 && page.Pixels[i + 2] == 255, $"pixel {i / 4} is not white");
        // Rows run from the top: the apex of 'A' is above its feet, so its topmost inked row is narrower than its lowest.
        Assert.True(m_atlas.TryGetGlyph(TestFonts.Latin, 'A', 40, bold: false, out var a));
        var box = Pixels(m_atlas, a);
        // The bottom of the box is exclusive, so its lowest row is Bottom - 1.
        Assert.True(RowInk(page, box, box.Top) < RowInk(page, box, box.Bottom - 1));
    }

    [Fact]
    public void MisuseIsRefusedWithTheReason()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new GlyphAtlas(pageSize: 32));
        Assert.Throws<ArgumentNullException>(() => m_atlas.TryGetGlyph(null!, 'a', 20, false, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => m_atlas.TryGetGlyph(TestFonts.Latin, 'a', 0, false, out _));
        // 0x110000 is one above the last Unicode code point, 0x10FFFF.
        Assert.Throws<ArgumentOutOfRangeException>(() => m_atlas.TryGetGlyph(TestFonts.Latin, 0x110000, 20, false, out _));
        var tooBig = Assert.Throws<ArgumentOutOfRangeException>(() => m_atlas.TryGetGlyph(TestFonts.Cjk, '中', 2000, false, out _));
        // The limit is the 1024 px page less a clear pixel on either side. The message must give
        // it along with the code point, so that the glyph at fault can be found.
        Assert.Contains("1022 px", tooBig.Message);
        Assert.Contains("U+4E2D", tooBig.Message);
        // Refused calls must fail before a page is opened for them.
        Assert.Empty(m_atlas.Pages);

        // The test class disposes the atlas again afterwards, so this also needs a second Dispose
        // to do no harm.
        m_atlas.Dispose();
        Assert.Throws<ObjectDisposedException>(() => m_atlas.TryGetGlyph(TestFonts.Latin, 'a', 20, false, out _));
    }

    [Fact]
    public void AFaceThatCannotBeReadIsNamed()
    {
        // Built outside Assert.Throws on purpose: the face itself can be made from bad bytes, and
        // the error has to come from the first glyph asked of it, naming the face.
        var broken = new FontFace("Broken.ttf", new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });

        var error = Assert.Throws<InvalidDataException>(() => m_atlas.TryGetGlyph(broken, 'a', 20, false, out _));

        Assert.Contains("'Broken.ttf'", error.Message);
    }

    /// <summary>
    /// Compares each pair once. Right and bottom are exclusive, so the strict comparison leaves at
    /// least one clear pixel: a box with Right 10 ends at pixel 9, and a neighbour with Left 11
    /// leaves pixel 10 empty. Boxes on different pages cannot touch.
    /// </summary>
    void AssertApartByPadding(IEnumerable<AtlasGlyph> glyphs)
    {
        var boxes = glyphs.Select(g => (g.Page, Box: Pixels(m_atlas, g))).ToArray();
        for (var i = 0; i < boxes.Length; i++)
        {
            for (var j = i + 1; j < boxes.Length; j++)
            {
                if (boxes[i].Page != boxes[j].Page)
                    continue;
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                var apart = a.Right < b.Left || b.Right < a.Left || a.Bottom < b.Top || b.Bottom < a.Top;
                Assert.True(apart, $"glyphs {i} {a} and {j} {b} are not a pixel apart");
            }
        }
    }

    /// <summary>
    /// Sums alpha over the box, so a fully covered pixel counts 255 and partly covered edges count
    /// in proportion.
    /// </summary>
    static int Coverage(GlyphAtlasPage page, (int Left, int Top, int Right, int Bottom) box)
    {
        var total = 0;
        for (var y = box.Top; y < box.Bottom; y++)
        {
            for (var x = box.Left; x < box.Right; x++)
                total += Alpha(page, x, y);
        }
        return total;
    }

    static int RowInk(GlyphAtlasPage page, (int Left, int Top, int Right, int Bottom) box, int row)
    {
        var total = 0;
        for (var x = box.Left; x < box.Right; x++)
            total += Alpha(page, x, row);
        return total;
    }

    static void Close(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, string.Create(CultureInfo.InvariantCulture, $"expected {expected:F4}, got {actual:F4}"));
}
