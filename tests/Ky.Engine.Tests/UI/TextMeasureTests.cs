/*
 * Checks the widths and heights that the text generator measures, and the faces it takes glyphs
 * from. Latin and Chinese advances are compared with values read straight from the font bytes
 * through TestFonts, so a mistake in the engine's own font reader cannot cancel itself out. The
 * later tests cover the preferred sizes: they ignore the rectangle's height, leave the last
 * populated text untouched and follow the scale factor. Most results are in pixels at size 32,
 * where one Latin font unit is 1/64 pixel.
 */
using Ky.Engine.UI;
using static Ky.Engine.Tests.UI.TestFonts;
using static Ky.Engine.Tests.UI.Text;

namespace Ky.Engine.Tests.UI;

public sealed class TextMeasureTests
{
    // DejaVu's glyphs for 'A' and 'V', in the standard order of the first glyphs of a TrueType face.
    const int GlyphA = 36;
    const int GlyphV = 57;

    [Fact]
    public void LatinAdvancesAreTheFacesAdvancesAtThePixelSize()
    {
        // 32 / 2048 = 1/64, so the 1401 units of 'A' become 21.89 pixels.
        var perUnit = Size / UnitsPerEm(LatinBytes);
        var a = Advance(LatinBytes, GlyphA) * perUnit;
        var v = Advance(LatinBytes, GlyphV) * perUnit;

        var single = Generate("A", Settings());
        var pair = Generate("AV", Settings());

        Close(1401 * Size / 2048, a);
        Close(a, single.characters[0].charWidth);
        Close(a, single.characters[1].cursorPos.x);
        Close(a, pair.characters[1].cursorPos.x);
        // The pair is exactly as wide as its two advances: no kerning pulls the 'V' under the 'A'.
        Close(a + v, pair.characters[2].cursorPos.x);
        Close(a + v, new TextGenerator().GetPreferredWidth("AV", Settings()));
    }

    [Fact]
    public void ChineseIsDrawnByTheFallbackFaceOneEmPerCharacter()
    {
        const string sentence = "我们明天一起去北京吧";
        var cjk = FontMetrics.Of(Cjk);

        var generator = Generate(sentence, Settings());

        Assert.True(new TextGenerator().GetPreferredWidth(sentence, Settings()) > 0f);
        for (var i = 0; i < sentence.Length; i++)
        {
            var glyph = cjk.GlyphIndex(sentence[i]);
            // Glyph 0 is the missing glyph, so this makes sure the fallback face really has the
            // character.
            Assert.NotEqual(0, glyph);
            Close(Advance(CjkBytes, glyph) * Size / UnitsPerEm(CjkBytes), generator.characters[i].charWidth);
            // The face's advance is only near one em, hence half a pixel of tolerance here and
            // half a pixel per character for the whole sentence, 5 for its ten characters.
            Close(Size, generator.characters[i].charWidth, 0.5f);
            // In uv1, y is the index of the face in the font's list, and the fallback is the
            // second.
            Assert.All(Quad(generator, i), v => Assert.Equal(1f, v.uv1.y));
            Assert.All(Quad(generator, i), v => Assert.Equal(sentence[i], v.uv1.x));
            var (topLeft, bottomRight) = Box(generator, i);
            Assert.True(bottomRight.x > topLeft.x && topLeft.y > bottomRight.y, $"character {i} has no box");
        }
        Close(sentence.Length * Size, generator.characters[sentence.Length].cursorPos.x, 0.5f * sentence.Length);
    }

    /// <summary>
    /// The space stands between two Chinese characters but is still 651 units wide, 10.17 pixels,
    /// which is the Latin face's advance. Its neighbours do not decide its face.
    /// </summary>
    [Fact]
    public void TheSpaceComesFromTheFirstFaceThatHasIt()
    {
        var generator = Generate("中 文", Settings());

        Close(651 * PerUnit, generator.characters[1].charWidth);
        Degenerate(generator, 1, new Ky.Engine.Core.Vector2(generator.characters[1].cursorPos.x, -Ascent));
    }

