/*
 * Checks how TextGenerator reads colour, size, bold and italic tags and what they do to glyph
 * quads, advances and line heights. Each test generates a text, then looks at characters and quads
 * by their index in the source string; markup keeps its indices, so tag lengths count when finding
 * a letter. Per-vertex data is read from uv1, which holds the character, the size in device pixels
 * and a bold flag in x, z and w. The shared helpers supply default settings with a font size of
 * 32.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;
using static Ky.Engine.Tests.UI.Text;

namespace Ky.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Makes sure that the four corners agree before one of them stands for the whole glyph.
    /// </summary>
    static Color32 ColorOf(TextGenerator generator, int index)
    {
        var quad = Text.Quad(generator, index);
        Assert.All(quad, v => Assert.Equal(quad[0].color, v.color));
        return quad[0].color;
    }

    /// <summary>The index of the letter after the '&gt;' that starts <paramref name="context"/>.</summary>
    static int Letter(string text, string context) => text.IndexOf(context, StringComparison.Ordinal) + 1;

    /// <summary>
    /// Positive because y grows upwards; lines below the top of the text have negative y.
    /// </summary>
    static float Height(TextGenerator generator, int index)
    {
        var (topLeft, bottomRight) = Box(generator, index);
        return topLeft.y - bottomRight.y;
    }

    [Fact]
    public void ColourTagsColourTheirCharactersAndNest()
    {
        const string text = "<color=#FF000080>r<color=lime>g</color>r</color>p<color=#0000FF>b</color><COLOR='Orange'>o</color>";
        Color32 plain = new Color(0.5f, 0.25f, 1f, 1f);

        var generator = Generate(text, Settings());

        // The last two hex digits are the alpha, 0x80 = 128; a colour without them is opaque, as
        // the blue one shows. Names and tag names ignore case, and a value may be quoted.
        Assert.Equal(new Color32(255, 0, 0, 128), ColorOf(generator, Letter(text, ">r<")));
        Assert.Equal(new Color32(0, 255, 0, 255), ColorOf(generator, Letter(text, ">g<")));
        // The longer context picks the second r, since ">r<" would find the first one again.
        // Closing the inner tag must bring back red, not the plain colour.
        Assert.Equal(new Color32(255, 0, 0, 128), ColorOf(generator, Letter(text, ">r</color>p")));
        Assert.Equal(plain, ColorOf(generator, Letter(text, ">p<")));
        Assert.Equal(new Color32(0, 0, 255, 255), ColorOf(generator, Letter(text, ">b<")));
        Assert.Equal(new Color32(255, 165, 0, 255), ColorOf(generator, Letter(text, ">o<")));
        Assert.Equal(plain, ColorOf(generator, 0));
    }

    [Fact]
    public void SizeTagsScaleGlyphsAdvancesAndTheLine()
    {
        const string text = "A<size=64>A</size>A";

        var generator = Generate(text, Settings());

        // The opening tag fills indices 1 to 9 and the closing one 11 to 17, so the letters are at
        // 0, 10 and 18. Size 64 is twice the default, and the tallest letter sets the height of
        // the line.
        Close(2f * Height(generator, 0), Height(generator, 10));
        Close(2f * generator.characters[0].charWidth, generator.characters[10].charWidth);
        Close(generator.characters[0].charWidth, generator.characters[18].charWidth);
        Close(2f * LineHeight, generator.lines[0].height);
        // Every glyph of the line sits on the one baseline, deep enough for the big letter.
        Close(-2f * Ascent, Box(generator, 0).BottomRight.y);
        Close(-2f * Ascent, Box(generator, 18).BottomRight.y);
    }

    [Theory]
    [InlineData(1f, "A<size=20>A<size=50>A</size>A</size>A", new[] { 32, 20, 50, 20, 32 })]
    [InlineData(1.5f, "A<size=20>A</size>A", new[] { 48, 30, 48 })]
    [InlineData(1.3f, "A<size=15>A</size>", new[] { 42, 20 })]
    [InlineData(0.1f, "A<size=1>A</size>", new[] { 3, 1 })]
    public void EveryGlyphCarriesItsSizeInDevicePixels(float scaleFactor, string text, int[] sizes)
    {
        var settings = Settings();
        settings.scaleFactor = scaleFactor;

        var generator = Generate(text, settings);

        // Tag names are in lower case here, so every capital A is a drawn letter. The sizes are
        // scaled and then rounded: 32 × 1.3 = 41.6 gives 42 and 15 × 1.3 = 19.5 gives 20, while 1
        // × 0.1 is held at 1 pixel. Closing a nested size returns to the one around it.
        var letters = Enumerable.Range(0, text.Length).Where(i => text[i] == 'A').ToArray();
        Assert.Equal(sizes.Length, letters.Length);
        for (var i = 0; i < letters.Length; i++)
            Assert.All(Text.Quad(generator, letters[i]), v => Assert.Equal(sizes[i], v.uv1.z));
    }

    [Fact]
    public void BoldGlyphsAreMarkedAndTheirQuadsMakeRoomForTheThickerOutline()
    {
        const string text = "A<b>A<size=64>A</size>\u0301</b>\u0301";
        var generator = Generate(text, Settings());
        var bold = text.IndexOf("<b>", StringComparison.Ordinal) + 3;
        var big = text.IndexOf("<size=64>", StringComparison.Ordinal) + 9;
        // The first combining accent is inside the bold tag and the last one outside it, so the
        // pair compares the same mark in both weights.
        var boldMark = text.IndexOf('\u0301');
        var plainMark = text.LastIndexOf('\u0301');
        static float Width(TextGenerator g, int i) => Box(g, i).BottomRight.x - Box(g, i).TopLeft.x;

        Assert.All(Text.Quad(generator, 0), v => Assert.Equal(0f, v.uv1.w));
        Assert.All(Text.Quad(generator, bold), v => Assert.Equal(1f, v.uv1.w));
        Assert.All(Text.Quad(generator, big), v => Assert.Equal(1f, v.uv1.w));
        Assert.All(Text.Quad(generator, boldMark), v => Assert.Equal(1f, v.uv1.w));
        Assert.All(Text.Quad(generator, plainMark), v => Assert.Equal(0f, v.uv1.w));
        // The left edge stays where the outline starts; the right one moves out by the bold widening.
        Close(Box(generator, 0).TopLeft.x - generator.characters[0].cursorPos.x, Box(generator, bold).TopLeft.x - generator.characters[bold].cursorPos.x);
        Close(Width(generator, 0) + TextGenerator.GetBoldWidening(32), Width(generator, bold));
        // The widening follows the glyph's own size and is added after scaling: twice the plain
        // width plus 64 / 16 = 4, where the letter at size 32 gets 2.
        Close(2f * Width(generator, 0) + TextGenerator.GetBoldWidening(64), Width(generator, big));
        Close(Width(generator, plainMark) + TextGenerator.GetBoldWidening(32), Width(generator, boldMark));
        // A bold mark still takes no room of its own.
        Assert.Equal(0f, generator.characters[boldMark].charWidth);
    }

    /// <summary>
    /// Halves round up: 8 / 16 = 0.5 gives 1 and 40 / 16 = 2.5 gives 3. Rounding to even, the
    /// default of Math.Round, would give 0 and 2.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(8, 1)]
    [InlineData(32, 2)]
    [InlineData(40, 3)]
    [InlineData(64, 4)]
    public void TheBoldWideningIsASixteenthOfTheSizeRounded(int pixelsPerEm, int widening) =>
        Assert.Equal(widening, TextGenerator.GetBoldWidening(pixelsPerEm));

    [Fact]
    public void BoldWidensAdvancesBySixteenthsOfTheSizeAndItalicSlantsTheQuad()
    {
        const string text = "A<b>A</b><i>A</i><b><i>A</i></b>";
        var generator = Generate(text, Settings());
        var plain = generator.characters[0].charWidth;
        var (plainTop, plainBottom) = Box(generator, 0);
        var rise = plainTop.y - plainBottom.y;

        // 32 / 16 = 2 more units of advance. The height stays the same, since bold widens a glyph
        // sideways only.
        Close(plain + 2f, generator.characters[4].charWidth);
        Close(Height(generator, 0), Height(generator, 4));
        var italic = text.IndexOf("<i>A", StringComparison.Ordinal) + 3;
        Close(plain, generator.characters[italic].charWidth);
        // Corners run clockwise from the top left: 0 and 1 are the top ones, 2 and 3 the bottom
        // ones. The first letter's pen is at x 0, so its box serves as offsets from any other pen.
        var slanted = Text.Quad(generator, italic);
        var pen = generator.characters[italic].cursorPos.x;
        // 'A' stands on the baseline, so its bottom corners stay and its top ones lean right by 0.2 of its height.
        Close(pen + plainTop.x + 0.2f * rise, slanted[0].position.x);
        Close(pen + plainBottom.x, slanted[2].position.x);
        Close(slanted[0].position.x - slanted[3].position.x, 0.2f * rise);
        var both = text.LastIndexOf('A');
        Close(plain + 2f, generator.characters[both].charWidth);
        // Measured on the right edge, so with the check of the left edge above both sides are
        // known to lean by the same amount.
        Close(0.2f * rise, Text.Quad(generator, both)[1].position.x - Text.Quad(generator, both)[2].position.x);
    }

    [Theory]
    [InlineData(FontStyle.Bold, 2f, false)]
    [InlineData(FontStyle.Italic, 0f, true)]
    [InlineData(FontStyle.BoldAndItalic, 2f, true)]
    public void TheSettingsStyleAppliesToTheWholeText(FontStyle style, float extra, bool slanted)
    {
        var plain = Generate("AV", Settings());
        var settings = Settings();
        settings.fontStyle = style;

        var styled = Generate("AV", settings);

        Close(plain.characters[0].charWidth + extra, styled.characters[0].charWidth);
        var quad = Text.Quad(styled, 1);
        // The lean is 0.2 of the glyph's height, well over 1 at this size, and an upright glyph
        // has none. Looking at the second letter shows that the style reaches past the first.
        Assert.Equal(slanted, quad[0].position.x - quad[3].position.x > 1f);
    }

    /// <summary>
    /// The number is the index of the '&lt;' that must be drawn as text. The cases cover an unknown
    /// name, a missing partner on either side, values that do not parse (five digits, a space or a
    /// G in a hex colour, size 0), an unclosed quote and a name that merely starts like a known
    /// one.
    /// </summary>
    [Theory]
    [InlineData("<u>x</u>", 0)]
    [InlineData("<b>x", 0)]
    [InlineData("x</b>", 1)]
    [InlineData("<size=big>x</size>", 0)]
    [InlineData("<size=0>x</size>", 0)]
    [InlineData("<color=#12345>x</color>", 0)]
    [InlineData("<color=#12 456>x</color>", 0)]
    [InlineData("<color=#12345G>x</color>", 0)]
    [InlineData("<color=notacolour>x</color>", 0)]
    [InlineData("<quad size='40>x", 0)]
    [InlineData("<quadrant/>", 0)]
    [InlineData("<b <i>x</i>", 0)]
    public void UnknownAndUnclosedTagsAreText(string text, int lessThan)
    {
        var generator = Generate(text, Settings());

        // The zero in w matters for "<b>x": the unclosed tag must not make its own text bold
        // either.
        Assert.All(Text.Quad(generator, lessThan), v => Assert.Equal(new Vector4('<', 0f, Size, 0f), v.uv1));
        Assert.True(generator.characters[lessThan].charWidth > 0f);
    }

    [Fact]
    public void AnUnclosedTagDoesNotSpoilTheTagsAroundIt()
    {
        const string text = "<b <i>x</i>";

        var generator = Generate(text, Settings());

        // Index 3 starts <i> and index 7 starts </i>; no advance means that both were taken as
        // tags, although the "<b " before them is plain text.
        Assert.Equal(0f, generator.characters[3].charWidth);
        Assert.Equal(0f, generator.characters[7].charWidth);
        var x = Text.Quad(generator, 6);
        Assert.True(x[0].position.x - x[3].position.x > 1f, "the x is not slanted");
    }

    [Fact]
    public void WithoutRichTextTagsAreText()
    {
        var settings = Settings();
        settings.richText = false;

        var generator = Generate("<b>x</b>", settings);

        // All 8 characters of the string, brackets and letters of the tags included, must take up
        // room and have a glyph.
        for (var i = 0; i < 8; i++)
        {
            Assert.True(generator.characters[i].charWidth > 0f, $"character {i}");
            Assert.NotEqual(-1f, Text.Quad(generator, i)[0].uv1.x);
        }
    }

    [Fact]
    public void MarkupKeepsItsPlaceInTheIndexing()
    {
        const string text = "<color=red>A</color>V";

        var generator = Generate(text, Settings());

        // "<color=red>" takes indices 0 to 10 and "</color>" 12 to 19, which puts A at 11 and V at
        // 20.
        Assert.All(Text.Quad(generator, 11), v => Assert.Equal(new Vector4('A', 0f, Size, 0f), v.uv1));
        Assert.All(Text.Quad(generator, 20), v => Assert.Equal(new Vector4('V', 0f, Size, 0f), v.uv1));
        Assert.Equal(new Color32(255, 0, 0, 255), ColorOf(generator, 11));
        // Hidden characters still own a quad, collapsed to the pen's position. Nothing has been
        // drawn before this tag, so that is the start of the line, on the baseline.
        for (var i = 0; i < 11; i++)
            Degenerate(generator, i, new Vector2(0f, -Ascent));
    }
}
