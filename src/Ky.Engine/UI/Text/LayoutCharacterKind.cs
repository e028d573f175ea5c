namespace Ky.Engine.UI;

internal enum LayoutCharacterKind
{
    /// <summary>A character drawn by a glyph of one of the font's faces; it may have no outline (a no-break space).</summary>
    Glyph,

    /// <summary>A space or a tab: it advances the pen, and a line may break after it.</summary>
    Space,

    /// <summary>The '&lt;' of a quad tag, which stands for the placeholder.</summary>
    Quad,

    /// <summary>A character of a tag.</summary>
    Markup,

    /// <summary>'\n', the last character of its line.</summary>
    LineBreak,

    /// <summary>A control character, or the second half of a surrogate pair: no advance and nothing drawn.</summary>
    Invisible,
}
