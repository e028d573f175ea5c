namespace Ky.Desktop.Text;

/// <summary>
/// A glyph's coverage, one byte per pixel, rows from the top, and where the outline's box lies in it, in
/// pixels from its top-left corner. The box starts inside the first pixels, because a bitmap spans whole pixels.
/// </summary>
internal sealed record GlyphBitmap(int Width, int Height, byte[] Coverage, float Left, float Top, float Right, float Bottom);
