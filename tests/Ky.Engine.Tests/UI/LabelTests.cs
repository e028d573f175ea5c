/*
 * Checks how a text label turns into canvas geometry and preferred sizes. Expected values come
 * mostly from a separate TextGenerator given the label's own settings, so the tests compare the
 * label with the generator instead of hard-coding font metrics. NewLabel makes a 400 × 100 label
 * at (100, 100) with font size 32, a test then changes it and runs Host.Step, and Drawn returns
 * its item. Generator positions are relative to the label, so s_origin is added before comparing
 * them with drawn ones.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;
using Label = Ky.Engine.UI.Text;

namespace Ky.Engine.Tests.UI;

public sealed class LabelTests : UIFixture
{
    static readonly Vector2 s_origin = new(100, 100);
    static readonly Vector2 s_size = new(400, 100);

    (Canvas Canvas, Label Label) NewLabel(string content)
    {
        var canvas = NewCanvas();
        var label = NewGraphic<Label>("label", canvas, s_origin, s_size);
        label.font = TestFonts.Game();
        label.fontSize = 32;
        label.text = content;
        return (canvas, label);
    }

    static CanvasDrawItem Drawn(Canvas canvas) => canvas.GetDrawList()[0];

    [Fact]
    public void EachGlyphIsOneQuadWhereTheGeneratorPutsItAndSpacesDrawNothing()
    {
        var (canvas, label) = NewLabel("Hi yo");

        Host.Step();

        var expected = new TextGenerator();
        Assert.True(expected.Populate("Hi yo", label.GetGenerationSettings(s_size)));
        var item = Drawn(canvas);
        Assert.Equal(16, item.vertices.Length);
        Assert.Equal(24, item.indices.Length);
        // Character indices in "Hi yo" without the space at 2. The generator keeps four vertices
        // for the space too, so source vertices are found by character index while drawn ones are
        // packed: 'y' is character 3 but quad 2.
        int[] glyphs = [0, 1, 3, 4];
        for (var g = 0; g < glyphs.Length; g++)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var source = expected.verts[4 * glyphs[g] + corner];
                var drawn = item.vertices[4 * g + corner];
                Text.Close(source.position.x + s_origin.x, drawn.position.x);
                Text.Close(source.position.y + s_origin.y, drawn.position.y);
                // The generator's four-component uv1 is split over two drawn channels: x and y go
                // to uv1, z and w to uv2.
                Assert.Equal(new Vector2(source.uv1.x, source.uv1.y), drawn.uv1);
                Assert.Equal(new Vector2(source.uv1.z, source.uv1.w), drawn.uv2);
            }
        }
        // Vertex 8 starts the third quad. These fixed values pin the meaning of the channels,
        // which a comparison with the generator alone would not: character code first, then size
        // and bold flag.
        Assert.Equal(new Vector2('y', 0), item.vertices[8].uv1);
        Assert.Equal(new Vector2(32, 0), item.vertices[8].uv2);
    }

    /// <summary>
    /// The size is in device pixels: 32 × 1.5 = 48 for the first two letters and 20 × 1.5 = 30 for
    /// the last. The second component is 1 only for the bold letter, and the tags add no quads.
    /// </summary>
    [Fact]
    public void EachGlyphCarriesItsSizeAtTheCanvasScaleAndWhetherItIsBold()
    {
        var (canvas, label) = NewLabel("a<b>b</b><size=20>c</size>");
        canvas.scaleFactor = 1.5f;

        Host.Step();

        var vertices = Drawn(canvas).vertices.ToArray();
        Assert.Equal(12, vertices.Length);
        Assert.All(vertices[..4], v => Assert.Equal(new Vector2(48, 0), v.uv2));
        Assert.All(vertices[4..8], v => Assert.Equal(new Vector2(48, 1), v.uv2));
        Assert.All(vertices[8..], v => Assert.Equal(new Vector2(30, 0), v.uv2));
    }

    [Fact]
    public void VertexColoursAreTheGraphicColourTimesTheGenerators()
    {
        var (canvas, label) = NewLabel("<color=#FF0000>a</color>b");
        label.color = new Color(0.5f, 1f, 1f, 0.5f);

        Host.Step();

        var item = Drawn(canvas);
        Assert.Equal(8, item.vertices.Length);
        // The red tag times (0.5, 1, 1, 0.5) leaves (0.5, 0, 0, 0.5), and 0.5 × 255 = 127.5 rounds
        // to 128. The untagged letter is white in the generator, so it shows the graphic's colour
        // alone.
        Assert.Equal(new Color32(128, 0, 0, 128), item.vertices[0].color);
        Assert.Equal(new Color32(128, 255, 255, 128), item.vertices[4].color);
    }

    [Fact]
    public void WithoutRichTextTagsAreDrawnAsGlyphs()
    {
        var (canvas, label) = NewLabel("<b>a</b>");
        label.supportRichText = false;

        Host.Step();

        // The eight characters of the string, tags included, each become a quad.
        Assert.Equal(4 * 8, Drawn(canvas).vertices.Length);
    }

    [Fact]
    public void ChangingTheTextRebuildsAndAnUnchangedFrameDoesNot()
    {
        var (canvas, label) = NewLabel("Hello");
        Host.Step();
        var version = Drawn(canvas).version;

        Host.Step();
        Assert.Equal(version, Drawn(canvas).version);

        label.text = "Hello!";
        Host.Step();
        Assert.NotEqual(version, Drawn(canvas).version);
        Assert.Equal(24, Drawn(canvas).vertices.Length);
    }

    [Fact]
    public void AColourChangeKeepsTheLayoutOfTheText()
    {
        var (canvas, label) = NewLabel("Hello");
        Host.Step();
        var before = Positions(Drawn(canvas));

        label.color = Color.red;
        Host.Step();

        Assert.Equal(before, Positions(Drawn(canvas)));
        Assert.Equal(new Color32(255, 0, 0, 255), Drawn(canvas).vertices[0].color);
    }

    /// <summary>
    /// The preferred width is measured with zero extents and the preferred height with the label's
    /// current width, since wrapping depends on it. No step is run, so both must follow a font size
    /// change as soon as they are read.
    /// </summary>
    [Fact]
    public void PreferredSizeIsTheGeneratorsAtTheCurrentSettings()
    {
        var (_, label) = NewLabel("Hello");
        var generator = new TextGenerator();

        var width = generator.GetPreferredWidth("Hello", label.GetGenerationSettings(Vector2.zero));
        var height = generator.GetPreferredHeight("Hello", label.GetGenerationSettings(new Vector2(s_size.x, 0f)));

        Assert.True(width > 0f);
        Assert.Equal(width, label.preferredWidth);
        Assert.Equal(height, label.preferredHeight);
        label.fontSize = 16;
        Assert.True(label.preferredWidth < width);
    }

    [Fact]
    public void ANarrowerLabelIsTallerAndDrawsItsNewLines()
    {
        const string message = "Tomas: need two more for the raid tonight, bring potions";
        var (canvas, label) = NewLabel(message);
        Host.Step();
        var wide = label.preferredHeight;

        label.rectTransform.sizeDelta = new Vector2(200f, s_size.y);
        // Read before the step: the preferred height has to use the new width of 200 at once,
        // because layout asks for it before anything is drawn.
        var narrow = label.preferredHeight;
        Host.Step();

        var expected = new TextGenerator();
        Assert.True(expected.Populate(message, label.GetGenerationSettings(new Vector2(200f, s_size.y))));
        Assert.True(narrow > wide, $"{narrow} is not taller than {wide}");
        Assert.Equal(new TextGenerator().GetPreferredHeight(message, label.GetGenerationSettings(new Vector2(200f, 0f))), narrow);
        // Entries with a negative uv1.x are skipped because they have no drawn quad, so the last
        // one left corresponds to the last drawn vertex.
        var lastGlyph = expected.verts.Take(4 * expected.characterCountVisible).Last(v => v.uv1.x >= 0f);
        var drawn = Drawn(canvas).vertices;
        Text.Close(lastGlyph.position.y + s_origin.y, drawn[^1].position.y);
    }

    /// <summary>
    /// The fitter sets the width from the label's preferred width. Changing the text must mark the
    /// layout as well as the mesh, or the rectangle would keep the width of the shorter text after
    /// the single step.
    /// </summary>
    [Fact]
    public void ALayoutGroupSizesALabelToItsText()
    {
        var (canvas, label) = NewLabel("Hello");
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;

        Host.Step();

        Text.Close(label.preferredWidth, label.rectTransform.rect.width);
        label.text = "Hello, world";
        Host.Step();
        Text.Close(label.preferredWidth, label.rectTransform.rect.width);
        Assert.NotEmpty(Drawn(canvas).vertices.ToArray());
    }

    /// <summary>
    /// A missing font leaves an empty item in the draw list, not a missing one, so Drawn can still
    /// read index 0.
    /// </summary>
    [Fact]
    public void WithoutAFontThereIsNoGeometry()
    {
        var (canvas, label) = NewLabel("Hello");
        label.font = null;

        Host.Step();

        Assert.Empty(Drawn(canvas).vertices.ToArray());
        Assert.Empty(Drawn(canvas).indices.ToArray());
        Assert.Equal(0f, label.preferredWidth);
    }

    [Fact]
    public void AScaleFactorChangeLaysTheLabelOutAgain()
    {
        var (canvas, label) = NewLabel("Scaled");
        Host.Step();
        var before = label.cachedTextGenerator.verts[0].position;

        // Laid out at round(32 × 1.3) = 42 device pixels, the glyphs come out slightly larger in canvas units.
        canvas.scaleFactor = 1.3f;
        Host.Step();

        // The 42 device pixels equal 42 / 1.3 ≈ 32.3 canvas units instead of 32, enough to move
        // the first vertex.
        Assert.NotEqual(before, label.cachedTextGenerator.verts[0].position);
    }
}
