using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// One vertex of a UI mesh: in a <see cref="VertexHelper"/> its position is in the graphic's local space;
/// in a <see cref="CanvasDrawItem"/> it is in the draw space of the canvas (screen pixels for a
/// screen-space canvas).
/// </summary>
public struct CanvasVertex : IEquatable<CanvasVertex>
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;

    /// <summary>
    /// For a <see cref="Text"/> vertex, the key of the glyph it draws, as the text generator gives it: x the
    /// code point, y the index of the font face. Zero for other graphics, which sample their texture by
    /// <see cref="uv0"/> alone; a text renderer has no texture coordinates until it places the glyph in its atlas.
    /// </summary>
    public Vector2 uv1;

    /// <summary>
    /// For a <see cref="Text"/> vertex, how its glyph is rasterised, as the text generator gives it: x the font size
    /// in device pixels per em (the canvas's scale factor and size tags included), y 1 for bold and 0 otherwise. A
    /// bold glyph is drawn thickened to the right by <see cref="TextGenerator.GetBoldWidening"/> pixels, which its
    /// quad already makes room for. Zero for other graphics.
    /// </summary>
    public Vector2 uv2;

    public CanvasVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
        uv1 = Vector2.zero;
        uv2 = Vector2.zero;
    }

    public CanvasVertex(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1, Vector2 uv2)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
        this.uv1 = uv1;
        this.uv2 = uv2;
    }

    public readonly bool Equals(CanvasVertex other) =>
        position.Equals(other.position) && color.Equals(other.color) && uv0.Equals(other.uv0) && uv1.Equals(other.uv1)
        && uv2.Equals(other.uv2);

    public override readonly bool Equals(object? obj) => obj is CanvasVertex other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(position, color, uv0, uv1, uv2);

    public static bool operator ==(CanvasVertex left, CanvasVertex right) => left.Equals(right);

    public static bool operator !=(CanvasVertex left, CanvasVertex right) => !left.Equals(right);

    public override readonly string ToString() => $"({position}, {color}, {uv0}, {uv1}, {uv2})";
}
