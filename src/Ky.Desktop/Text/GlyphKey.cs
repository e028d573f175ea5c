using Ky.Engine.Assets;

namespace Ky.Desktop.Text;

/// <summary>What makes one glyph image: faces compare by reference, like the fonts that hold them.</summary>
internal readonly record struct GlyphKey(FontFace Face, int CodePoint, int PixelsPerEm, bool Bold);
