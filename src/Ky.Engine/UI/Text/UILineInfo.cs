namespace Ky.Engine.UI;

/// <summary>One line of generated text, in the rectangle's units relative to its pivot, y up.</summary>
public struct UILineInfo
{
    /// <summary>The index in the text of the line's first character (markup included).</summary>
    public int startCharIdx;

    /// <summary>The top of the line box; the line spans down to topY - height.</summary>
    public float topY;

    /// <summary>The line box's height: ascender to descender, times the line spacing.</summary>
    public float height;

    public UILineInfo(int startCharIdx, float topY, float height)
    {
        this.startCharIdx = startCharIdx;
        this.topY = topY;
        this.height = height;
    }
}
