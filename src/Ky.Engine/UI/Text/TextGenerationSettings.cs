using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// How a <see cref="TextGenerator"/> lays text out. Lengths are in the rectangle's units, which are pixels at a
/// <see cref="scaleFactor"/> of 1. The generator reads the settings during the call only, so one object may serve
/// many calls.
/// </summary>
public sealed class TextGenerationSettings
{
    /// <summary>The font whose faces draw the text, in fallback order; without a live font nothing is generated.</summary>
    public Font? font { get; set; }

    /// <summary>The size in pixels (the em square's height); at least 1.</summary>
    public int fontSize { get; set; } = 14;

    public FontStyle fontStyle { get; set; } = FontStyle.Normal;

    /// <summary>A multiplier of the line box's height (ascender to descender); not negative.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Whether tags (b, i, size, color, quad) are read as markup rather than drawn as text.</summary>
    public bool richText { get; set; } = true;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>The width and height of the rectangle the text is laid out in.</summary>
    public Vector2 generationExtents { get; set; }

    /// <summary>
    /// The rectangle's pivot as a fraction of its size from its bottom-left corner: generated positions are relative
    /// to this point, so the rectangle spans from -pivot × extents to (1 - pivot) × extents.
    /// </summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The colour of text outside colour tags.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>
    /// Device pixels per rectangle unit: glyphs are laid out at their size times this factor, rounded to whole
    /// pixels, and the results are given back in rectangle units. Greater than 0.
    /// </summary>
    public float scaleFactor { get; set; } = 1f;
}
