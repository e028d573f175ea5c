/*
 * Checks where the text generator breaks text into lines and how tall and how many those lines
 * are. A test measures a sample string with Width, passes that width plus one unit to Generate,
 * then compares the index at which a line begins, found by LineStarts, with hand-counted values.
 * Indices count the source string, rich text tags and new lines included, and characters also has
 * an entry at text.Length for the end position. Vertical positions fall from 0, so the second
 * line's top is at -LineHeight.
 */
using Ky.Engine.UI;
using static Ky.Engine.Tests.UI.Text;

namespace Ky.Engine.Tests.UI;

public sealed class TextWrapTests
{
    /// <summary>
    /// Measures with the default settings; callers add 1 to the result so that rounding can't push
    /// the fitting sample over the limit.
    /// </summary>
    static float Width(string text) => new TextGenerator().GetPreferredWidth(text, Settings());

    [Fact]
    public void LinesBreakAtSpacesWhichHangAtTheLineEnd()
    {
        // The spaces are at 5 and 11, so "again" starts at 12. The space at 11 stays on the first
        // line, although that line has room for only "hello world" plus one unit.
        const string text = "hello world again";
        var generator = Generate(text, Settings(width: Width("hello world") + 1f));

        Assert.Equal([0, 12], LineStarts(generator));
        Close(0f, generator.characters[12].cursorPos.x);
        Close(-LineHeight, generator.characters[12].cursorPos.y);
        Close(Width("hello world"), generator.characters[11].cursorPos.x);
        Degenerate(generator, 11, new Ky.Engine.Core.Vector2(Width("hello world"), -Ascent));
        Degenerate(generator, text.Length, new Ky.Engine.Core.Vector2(Width("again"), -LineHeight - Ascent));
    }

    /// <summary>
    /// Each case gives the text, a sample that just fits, and the expected starts. In "one  two"
    /// both spaces hang, so the next line starts at 5; in the tagged case it starts at 11, on the
    /// color tag itself.
    /// </summary>
    [Theory]
    [InlineData("one two three", "one two", new[] { 0, 8 })]
    [InlineData("one two three", "three", new[] { 0, 4, 8 })]
    [InlineData("one  two", "one", new[] { 0, 5 })]
    [InlineData("<b>one</b> <color=red>two</color>", "<b>one</b>", new[] { 0, 11 })]
    [InlineData("一二三四五六七", "一二三", new[] { 0, 3, 6 })]
    [InlineData("一二。三", "一二", new[] { 0, 1, 3 })] // the full stop may not start a line
    [InlineData("二三（四", "二三（", new[] { 0, 2 })] // nor may an opening bracket end one
    [InlineData("Hello世界", "Hello世", new[] { 0, 6 })]
    [InlineData("中文,好", "中文", new[] { 0, 1, 3 })]
    public void LinesBreakAtSpacesAndBetweenCjkCharacters(string text, string fits, int[] starts)
    {
        var generator = Generate(text, Settings(width: Width(fits) + 1f));

        Assert.Equal(starts, LineStarts(generator));
        foreach (var start in starts)
            Close(0f, generator.characters[start].cursorPos.x);
    }

    [Fact]
    public void AWordLongerThanTheWidthBreaksBetweenLetters()
    {
        // The long word starts at 2. It first moves to a line of its own, and only then is it cut
        // between letters.
        const string text = "a incomprehensibilities";
        var width = Width("incom") + 1f;

        // Settings truncates vertically unless told otherwise, so the height must leave room for
        // all the pieces of the word.
        var generator = Generate(text, Settings(width: width, height: 1000f));

        var starts = LineStarts(generator);
        Assert.Equal(0, starts[0]);
        Assert.Equal(2, starts[1]);
        Assert.True(starts.Length > 3, $"{starts.Length} lines");
        for (var l = 0; l < starts.Length; l++)
        {
            var end = l + 1 < starts.Length ? starts[l + 1] : text.Length;
            var lineWidth = generator.characters[end].cursorPos.x - generator.characters[starts[l]].cursorPos.x;
            Assert.True(end == text.Length || lineWidth <= width, $"line {l} is {lineWidth} wide");
            Assert.True(end > starts[l], $"line {l} is empty");
        }
    }

    [Fact]
    public void AWordCutBetweenLettersKeepsEachMarkWithItsLetter()
    {
        // Six letters with two combining marks apiece make 18 characters. Two letters fit on a
        // line, so the starts advance by 2 * 3 = 6; a cut at any other multiple would part a mark
        // from its letter or waste room.
        const string text = "e\u0302\u0301e\u0323\u0302e\u0302\u0301e\u0323\u0302e\u0302\u0301e\u0323\u0302";

        var generator = Generate(text, Settings(width: Width("ee") + 1f));

        Assert.Equal([0, 6, 12], LineStarts(generator));
    }

    [Fact]
    public void NewLinesStartLinesAndTheLastMayBeEmpty()
    {
        // The final new line is at 7, so the empty last line starts at 8, which equals
        // text.Length.
        const string text = "one\ntwo\n";
        var generator = Generate(text, Settings());

        Assert.Equal([0, 4, 8], LineStarts(generator));
        Assert.Equal([0f, -LineHeight, -2 * LineHeight], generator.lines.Select(line => line.topY));
        Assert.All(generator.lines, line => Close(LineHeight, line.height));
        Degenerate(generator, 3, new Ky.Engine.Core.Vector2(Width("one"), -Ascent));
        Degenerate(generator, text.Length, new Ky.Engine.Core.Vector2(0f, -2 * LineHeight - Ascent));
    }

    [Fact]
    public void AnEmptyLineIsAsTallAsTheSizeInEffect()
    {
        var generator = Generate("<size=64>big\n\nbig</size>\n\nsmall", Settings());

        // The empty second line is still inside the size tag and gets double height. The tag
        // closes before the next new line, so the empty fourth line falls back to the default
        // height.
        Assert.Equal([2 * LineHeight, 2 * LineHeight, 2 * LineHeight, LineHeight, LineHeight], generator.lines.Select(line => line.height));
    }

    [Fact]
    public void OverflowNeverWraps()
    {
        var settings = Settings(width: 20f);
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;

        var generator = Generate("a long line of words\nand one more", settings);

        // Only the new line at 20 breaks the text; its x lies past 200 although the width is 20.
        Assert.Equal([0, 21], LineStarts(generator));
        Assert.True(generator.characters[20].cursorPos.x > 200f);
    }

    [Fact]
    public void TruncateDropsTheLinesBelowTheRectangleAndOverflowKeepsThem()
    {
        const string text = "one two three four";
        var truncated = Settings(width: Width("one two") + 1f, height: 2 * LineHeight + 1f);
        var overflowing = Settings(width: Width("one two") + 1f, height: 2 * LineHeight + 1f);
        overflowing.verticalOverflow = VerticalWrapMode.Overflow;

        var cut = Generate(text, truncated);
        var all = Generate(text, overflowing);

        Assert.Equal([0, 8], LineStarts(cut));
        // Lines start at 0, 8 and 14, and two fit the height, so the visible count runs up to 14,
        // the hanging space at 13 included.
        Assert.Equal(14, cut.characterCountVisible);
        Assert.Equal([0, 8, 14], LineStarts(all));
        Assert.Equal(text.Length, all.characterCountVisible);
        // A line must fit whole: one unit too little drops even the first, while an exact fit
        // keeps it.
        Assert.Equal(0, Generate(text, Settings(height: LineHeight - 1f)).lineCount);
        Assert.Equal(1, Generate(text, Settings(height: LineHeight)).lineCount);
    }
}