    [Fact]
    public void ACharacterNoFaceMapsIsTheFirstFacesMissingGlyphBox()
    {
        const char unassigned = '\u0378';
        // Both faces must lack the character, or the fallback would draw it and the test would
        // check nothing.
        Assert.Equal(0, FontMetrics.Of(Latin).GlyphIndex(unassigned));
        Assert.Equal(0, FontMetrics.Of(Cjk).GlyphIndex(unassigned));

        var generator = Generate(unassigned + "A", Settings());

        // DejaVu's missing glyph: advance 1229, side bearing 102, box (102, -362) to (1126, 1444).
        Close(1229 * PerUnit, generator.characters[0].charWidth);
        var (topLeft, bottomRight) = Box(generator, 0);
        Close(102 * PerUnit, topLeft.x);
        Close(1126 * PerUnit, bottomRight.x);
        // The box is placed from the baseline at -29.70: its top is 22.56 above, at -7.14, and its
        // bottom 5.66 below, at -35.36.
        Close(-Ascent + 1444 * PerUnit, topLeft.y);
        Close(-Ascent - 362 * PerUnit, bottomRight.y);
        // The vertices keep the character asked for, not a substitute, with face 0.
        Assert.All(Quad(generator, 0), v => Assert.Equal(new Ky.Engine.Core.Vector4(unassigned, 0f, Size, 0f), v.uv1));
    }

    [Fact]
    public void VietnameseLettersArePrecomposedOrBuiltFromCombiningMarks()
    {
        const string precomposed = "Ti\u1EBFng Vi\u1EC7t";
        // Each accented letter is spelled as a plain e and two combining marks, so this string is
        // four units longer. Index 2 is the accented letter in the first spelling and the bare e
        // in this one, with its marks at 3 and 4.
        const string decomposed = "Tie\u0302\u0301ng Vie\u0323\u0302t";
        var measure = new TextGenerator();

        var whole = Generate(precomposed, Settings());
        var built = Generate(decomposed, Settings());

        // ế and ệ are as wide as e, and the marks add no width: both spellings take the same room.
        Close(measure.GetPreferredWidth(precomposed, Settings()), measure.GetPreferredWidth(decomposed, Settings()));
        Close(whole.characters[2].charWidth, built.characters[2].charWidth);
        Assert.All(Quad(whole, 2), v => Assert.Equal(0x1EBF, v.uv1.x));
        var (eTop, eBottom) = Box(built, 2);
        foreach (var mark in new[] { 3, 4 })
        {
            // A mark has no advance but does have a box, so it is drawn over the letter without
            // moving what follows.
            Assert.Equal(0f, built.characters[mark].charWidth);
            var (markTop, markBottom) = Box(built, mark);
            // Each mark sits over its letter, above the letter's top.
            Assert.True(markTop.x >= eTop.x - 1f && markBottom.x <= eBottom.x + 1f, $"mark {mark} is not over the e");
            Assert.True(markBottom.y >= eTop.y - 0.01f, $"mark {mark} is below the e's top");
            // The marks come from the same face as the letter, the first one.
            Assert.All(Quad(built, mark), v => Assert.Equal(0f, v.uv1.y));
        }
        // The dot below hangs under the baseline.
        Assert.True(Box(built, 10).BottomRight.y < -Ascent);
    }

    [Fact]
    public void APreferredWidthIsTheWidestLineUnwrapped()
    {
        var generator = new TextGenerator();
        // A rectangle of 10 by 10 would break these words apart, so equal widths show that
        // wrapping plays no part.
        var narrow = Settings(width: 10f, height: 10f);
        var words = generator.GetPreferredWidth("hello world", Settings());
        var hello = generator.GetPreferredWidth("hello", Settings());

        Assert.Equal(words, generator.GetPreferredWidth("hello world", narrow));
        Assert.Equal(words, generator.GetPreferredWidth("hi\nhello world\nhi", narrow));
        // A space that hangs at a line's end takes no room.
        Assert.Equal(hello, generator.GetPreferredWidth("hello   ", narrow));
        Assert.Equal(0f, generator.GetPreferredWidth("", narrow));
        // The measured width agrees with the real layout: index 11 is the end entry, where the pen
        // stops after the last letter.
        Close(Generate("hello world", Settings()).characters[11].cursorPos.x, words);
    }

