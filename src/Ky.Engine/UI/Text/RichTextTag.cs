using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// A tag of rich text, from its '&lt;' at <paramref name="Start"/> to its '&gt;', <paramref name="Length"/>
/// characters in all.
/// </summary>
internal readonly record struct RichTextTag(int Start, int Length, RichTextTagKind Kind, bool Closing)
{
    /// <summary>The font size an opening size tag sets, in rectangle units (pixels at scale 1).</summary>
    public int Size { get; init; }

    /// <summary>The colour an opening colour tag sets.</summary>
    public Color32 Color { get; init; }

    /// <summary>A quad's height in rectangle units; NaN for the font size in effect.</summary>
    public float QuadSize { get; init; } = float.NaN;

    /// <summary>A quad's width as a multiple of its height.</summary>
    public float QuadWidth { get; init; } = 1f;
}
