using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>
/// One vertex as a backend draws it: a position in pixels of the pass's target, from its top-left corner with y
/// down, texture coordinates with v up from the texture's bottom row, and a colour that tints the texture.
/// </summary>
public struct RenderVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color32 color;

    /// <summary>For a text command, the glyph key of the text generator (x the code point, y the face index); zero otherwise.</summary>
    public Vector2 glyph;

    /// <summary>For a text command, the glyph's size in device pixels per em (x) and its boldness (y: 1 for bold); zero otherwise.</summary>
    public Vector2 glyphStyle;

    public RenderVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
        glyph = Vector2.zero;
        glyphStyle = Vector2.zero;
    }

    public override readonly string ToString() => $"({position}, {uv}, {color})";
}
