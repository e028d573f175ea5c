using Ky.Engine.Core;

namespace Ky.Desktop.Text;

/// <summary>The atlas page and the texture coordinates of each corner of one glyph quad of text (0 to 1, v down).</summary>
public readonly record struct TextQuadUVs(int Page, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft);
