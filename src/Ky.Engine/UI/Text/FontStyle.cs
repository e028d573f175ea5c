namespace Ky.Engine.UI;

/// <summary>
/// The style text is drawn in, synthesized from the regular faces: bold widens every advance by a sixteenth of
/// the font size (rounded to whole pixels), italic slants the glyph quads.
/// </summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
