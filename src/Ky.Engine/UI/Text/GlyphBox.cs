namespace Ky.Engine.UI;

/// <summary>The bounding box of a glyph's outline in font design units, y up from the baseline, x from the pen position.</summary>
internal readonly record struct GlyphBox(int XMin, int YMin, int XMax, int YMax);
