using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

/// <summary>Settings and lookups shared by the text generator's tests.</summary>
internal static class Text
{
    /// <summary>DejaVu Sans at 32 px: 2048 units per em, ascender 1901, descender -483.</summary>
    public const float Size = 32f;

    public const float PerUnit = Size / 2048f;

    public const float Ascent = 1901f * PerUnit;

    public const float LineHeight = (1901f + 483f) * PerUnit;

    /// <summary>
    /// The game font at 32 px in a large rectangle whose pivot is its top-left corner, so positions count from
    /// there: the first line's top is y = 0 and its baseline y = -<see cref="Ascent"/>.
    /// </summary>
    public static TextGenerationSettings Settings(float width = 1000f, float height = 1000f, Font? font = null) => new()
    {
        font = font ?? TestFonts.Game(),
        fontSize = (int)Size,
        generationExtents = new Vector2(width, height),
        pivot = new Vector2(0f, 1f),
        color = new Color(0.5f, 0.25f, 1f, 1f),
    };

    public static TextGenerator Generate(string text, TextGenerationSettings settings)
    {
        var generator = new TextGenerator();
        Assert.True(generator.Populate(text, settings));
        return generator;
    }

    /// <summary>The four vertices of the character at <paramref name="index"/>.</summary>
    public static UIVertex[] Quad(TextGenerator generator, int index) => [.. generator.verts.Skip(4 * index).Take(4)];

    public static void Degenerate(TextGenerator generator, int index, Vector2 at)
    {
        foreach (var vertex in Quad(generator, index))
        {
            Assert.True(MathF.Abs(vertex.position.x - at.x) < 1e-3f && MathF.Abs(vertex.position.y - at.y) < 1e-3f,
                $"character {index}: expected every corner at {at.ToString("F3")}, got {vertex.position.ToString("F3")}");
            Assert.Equal(-1f, vertex.uv1.x);
        }
    }

    /// <summary>The top-left and bottom-right corners of a character's quad.</summary>
    public static (Vector2 TopLeft, Vector2 BottomRight) Box(TextGenerator generator, int index)
    {
        var quad = Quad(generator, index);
        return (quad[0].position, quad[2].position);
    }

    public static void Close(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected:F4}, got {actual:F4}");

    /// <summary>The first characters of the lines.</summary>
    public static int[] LineStarts(TextGenerator generator) => [.. generator.lines.Select(line => line.startCharIdx)];
}
