namespace Ky.Engine.UI;

/// <summary>What a line longer than its rectangle's width does.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks onto the next line: at a space, between CJK characters, or inside a word that fits no line.</summary>
    Wrap,

    /// <summary>Runs past the rectangle's edges; only line breaks in the text start new lines.</summary>
    Overflow,
}