    [Fact]
    public void APreferredHeightCountsEveryWrappedLine()
    {
        var generator = new TextGenerator();
        // The width of 100 still wraps the text, but the height of 1 must not cut lines from the
        // count.
        var narrow = Settings(width: 100f, height: 1f);
        var text = "one two three four five six";
        var shown = Generate(text, Settings(width: 100f));

        Close(shown.lineCount * LineHeight, generator.GetPreferredHeight(text, narrow));
        // Without several lines the comparison above would say little about wrapping.
        Assert.True(shown.lineCount > 2);
        // Empty text still takes one line, 37.25, and an empty line between two others counts in
        // full: 3 * 37.25 = 111.75.
        Close(LineHeight, generator.GetPreferredHeight("", narrow));
        Close(3 * LineHeight, generator.GetPreferredHeight("a\n\nb", narrow));
        var spaced = Settings(width: 100f);
        spaced.lineSpacing = 1.5f;
        // Line spacing multiplies every line, the first and last included: 55.875 each at 1.5.
        Close(shown.lineCount * LineHeight * 1.5f, generator.GetPreferredHeight(text, spaced));
    }

    [Fact]
    public void AskingForPreferredSizesLeavesTheLastResultsAlone()
    {
        var generator = Generate("first text", Settings());
        // The results are copied into arrays first; if the generator reused its lists, comparing
        // them with themselves would prove nothing.
        var verts = generator.verts.ToArray();
        var characters = generator.characters.ToArray();

        generator.GetPreferredWidth("something else entirely", Settings());
        generator.GetPreferredHeight("and\nmore\nlines", Settings());

        Assert.Equal(verts, generator.verts);
        Assert.Equal(characters, generator.characters);
        // The second measured text has three lines, so a count still at 1 belongs to the first
        // text.
        Assert.Equal(1, generator.lineCount);
    }

    /// <summary>
    /// At scale 2, font size 16 and a 150 by 100 rectangle become 32 and 300 by 200 pixels, and a
    /// size of 20 in markup becomes 40. Both texts have the same length, so vertices can be
    /// compared index by index, with positions and preferred sizes divided by 2 on the way back.
    /// </summary>
    [Fact]
    public void AScaleFactorLaysOutInDevicePixelsAndGivesBackRectangleUnits()
    {
        var device = Settings(width: 300f, height: 200f);
        var scaled = Settings(width: 150f, height: 100f);
        scaled.fontSize = 16;
        scaled.scaleFactor = 2f;
        const string text = "Scaled <size=20>text</size> wraps like 32 px text";
        const string deviceText = "Scaled <size=40>text</size> wraps like 32 px text";

        var big = Generate(deviceText, device);
        var small = Generate(text, scaled);

        // The text must wrap, or equal line starts would not show that both layouts break at the
        // same places.
        Assert.True(big.lineCount > 1);
        Assert.Equal(big.lineCount, small.lineCount);
        Assert.Equal(LineStarts(big), LineStarts(small));
        for (var i = 0; i < big.vertexCount; i++)
        {
            Close(big.verts[i].position.x / 2f, small.verts[i].position.x);
            Close(big.verts[i].position.y / 2f, small.verts[i].position.y);
        }
        Close(big.GetPreferredWidth(deviceText, device) / 2f, small.GetPreferredWidth(text, scaled));
        Close(big.GetPreferredHeight(deviceText, device) / 2f, small.GetPreferredHeight(text, scaled));
    }
}
