using System.Runtime.InteropServices;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Lays text out in a rectangle and gives back its quads, lines and character positions, without drawing.
/// Reusable: each <see cref="Populate"/> replaces the last results. The text is laid out once for a run of calls with
/// the same text and the same settings that shape it (font, size, style, line spacing, rich text, scale factor, colour
/// and, when lines wrap, the width), such as a preferred height and then the mesh. Main thread only, like fonts.
/// </summary>
/// <remarks>
/// Every UTF-16 character of the text, markup included, gets exactly four vertices, at index 4 × its index,
/// in the order top-left, top-right, bottom-right, bottom-left; after them one more quad marks the end of the
/// text, so there are 4 × (length + 1) vertices. A drawn glyph gets its outline's box (slanted for italic, its right
/// edge moved out by <see cref="GetBoldWidening"/> for bold), with its glyph key, size and boldness in
/// <see cref="UIVertex.uv1"/>. The '&lt;' of a quad tag gets the placeholder, sitting on the
/// baseline. Everything else (markup, spaces, line breaks, the second half
/// of a surrogate pair, characters of lines dropped by truncation, the end of the text) gets a degenerate quad,
/// its four corners at the pen position on the baseline. Positions are in the rectangle's units, y up, relative
/// to its pivot. A character that no face maps is drawn with the first face's missing-glyph box.
/// </remarks>
public sealed class TextGenerator
{
    const float ItalicSlant = 0.2f;

    // Float sums of line heights may land a hair past a height they exactly fill.
    const float HeightTolerance = 1e-3f;

    static readonly Vector4 s_noGlyph = new(-1f, -1f, 0f, 0f);

    readonly TextLayout m_layout = new();
    readonly List<UIVertex> m_verts = [];
    readonly List<UICharInfo> m_characters = [];
    readonly List<UILineInfo> m_lines = [];
    TextLayoutKey? m_preferredWidthKey;
    float m_preferredWidth;

    public TextGenerator()
    {
        verts = m_verts.AsReadOnly();
        characters = m_characters.AsReadOnly();
        lines = m_lines.AsReadOnly();
    }

    /// <summary>The quads of the last text, four vertices per character and four for its end; read-only.</summary>
    public IList<UIVertex> verts { get; }

    public int vertexCount => m_verts.Count;

    /// <summary><see cref="verts"/> for the engine's own readers; valid until the next <see cref="Populate"/>.</summary>
    internal ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(m_verts);

    /// <summary>One entry per character of the last text, and one more for its end (where a caret after it goes); read-only.</summary>
    public IList<UICharInfo> characters { get; }

    /// <summary>The lines shown, top to bottom; read-only.</summary>
    public IList<UILineInfo> lines { get; }

    public int lineCount => m_lines.Count;

    /// <summary>How many characters of the last text are on the lines shown: those from this index on were truncated.</summary>
    public int characterCountVisible { get; private set; }

    /// <summary>The rectangle the last text was laid out in, relative to its pivot.</summary>
    public Rect rectExtents { get; private set; }

    /// <summary>
    /// Lays the text out and fills <see cref="verts"/>, <see cref="characters"/> and <see cref="lines"/>. False, with
    /// every result empty, when the settings cannot make text: no live font, a font size below 1, a scale factor
    /// that is not positive or a negative line spacing.
    /// </summary>
    /// <exception cref="InvalidDataException">A face of the font is broken; the message names the face and the table.</exception>
    public bool Populate(string text, TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(settings);
        m_verts.Clear();
        m_characters.Clear();
        m_lines.Clear();
        characterCountVisible = 0;
        rectExtents = default;
        if (!m_layout.Run(text, settings, settings.horizontalOverflow == HorizontalWrapMode.Wrap))
            return false;

        var scale = settings.scaleFactor;
        var toUnits = 1f / scale;
        var width = settings.generationExtents.x * scale;
        var height = settings.generationExtents.y * scale;
        var left = -settings.pivot.x * width;
        var top = (1f - settings.pivot.y) * height;
        var (alignX, alignY) = Fractions(settings.alignment);
        var layoutLines = m_layout.Lines;

        var shown = 0;
        var blockHeight = 0f;
        foreach (var line in layoutLines)
        {
            if (settings.verticalOverflow == VerticalWrapMode.Truncate && blockHeight + line.Height > height + HeightTolerance)
                break;
            blockHeight += line.Height;
            shown++;
        }

        var characters = m_layout.Characters;
        m_verts.EnsureCapacity(4 * (characters.Length + 1));
        m_characters.EnsureCapacity(characters.Length + 1);
        var lineTop = top - (height - blockHeight) * alignY;
        // With no line shown, the end of the text is where an empty first line would start.
        var endX = left + width * alignX;
        var (endBaseline, endTop) = (lineTop, lineTop);
        for (var l = 0; l < shown; l++)
        {
            var line = layoutLines[l];
            var lineLeft = left + (width - line.Width) * alignX;
            var baseline = lineTop - line.Baseline;
            m_lines.Add(new UILineInfo(line.Start, lineTop * toUnits, line.Height * toUnits));
            for (var i = line.Start; i < line.End; i++)
                AddCharacter(characters[i], lineLeft + characters[i].X, baseline, lineTop, toUnits);
            (endX, endBaseline, endTop) = (lineLeft + line.PenEnd, baseline, lineTop);
            lineTop -= line.Height;
        }

        characterCountVisible = shown > 0 ? layoutLines[shown - 1].End : 0;
        for (var i = characterCountVisible; i < characters.Length; i++)
            AddEmpty(endX, endBaseline, endTop, characters[i].Color, toUnits);
        AddEmpty(endX, endBaseline, endTop, settings.color, toUnits);
        rectExtents = new Rect(left * toUnits, (top - height) * toUnits, settings.generationExtents.x, settings.generationExtents.y);
        return true;
    }

