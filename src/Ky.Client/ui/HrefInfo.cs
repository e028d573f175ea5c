using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>One link of an <see cref="EmojiText"/>: the vertices of its text and the boxes they cover, one per line it spans.</summary>
[LuaBind]
public sealed class HrefInfo
{
    /// <summary>The first vertex of the link's text (four per character of the output text).</summary>
    public int startIndex;

    /// <summary>The last vertex of the link's text.</summary>
    public int endIndex;

    /// <summary>The link's target, handed to the label's click function.</summary>
    public string name = string.Empty;

    /// <summary>The areas a tap opens the link in, in the label's local space, one per line; empty until the label is laid out.</summary>
    public readonly List<Rect> boxes = [];
}
