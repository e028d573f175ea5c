using System.Globalization;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Turns text into laid-out characters and lines, in device pixels, before the lines are placed in a rectangle:
/// reads the markup, picks each character's face and glyph, measures it and breaks the lines. Reusable; holds the
/// last text's layout, and keeps it while it is asked to lay out the same text with the same settings again.
/// </summary>
internal sealed class TextLayout
{
    // Float sums of advances may land a hair past a width they exactly fill.
    const float WidthTolerance = 1e-3f;

    readonly RichTextMarkup m_markup = new();
    readonly List<FontMetrics> m_faces = [];
    readonly List<LayoutLine> m_lines = [];
    readonly List<int> m_sizes = [];
    readonly List<Color32> m_colors = [];
    LayoutCharacter[] m_characters = [];
    int m_length;
    int m_baseSize;
    TextLayoutKey? m_laidOut;

    /// <summary>The characters of the last text laid out, one per UTF-16 character.</summary>
    internal ReadOnlySpan<LayoutCharacter> Characters => m_characters.AsSpan(0, m_length);

    /// <summary>The lines of the last text laid out, every character in one of them, in order.</summary>
    internal IReadOnlyList<LayoutLine> Lines => m_lines;

    internal FontMetrics Face(int index) => m_faces[index];

    /// <summary>
    /// Lays out the text, breaking lines at the rectangle's width when <paramref name="wrap"/> is set. False, and
    /// nothing laid out, when the settings cannot make text: no live font, a size below 1, a scale factor that is
    /// not positive or a line spacing that is negative.
    /// </summary>
    /// <exception cref="InvalidDataException">A face of the font is broken; the message names it.</exception>
    internal bool Run(string text, TextGenerationSettings settings, bool wrap)
    {
        if (!CanLayOut(settings))
        {
            Forget();
            return false;
        }
        // A label's preferred height and then its mesh lay out the same text twice in a row.
        var key = TextLayoutKey.Of(text, settings, wrap);
        if (m_laidOut == key)
            return true;
        Forget();
        var scale = settings.scaleFactor;
        foreach (var face in settings.font!.faces)
            m_faces.Add(FontMetrics.Of(face));
        m_baseSize = DevicePixels(settings.fontSize, scale);
        ReadCharacters(text, settings);
        BreakLines(key.WrapWidth, settings.lineSpacing);
        m_laidOut = key;
        return true;
    }

    /// <summary>Whether the settings can make text: a live font, a size of at least 1, a positive scale factor and a line spacing that is not negative.</summary>
    internal static bool CanLayOut(TextGenerationSettings settings) =>
        Object.IsAlive(settings.font) && settings.fontSize >= 1 && settings.scaleFactor > 0f && float.IsFinite(settings.scaleFactor)
        && settings.lineSpacing >= 0f && float.IsFinite(settings.lineSpacing);

    void Forget()
    {
        m_laidOut = null;
        m_length = 0;
        m_lines.Clear();
        m_faces.Clear();
    }

