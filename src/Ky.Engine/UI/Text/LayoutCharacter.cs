using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>One character of laid-out text. Lengths are in device pixels.</summary>
internal struct LayoutCharacter
{
    public LayoutCharacterKind Kind;

    /// <summary>The Unicode code point a glyph or space was looked up by.</summary>
    public int CodePoint;

    /// <summary>The index of the face whose glyph draws the character.</summary>
    public int Face;

    public int Glyph;

    /// <summary>The font size in effect, in whole device pixels.</summary>
    public int Size;

    public float Advance;

    /// <summary>A placeholder's height; its width is its advance.</summary>
    public float QuadHeight;

    public bool Italic;

    /// <summary>Emboldened: the advance (unless it is zero) and the glyph's quad grow by <see cref="TextGenerator.GetBoldWidening"/>.</summary>
    public bool Bold;

    /// <summary>A combining mark, which belongs to the character before it: no line breaks between them.</summary>
    public bool Combining;

    public Color32 Color;

    /// <summary>The pen position before the character, from the start of its line.</summary>
    public float X;
}
