/*
 * Checks where the text generator puts lines inside a 400 by 100 rectangle for different
 * alignments and pivots. Expected positions are worked out from the rectangle's edges, the
 * measured width of the text and the known line height of 37.25, then compared with the cursor
 * positions and line tops that the generator reports. Coordinates count from the pivot with y
 * pointing up, so lower lines have smaller y.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;
using static Ky.Engine.Tests.UI.Text;

namespace Ky.Engine.Tests.UI;

public sealed class TextAlignmentTests
{
    const string Line = "Hello";

    /// <summary>
    /// Only the alignment and pivot vary between the tests; the fixed size is what the literals
    /// 400, 200, 100 and 50 in them rest on.
    /// </summary>
    static TextGenerationSettings Centred(TextAnchor alignment, Vector2 pivot)
    {
        var settings = Settings(width: 400f, height: 100f);
        settings.alignment = alignment;
        settings.pivot = pivot;
        return settings;
    }

    /// <param name="alignment">The label's alignment.</param>
    /// <param name="across">How far across the free width the line sits: 0 left, 1 right.</param>
    /// <param name="down">How far down the free height it sits: 0 top, 1 bottom.</param>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void OneLineSitsWhereTheAlignmentSaysInACentredRectangle(TextAnchor alignment, float across, float down)
    {
        var settings = Centred(alignment, new Vector2(0.5f, 0.5f));
        // The width is measured by a separate generator, so the expected position does not come
        // from the layout under test.
        var width = new TextGenerator().GetPreferredWidth(Line, settings);

        var generator = Generate(Line, settings);

        // With a centre pivot the rectangle runs from -200 to 200 across and from 50 down to -50.
        // For a lower line, top = 50 - (100 - 37.25) = -12.75, and one line height below that is
        // the bottom edge, -50.
        var left = -200f + (400f - width) * across;
        var top = 50f - (100f - LineHeight) * down;
        Close(left, generator.characters[0].cursorPos.x);
        // A cursor position's y is the top of its line, not the baseline; the quad of the end
        // entry sits on the baseline, one ascent lower.
        Close(top, generator.characters[0].cursorPos.y);
        Close(left + width, generator.characters[Line.Length].cursorPos.x);
        Close(top, generator.lines[0].topY);
        Degenerate(generator, Line.Length, new Vector2(left + width, top - Ascent));
    }

    [Fact]
    public void CentredLinesAreCentredOneByOneWithoutTheirHangingSpaces()
    {
        var settings = Centred(TextAnchor.UpperCenter, new Vector2(0.5f, 0.5f));
        var measure = new TextGenerator();

        var generator = Generate("Hi there\nlonger line", settings);

        Close(-measure.GetPreferredWidth("Hi there", settings) / 2f, generator.characters[0].cursorPos.x);
        // "Hi there" takes indices 0 to 7 and the line break 8, so 9 is the first character of the
        // second line.
        Close(-measure.GetPreferredWidth("longer line", settings) / 2f, generator.characters[9].cursorPos.x);
        var wrapped = Centred(TextAnchor.UpperCenter, new Vector2(0.5f, 0.5f));
        // One unit of slack lets "Hi there" fit but pushes "again" to the next line, leaving the
        // space between them hanging. Were that space counted, the first line would start about 5
        // units further left, half its advance.
        wrapped.generationExtents = new Vector2(measure.GetPreferredWidth("Hi there", settings) + 1f, 200f);
        var hanging = Generate("Hi there again", wrapped);
        Close(-measure.GetPreferredWidth("Hi there", settings) / 2f, hanging.characters[0].cursorPos.x);
    }

    /// <summary>
    /// The pivot's fractions shift the whole rectangle: at (0.25, 0.75) its left edge is -400 *
    /// 0.25 = -100 and its top is 100 * (1 - 0.75) = 25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(1f, 1f, TextAnchor.UpperLeft, -400f, 0f)]
    [InlineData(0f, 0f, TextAnchor.LowerLeft, 0f, LineHeight)]
    [InlineData(0.25f, 0.75f, TextAnchor.UpperLeft, -100f, 25f)]
    public void PositionsAreRelativeToThePivot(float pivotX, float pivotY, TextAnchor alignment, float left, float top)
    {
        var settings = Centred(alignment, new Vector2(pivotX, pivotY));

        var generator = Generate(Line, settings);

        Close(left, generator.characters[0].cursorPos.x);
        Close(top, generator.lines[0].topY);
        Assert.Equal(new Rect(-400f * pivotX, -100f * pivotY, 400f, 100f), generator.rectExtents);
    }

    [Fact]
    public void ABlockOfLinesIsAlignedAsAWhole()
    {
        var settings = Centred(TextAnchor.MiddleLeft, new Vector2(0.5f, 0.5f));
        settings.verticalOverflow = VerticalWrapMode.Overflow;

        // Three lines are taller than the rectangle: they overflow it by as much at the top as at the bottom.
        var generator = Generate("one\ntwo\nthree", settings);

        // Three lines take 111.75, so 5.875 sticks out at each end and the first top is 50 + 5.875
        // = 55.875, which is 1.5 * 37.25. The line height is exact in binary, which lets these
        // floats be compared without a tolerance.
        Assert.Equal([1.5f * LineHeight, 0.5f * LineHeight, -0.5f * LineHeight], generator.lines.Select(line => line.topY));
    }
}
