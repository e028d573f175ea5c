using Ky.Engine.Core;

namespace Ky.Desktop.Text;

/// <summary>
/// Where a glyph's image is in a <see cref="GlyphAtlas"/>: the index of its page and the texture coordinates
/// (0 to 1, from the page's top-left corner, v down) of exactly the box its text quad covers: the outline's box,
/// widened for bold.
/// </summary>
public readonly record struct AtlasGlyph(int Page, Vector2 UvTopLeft, Vector2 UvBottomRight);
