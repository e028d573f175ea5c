using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Everything a <see cref="TextLayout"/> reads: two runs with equal keys lay the text out alike. The rectangle's
/// height, the pivot, the alignment and the vertical overflow only place the lines afterwards, so they are not
/// part of it; the width is, in device pixels, and only when lines wrap (infinite otherwise).
/// </summary>
internal readonly record struct TextLayoutKey(
    string Text, Font Font, int FontSize, FontStyle FontStyle, float LineSpacing, bool RichText, float WrapWidth, float ScaleFactor, Color Color)
{
    internal static TextLayoutKey Of(string text, TextGenerationSettings settings, bool wrap) => new(
        text,
        settings.font!,
        settings.fontSize,
        settings.fontStyle,
        settings.lineSpacing,
        settings.richText,
        wrap ? settings.generationExtents.x * settings.scaleFactor : float.PositiveInfinity,
        settings.scaleFactor,
        settings.color);
}