    /// <summary>
    /// How many device pixels bold adds to a glyph at <paramref name="pixelsPerEm"/>: to its advance (unless that is
    /// zero, as for a combining mark) and to the right edge of its quad, so that a renderer draws its outline
    /// thickened by as much to the right.
    /// </summary>
    public static int GetBoldWidening(int pixelsPerEm) => (int)MathF.Round(pixelsPerEm / 16f, MidpointRounding.AwayFromZero);

    /// <summary>
    /// The width the text needs on lines that never wrap (only its line breaks start new lines): its widest line,
    /// hanging spaces left out, in rectangle units. 0 when the settings cannot make text. Leaves the last
    /// <see cref="Populate"/> results as they were.
    /// </summary>
    /// <exception cref="InvalidDataException">A face of the font is broken.</exception>
    public float GetPreferredWidth(string text, TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(settings);
        if (!TextLayout.CanLayOut(settings))
            return 0f;
        // Kept apart from the layout, which a label wants wrapped for its height and its mesh right after.
        var key = TextLayoutKey.Of(text, settings, wrap: false);
        if (m_preferredWidthKey == key)
            return m_preferredWidth;
        m_layout.Run(text, settings, wrap: false);
        var widest = 0f;
        foreach (var line in m_layout.Lines)
            widest = MathF.Max(widest, line.Width);
        m_preferredWidth = widest / settings.scaleFactor;
        m_preferredWidthKey = key;
        return m_preferredWidth;
    }

    /// <summary>
    /// The height of every line of the text, wrapped as the settings say at their width and never truncated, in
    /// rectangle units. 0 when the settings cannot make text. Leaves the last <see cref="Populate"/> results as
    /// they were.
    /// </summary>
    /// <exception cref="InvalidDataException">A face of the font is broken.</exception>
    public float GetPreferredHeight(string text, TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(settings);
        if (!m_layout.Run(text, settings, settings.horizontalOverflow == HorizontalWrapMode.Wrap))
            return 0f;
        var total = 0f;
        foreach (var line in m_layout.Lines)
            total += line.Height;
        return total / settings.scaleFactor;
    }

    void AddCharacter(in LayoutCharacter character, float x, float baseline, float lineTop, float toUnits)
    {
        m_characters.Add(new UICharInfo(new Vector2(x, lineTop) * toUnits, character.Advance * toUnits));
        switch (character.Kind)
        {
            case LayoutCharacterKind.Glyph when m_layout.Face(character.Face).TryGetGlyphBox(character.Glyph, out var box):
                var face = m_layout.Face(character.Face);
                var perUnit = character.Size / (float)face.UnitsPerEm;
                var x0 = x + face.LeftSideBearing(character.Glyph) * perUnit;
                var x1 = x0 + (box.XMax - box.XMin) * perUnit + (character.Bold ? GetBoldWidening(character.Size) : 0);
                var y0 = baseline + box.YMin * perUnit;
                var y1 = baseline + box.YMax * perUnit;
                var slant = character.Italic ? ItalicSlant : 0f;
                var key = new Vector4(character.CodePoint, character.Face, character.Size, character.Bold ? 1f : 0f);
                AddQuad(
                    x0 + slant * (y1 - baseline), x1 + slant * (y1 - baseline), y1,
                    x1 + slant * (y0 - baseline), x0 + slant * (y0 - baseline), y0,
                    character.Color, key, toUnits);
                break;
            case LayoutCharacterKind.Quad:
                var right = x + character.Advance;
                var quadTop = baseline + character.QuadHeight;
                AddQuad(x, right, quadTop, right, x, baseline, character.Color, s_noGlyph, toUnits);
                break;
            default:
                AddQuad(x, x, baseline, x, x, baseline, character.Color, s_noGlyph, toUnits);
                break;
        }
    }

    void AddEmpty(float x, float baseline, float lineTop, Color32 color, float toUnits)
    {
        m_characters.Add(new UICharInfo(new Vector2(x, lineTop) * toUnits, 0f));
        AddQuad(x, x, baseline, x, x, baseline, color, s_noGlyph, toUnits);
    }

    /// <summary>Adds top-left, top-right, bottom-right, bottom-left: the top corners' x, their y, then the bottom corners'.</summary>
    void AddQuad(float topLeft, float topRight, float top, float bottomRight, float bottomLeft, float bottom, Color32 color, Vector4 key, float toUnits)
    {
        m_verts.Add(new UIVertex(new Vector3(topLeft * toUnits, top * toUnits, 0f), color, key));
        m_verts.Add(new UIVertex(new Vector3(topRight * toUnits, top * toUnits, 0f), color, key));
        m_verts.Add(new UIVertex(new Vector3(bottomRight * toUnits, bottom * toUnits, 0f), color, key));
        m_verts.Add(new UIVertex(new Vector3(bottomLeft * toUnits, bottom * toUnits, 0f), color, key));
    }

    /// <summary>How far across the free width a line goes, and how far down the free height the block goes.</summary>
    static (float X, float Y) Fractions(TextAnchor alignment) => alignment switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        TextAnchor.LowerRight => (1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(alignment), alignment, "Not a TextAnchor."),
    };
}
