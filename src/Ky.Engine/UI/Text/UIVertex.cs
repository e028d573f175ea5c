using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>One corner of a UI quad.</summary>
public struct UIVertex
{
    /// <summary>The corner, in the generating rectangle's units relative to its pivot, y up; z is 0 for text.</summary>
    public Vector3 position;

    public Color32 color;

    /// <summary>Texture coordinates; left at zero by text, whose renderer places glyphs in its atlas by <see cref="uv1"/>.</summary>
    public Vector4 uv0;

    /// <summary>
    /// For a glyph quad of text, what a renderer needs to rasterise the glyph: x is the Unicode code point, y the
    /// index of the font face that draws it, z the font size in device pixels per em, w 1 for bold (drawn thickened
    /// to the right by <see cref="TextGenerator.GetBoldWidening"/>, which the quad already makes room for) and 0
    /// otherwise. Quads that draw no glyph (markup, spaces, placeholders) have x and y at -1, z and w at 0.
    /// </summary>
    public Vector4 uv1;

    public UIVertex(Vector3 position, Color32 color, Vector4 uv1)
    {
        this.position = position;
        this.color = color;
        uv0 = Vector4.zero;
        this.uv1 = uv1;
    }
}
