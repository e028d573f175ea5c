/*
 * Guards the text generator against handing out stale layout. Each case name selects one change in
 * Change, and Results then turns both preferred sizes, the lines and the quads into one string, so
 * that a used generator and a new one can be compared in a single assertion. A separate test
 * covers a font that is destroyed between two otherwise equal requests.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.UI;
using static Ky.Engine.Tests.UI.TestFonts;

namespace Ky.Engine.Tests.UI;

/// <summary>
/// One generator asked again with one input changed gives what a fresh generator gives, for each input that shapes
/// the layout, whichever of the preferred sizes and the quads were asked for before.
/// </summary>
public sealed class TextLayoutReuseTests
{
    /// <summary>
    /// The text gives each input something to act on: tags for richText, words to wrap for width
    /// and overflow, Chinese for the fallback face, and a placeholder quad.
    /// </summary>
    const string Message = "Mira: <b>anyone</b> up for the <color=#5ab4ff>sea raid</color>? 我们明天一起去 <quad size=20 width=1/>";

    // One font for the settings before and after, as a label keeps its font.
    readonly Font m_font = Game();

    /// <summary>
    /// Each name must have a case in Change, which throws for an unknown one; an input added to the
    /// layout needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Inputs =>
        ["text", "same text, another string", "font", "fontSize", "fontStyle", "lineSpacing", "richText", "width", "horizontalOverflow", "scaleFactor", "color"];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void AChangedInputLaysTheTextOutAgain(string input)
    {
        var (text, settings) = (Message, Settings());
        // Change gets settings of its own, so the ones used for the first layout keep their
        // values.
        var (changedText, changed) = Change(input, text, Settings());
        var reused = new TextGenerator();

        // The preferred width and height, as a layout group asks for them, then the quads of the label's mesh.
        Assert.Equal(Results(new TextGenerator(), text, settings), Results(reused, text, settings));
        var expected = Results(new TextGenerator(), changedText, changed);
        // The reused generator is asked twice: first it must notice the change, then it must give
        // the same answer when nothing has changed since.
        Assert.Equal(expected, Results(reused, changedText, changed));
        Assert.Equal(expected, Results(reused, changedText, changed));
        // Apart from the equal string, a change must alter the result; otherwise its case would
        // pass even if the generator ignored that input.
        if (input != "same text, another string")
            Assert.NotEqual(Results(new TextGenerator(), text, settings), expected);
    }

    /// <summary>
    /// Text and settings stay the same here, so a generator that compares only those would return
    /// its old result. The check before the destruction proves there was something to return.
    /// </summary>
    [Fact]
    public void AFontDestroyedAfterItsTextWasLaidOutMakesNoText()
    {
        var settings = Settings();
        var generator = new TextGenerator();
        Assert.True(generator.Populate(Message, settings));
        Assert.True(generator.GetPreferredWidth(Message, settings) > 0f);

        Object.DestroyImmediate(settings.font!);

        Assert.False(generator.Populate(Message, settings));
        Assert.Empty(generator.verts);
        Assert.Equal(0f, generator.GetPreferredWidth(Message, settings));
        Assert.Equal(0f, generator.GetPreferredHeight(Message, settings));
    }

    /// <summary>
    /// The width of 300 makes the message wrap, so narrowing it to 200 or letting lines overflow
    /// changes the line breaks. The font is the shared field: a new one on each call would turn
    /// every case into a font change as well.
    /// </summary>
    TextGenerationSettings Settings() => new()
    {
        font = m_font,
        fontSize = 32,
        generationExtents = new Vector2(300f, 1000f),
        pivot = new Vector2(0f, 1f),
        color = new Color(0.5f, 0.25f, 1f, 1f),
    };

    static (string Text, TextGenerationSettings Settings) Change(string input, string text, TextGenerationSettings settings)
    {
        switch (input)
        {
            case "text": text = text.Replace("sea", "Sea", StringComparison.Ordinal); break;
            // Equal characters in a different string object: the result must not depend on which
            // instance is passed.
            case "same text, another string": text = new string(text.AsSpan()); break;
            // Swapping the faces changes which one is tried first for the Latin letters.
            case "font": settings.font = new Font("CJK first", [Cjk, Latin]); break;
            case "fontSize": settings.fontSize = 24; break;
            case "fontStyle": settings.fontStyle = FontStyle.Italic; break;
            case "lineSpacing": settings.lineSpacing = 1.5f; break;
            case "richText": settings.richText = false; break;
            case "width": settings.generationExtents = new Vector2(200f, 1000f); break;
            case "horizontalOverflow": settings.horizontalOverflow = HorizontalWrapMode.Overflow; break;
            case "scaleFactor": settings.scaleFactor = 1.3f; break;
            case "color": settings.color = Color.red; break;
            default: throw new ArgumentOutOfRangeException(nameof(input), input, "Not an input of the layout.");
        }
        return (text, settings);
    }

    /// <summary>
    /// The preferred sizes are asked for before the quads, so on a reused generator the first
    /// measurement meets whatever the previous input left behind. Format R writes floats so that
    /// they round-trip, which makes equal strings mean equal values, and the invariant culture
    /// keeps the text independent of the machine.
    /// </summary>
    static string Results(TextGenerator generator, string text, TextGenerationSettings settings)
    {
        var width = generator.GetPreferredWidth(text, settings);
        var height = generator.GetPreferredHeight(text, settings);
        Assert.True(generator.Populate(text, settings));
        var quads = string.Join(" ", generator.verts.Select(v => FormattableString.Invariant($"{v.position.x:R},{v.position.y:R},{v.color},{v.uv1.x},{v.uv1.z}")));
        var lines = string.Join(" ", generator.lines.Select(line => FormattableString.Invariant($"{line.startCharIdx}:{line.height:R}")));
        return FormattableString.Invariant($"width {width:R} height {height:R} lines {lines} quads {quads}");
    }
}
