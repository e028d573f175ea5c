/*
 * Checks the vertices, character entries and line counts that Populate leaves in a text generator.
 * The rule behind the tests is that each UTF-16 unit of the input, drawn or not, owns four
 * vertices, with four more for the end, so that a character's index times four finds its quad.
 * Units that draw nothing get a degenerate quad, whose corners share one point and whose uv1.x is
 * -1. Most expected positions are font units multiplied by PerUnit, which is 1/64 at 32 pixels.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;
using static Ky.Engine.Tests.UI.Text;

namespace Ky.Engine.Tests.UI;

public sealed class TextGeneratorVertexTests
{
    /// <summary>
    /// The samples cover empty text, markup, line breaks, the fallback face, a surrogate pair, a
    /// lone surrogate and an unclosed tag. The rectangle is only 40 high, room for one line of
    /// 37.25, so lines that are cut off must still be counted. Empty text gives 4 vertices and "A"
    /// gives 8.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("Hello world")]
    [InlineData("<b>bold</b> and <i>slanted</i>")]
    [InlineData("one\ntwo\n")]
    [InlineData("中文和English")]
    [InlineData("\U0001F600 and \uD800 alone")]
    [InlineData("<quad name=star size=20/>x<b>unclosed")]
    public void EveryCharacterGetsFourVerticesAndTheEndFourMore(string text)
    {
        var generator = Generate(text, Settings(width: 100f, height: 40f));

        Assert.Equal(4 * (text.Length + 1), generator.vertexCount);
        Assert.Equal(generator.vertexCount, generator.verts.Count);
        Assert.Equal(text.Length + 1, generator.characters.Count);
    }

    [Fact]
    public void AGlyphQuadRunsFromTopLeftClockwiseToBottomLeft()
    {
        var generator = Generate("A", Settings());

        // DejaVu's 'A': left side bearing 16, box (16, 0) to (1384, 1493), in units of 1/2048 em.
        var baseline = -Ascent;
        // The left edge is the side bearing, and the right edge adds the box's width, 1384 - 16,
        // to it: 0.25 and 21.625 pixels.
        var (left, right) = (16 * PerUnit, (16 + 1384 - 16) * PerUnit);
        var top = baseline + 1493 * PerUnit;
        var quad = Quad(generator, 0);
        Assert.Equal([new Vector3(left, top, 0f), new Vector3(right, top, 0f), new Vector3(right, baseline, 0f), new Vector3(left, baseline, 0f)],
            quad.Select(v => v.position));
        // uv1 carries the character code, the index of the face in the font (0 for the Latin one)
        // and the pixel size.
        Assert.All(quad, v => Assert.Equal(new Vector4('A', 0f, Size, 0f), v.uv1));
        Assert.All(quad, v => Assert.Equal(Vector4.zero, v.uv0));
        Assert.All(quad, v => Assert.Equal((Color32)new Color(0.5f, 0.25f, 1f, 1f), v.color));
    }

    /// <summary>
    /// Indices 0 to 2 are the opening tag, 3 is 'A', 4 to 7 the closing tag, 8 the space and 9 'V'.
    /// Tags have no width, so their quads stay at the pen: at 0 before the 'A' and just after it
    /// for the closing tag.
    /// </summary>
    [Fact]
    public void MarkupSpacesAndTheEndGetDegenerateQuadsAtThePenOnTheBaseline()
    {
        const string text = "<b>A</b> V";
        var generator = Generate(text, Settings());
        var a = generator.characters[3];
        var afterA = a.cursorPos.x + a.charWidth;
        var space = generator.characters[8];
        var v = generator.characters[9];

        for (var i = 0; i < 3; i++)
            Degenerate(generator, i, new Vector2(0f, -Ascent));
        for (var i = 4; i < 8; i++)
            Degenerate(generator, i, new Vector2(afterA, -Ascent));
        // The space's quad sits where the pen is before its advance; only the 'V' that follows is
        // moved by it.
        Degenerate(generator, 8, new Vector2(afterA, -Ascent));
        Close(afterA, space.cursorPos.x);
        Close(afterA + space.charWidth, v.cursorPos.x);
        Degenerate(generator, text.Length, new Vector2(v.cursorPos.x + v.charWidth, -Ascent));
        Assert.Equal(0f, generator.characters[0].charWidth);
        // The 'V' must have a real box, or a generator that made every quad degenerate could pass.
        Assert.NotEqual(Quad(generator, 9)[0].position, Quad(generator, 9)[2].position);
    }

    /// <summary>
    /// The width attribute is a ratio of the height: size 40 and width 1.5 give 60 by 40. Without a
    /// size the current font size counts, 32 or that of an enclosing size tag. A size of 50% leaves
    /// the height at 32.
    /// </summary>
    [Theory]
    [InlineData("<quad name=star size=40 width=1.5/>", 60f, 40f)]
    [InlineData("<quad width='2' name=\"a b\" size=\"20\" />", 40f, 20f)]
    [InlineData("<quad/>", Size, Size)]
    [InlineData("<quad size=50% width=2/>", 2 * Size, Size)]
    [InlineData("<size=20><quad name=x/></size>", 20f, 20f)]
    public void TheLessThanSignOfAQuadTagCarriesThePlaceholder(string tag, float width, float height)
    {
        var text = "ab" + tag + "c";
        var generator = Generate(text, Settings());
        var quadAt = text.IndexOf("<quad", StringComparison.Ordinal);
        // In each case the tag, or the size tag around it, starts at index 2, and markup does not
        // move the pen, so this is also where the placeholder begins.
        var pen = generator.characters[2].cursorPos.x;
        // A placeholder taller than the font's ascender makes room for itself above the baseline.
        var baseline = -MathF.Max(Ascent, height);

        var (topLeft, bottomRight) = Box(generator, quadAt);

        Close(pen, topLeft.x);
        Close(pen + width, bottomRight.x);
        Close(baseline, bottomRight.y);
        Close(baseline + height, topLeft.y);
        Assert.All(Quad(generator, quadAt), vertex => Assert.Equal(-1f, vertex.uv1.x));
        Close(width, generator.characters[quadAt].charWidth);
        // The rest of the tag collapses to a point after the placeholder, and the 'c' at the end
        // of the text starts at that same x.
        Degenerate(generator, quadAt + 1, new Vector2(pen + width, baseline));
        Close(pen + width, generator.characters[text.Length - 1].cursorPos.x);
    }

    /// <summary>
    /// The emoji is two UTF-16 units. The first holds the full code point, the quad and the whole
    /// advance, 2135 / 64 = 33.36 pixels; the second is degenerate, and '!' at index 2 follows
    /// directly.
    /// </summary>
    [Fact]
    public void ACharacterPastThePlaneIsDrawnByItsFirstHalf()
    {
        var generator = Generate("\U0001F600!", Settings());

        Assert.All(Quad(generator, 0), v => Assert.Equal(new Vector4(0x1F600, 0f, Size, 0f), v.uv1));
        var afterFace = generator.characters[0].charWidth;
        Close(2135 * PerUnit, afterFace);
        Degenerate(generator, 1, new Vector2(afterFace, -Ascent));
        Close(afterFace, generator.characters[2].cursorPos.x);
    }

    [Fact]
    public void CharactersOfTruncatedLinesGetDegenerateQuadsAtTheEndOfTheLastLineShown()
    {
        const string text = "ab\ncd\nef";
        // One and a half line heights hold just one line. Its visible count of 3 includes the line
        // break after "ab".
        var generator = Generate(text, Settings(height: LineHeight * 1.5f));

        Assert.Equal(1, generator.lineCount);
        Assert.Equal(3, generator.characterCountVisible);
        Assert.Equal(4 * (text.Length + 1), generator.vertexCount);
        var end = generator.characters[1].cursorPos.x + generator.characters[1].charWidth;
        // The loop runs up to and including text.Length to cover the end entry too.
        for (var i = 3; i <= text.Length; i++)
        {
            Degenerate(generator, i, new Vector2(end, -Ascent));
            Assert.Equal(0f, generator.characters[i].charWidth);
        }
    }

    [Fact]
    public void SettingsThatCannotMakeTextGiveFalseAndNothing()
    {
        // The generator is filled first, so the empty results below show that a failed Populate
        // clears the earlier text.
        var generator = Generate("full", Settings());
        var destroyed = TestFonts.Game();
        Object.DestroyImmediate(destroyed);

        Assert.False(generator.Populate("x", new TextGenerationSettings()));
        Assert.Equal(0, generator.vertexCount);
        Assert.Empty(generator.characters);
        Assert.Equal(0, generator.lineCount);
        Assert.False(generator.Populate("x", Settings(font: destroyed)));
        // A font size of zero and a scale factor of zero are refused by returning false, with no
        // exception.
        var tiny = Settings();
        tiny.fontSize = 0;
        Assert.False(generator.Populate("x", tiny));
        var unscaled = Settings();
        unscaled.scaleFactor = 0f;
        Assert.False(generator.Populate("x", unscaled));
        Assert.Equal(0f, generator.GetPreferredWidth("x", unscaled));
    }

    [Fact]
    public void ABrokenFaceGivesAnErrorNamingItAndTheTable()
    {
        // Half of the bytes still hold the table directory at the start, but not all the data it
        // points to.
        var cut = new Ky.Engine.Assets.FontFace("Cut.ttf", TestFonts.LatinBytes.AsMemory(0, TestFonts.LatinBytes.Length / 2));
        var font = new Ky.Engine.Assets.Font("Broken", [cut, TestFonts.Cjk]);

        // Only Populate is inside the assertion: making the face and the font from cut data must
        // not throw. The intact second face does not hide the failure.
        var error = Assert.Throws<InvalidDataException>(() => new TextGenerator().Populate("text", Settings(font: font)));

        Assert.Contains("'Cut.ttf'", error.Message);
        Assert.Contains("'glyf' table", error.Message);
    }
}
