using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>Where one character of generated text sits, in the rectangle's units relative to its pivot, y up.</summary>
public struct UICharInfo
{
    /// <summary>x: the pen position before the character; y: the top of its line. A caret before the character goes here.</summary>
    public Vector2 cursorPos;

    /// <summary>How far the character moves the pen: 0 for markup, line breaks and characters that were truncated.</summary>
    public float charWidth;

    public UICharInfo(Vector2 cursorPos, float charWidth)
    {
        this.cursorPos = cursorPos;
        this.charWidth = charWidth;
    }
}