    void ReadCharacters(string text, TextGenerationSettings settings)
    {
        if (m_characters.Length < text.Length)
            m_characters = new LayoutCharacter[Math.Max(text.Length, 2 * m_characters.Length)];
        m_length = text.Length;
        if (settings.richText)
            m_markup.Find(text);
        var tags = settings.richText ? m_markup.Tags : [];
        m_sizes.Clear();
        m_colors.Clear();
        var scale = settings.scaleFactor;
        var bold = settings.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic ? 1 : 0;
        var italic = settings.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? 1 : 0;
        Color32 baseColor = settings.color;

        var nextTag = 0;
        var i = 0;
        while (i < text.Length)
        {
            var size = m_sizes.Count > 0 ? m_sizes[^1] : m_baseSize;
            var color = m_colors.Count > 0 ? m_colors[^1] : baseColor;
            ref var character = ref m_characters[i];
            character = new LayoutCharacter { Size = size, Color = color, Italic = italic > 0 };

            if (nextTag < tags.Count && tags[nextTag].Start == i)
            {
                var tag = tags[nextTag++];
                for (var j = i; j < i + tag.Length; j++)
                    m_characters[j] = character with { Kind = LayoutCharacterKind.Markup };
                switch (tag.Kind)
                {
                    case RichTextTagKind.Quad:
                        var height = float.IsNaN(tag.QuadSize) ? size : tag.QuadSize * scale;
                        character.Kind = LayoutCharacterKind.Quad;
                        character.CodePoint = '<';
                        character.QuadHeight = height;
                        character.Advance = height * tag.QuadWidth;
                        break;
                    case RichTextTagKind.Bold:
                        bold += tag.Closing ? -1 : 1;
                        break;
                    case RichTextTagKind.Italic:
                        italic += tag.Closing ? -1 : 1;
                        break;
                    case RichTextTagKind.Size when tag.Closing:
                        m_sizes.RemoveAt(m_sizes.Count - 1);
                        break;
                    case RichTextTagKind.Size:
                        m_sizes.Add(DevicePixels(tag.Size, scale));
                        break;
                    case RichTextTagKind.Color when tag.Closing:
                        m_colors.RemoveAt(m_colors.Count - 1);
                        break;
                    case RichTextTagKind.Color:
                        m_colors.Add(tag.Color);
                        break;
                }
                i += tag.Length;
                continue;
            }

            var c = text[i];
            var width = 1;
            switch (c)
            {
                case '\n':
                    character.Kind = LayoutCharacterKind.LineBreak;
                    break;
                case ' ' or '\t':
                    // A tab is as wide as a space: faces seldom map it, and its missing-glyph box must not show.
                    Measure(ref character, ' ', LayoutCharacterKind.Space, bold > 0);
                    break;
                case < ' ' or (>= '\u007F' and < '\u00A0'):
                    character.Kind = LayoutCharacterKind.Invisible;
                    break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        Measure(ref character, char.ConvertToUtf32(c, text[i + 1]), LayoutCharacterKind.Glyph, bold > 0);
                        m_characters[i + 1] = character with { Kind = LayoutCharacterKind.Invisible, Advance = 0f };
                        width = 2;
                        break;
                    }
                    // Half a surrogate pair is no character; the replacement character shows where it was.
                    Measure(ref character, char.IsSurrogate(c) ? '\uFFFD' : c, LayoutCharacterKind.Glyph, bold > 0);
                    break;
            }
            i += width;
        }
    }

    void Measure(ref LayoutCharacter character, int codePoint, LayoutCharacterKind kind, bool bold)
    {
        var (face, glyph) = Resolve(codePoint);
        var metrics = m_faces[face];
        character.Kind = kind;
        character.CodePoint = codePoint;
        character.Face = face;
        character.Glyph = glyph;
        character.Advance = metrics.AdvanceWidth(glyph) * (float)character.Size / metrics.UnitsPerEm;
        character.Bold = bold;
        // Marks that sit over the letter before them have no advance, and widening one would push that letter's neighbour away.
        if (bold && character.Advance > 0f)
            character.Advance += TextGenerator.GetBoldWidening(character.Size);
        character.Combining = CharUnicodeInfo.GetUnicodeCategory(codePoint)
            is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    /// <summary>The first face that maps the code point, or the first face's missing-glyph box when none does.</summary>
    (int Face, int Glyph) Resolve(int codePoint)
    {
        for (var face = 0; face < m_faces.Count; face++)
        {
            var glyph = m_faces[face].GlyphIndex(codePoint);
            if (glyph != 0)
                return (face, glyph);
        }
        return (0, 0);
    }

    void BreakLines(float width, float lineSpacing)
    {
        var characters = m_characters.AsSpan(0, m_length);
        var lineStart = 0;
        var pen = 0f;
        var breakAt = -1;
        var afterSpace = false;
        var hasContent = false;
        var previous = -1;
        for (var i = 0; i < characters.Length; i++)
        {
            ref var character = ref characters[i];
            character.X = pen;
            switch (character.Kind)
            {
                case LayoutCharacterKind.LineBreak:
                    AddLine(lineStart, i + 1, lineSpacing);
                    lineStart = i + 1;
                    pen = 0f;
                    breakAt = -1;
                    afterSpace = hasContent = false;
                    previous = -1;
                    continue;
                case LayoutCharacterKind.Space:
                    pen += character.Advance;
                    afterSpace = true;
                    previous = -1;
                    continue;
                case LayoutCharacterKind.Markup or LayoutCharacterKind.Invisible:
                    continue;
            }

            // A line that breaks before this character takes the tags just before it along.
            var before = i;
            while (before > lineStart && characters[before - 1].Kind == LayoutCharacterKind.Markup)
                before--;
            if (!character.Combining && before > lineStart
                && (afterSpace || (previous >= 0 && MayBreakBetween(characters[previous], character))))
                breakAt = before;
            afterSpace = false;

            if (hasContent && pen + character.Advance > width + WidthTolerance)
            {
                if (breakAt > lineStart)
                {
                    Wrap(characters, ref lineStart, breakAt, i, ref pen, ref hasContent, lineSpacing);
                    breakAt = -1;
                }
                // A word that fits no line is cut between two of its letters, never before a mark.
                if (hasContent && pen + character.Advance > width + WidthTolerance && !character.Combining && before > lineStart)
                    Wrap(characters, ref lineStart, before, i, ref pen, ref hasContent, lineSpacing);
                character.X = pen;
            }
            pen += character.Advance;
            hasContent = true;
            previous = i;
        }
        AddLine(lineStart, characters.Length, lineSpacing);
    }

    static bool MayBreakBetween(in LayoutCharacter previous, in LayoutCharacter next) =>
        previous.Kind == LayoutCharacterKind.Quad || next.Kind == LayoutCharacterKind.Quad
        || LineBreakRules.MayBreakBetween(previous.CodePoint, next.CodePoint);

    /// <summary>Ends the line before <paramref name="newStart"/> and measures the new line up to <paramref name="current"/>.</summary>
    void Wrap(Span<LayoutCharacter> characters, ref int lineStart, int newStart, int current, ref float pen, ref bool hasContent, float lineSpacing)
    {
        AddLine(lineStart, newStart, lineSpacing);
        lineStart = newStart;
        pen = 0f;
        hasContent = false;
        for (var j = newStart; j < current; j++)
        {
            characters[j].X = pen;
            pen += characters[j].Advance;
            hasContent |= characters[j].Kind is LayoutCharacterKind.Glyph or LayoutCharacterKind.Quad;
        }
    }

    void AddLine(int start, int end, float lineSpacing)
    {
        // Lines are as tall as the first face makes their sizes, so a fallback face does not spread them unevenly.
        var face = m_faces[0];
        var ascender = face.LineAscender / (float)face.UnitsPerEm;
        var descender = -face.LineDescender / (float)face.UnitsPerEm;
        float ascent = 0f, descent = 0f, width = 0f, penEnd = 0f;
        var measured = false;
        for (var i = start; i < end; i++)
        {
            ref readonly var character = ref m_characters[i];
            penEnd = character.X + character.Advance;
            if (character.Kind is not (LayoutCharacterKind.Glyph or LayoutCharacterKind.Space or LayoutCharacterKind.Quad))
                continue;
            measured = true;
            var top = character.Kind == LayoutCharacterKind.Quad
                ? MathF.Max(ascender * character.Size, character.QuadHeight)
                : ascender * character.Size;
            ascent = MathF.Max(ascent, top);
            descent = MathF.Max(descent, descender * character.Size);
            if (character.Kind != LayoutCharacterKind.Space)
                width = MathF.Max(width, penEnd);
        }
        if (!measured)
        {
            // A line with nothing to measure (an empty line, or only tags) is as tall as the size in effect where it ends.
            var size = end > start ? m_characters[end - 1].Size : m_baseSize;
            ascent = ascender * size;
            descent = descender * size;
        }
        m_lines.Add(new LayoutLine(start, end, width, penEnd, (ascent + descent) * lineSpacing, ascent * lineSpacing));
    }

    static int DevicePixels(int size, float scale) => Math.Max(1, (int)MathF.Round(size * scale, MidpointRounding.AwayFromZero));
}
