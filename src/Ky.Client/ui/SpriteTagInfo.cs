using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>One emoji of an <see cref="EmojiText"/>: the quad tag that holds its place in the output text, and where its image goes.</summary>
[LuaBind]
public sealed class SpriteTagInfo
{
    /// <summary>The sprite's name, as the tag gives it.</summary>
    public string name = string.Empty;

    /// <summary>The index of the tag's first character in the output text.</summary>
    public int index;

    /// <summary>The image's size in the label's units: x the tag's size times its width factor, y its size.</summary>
    public Vector2 size;

    /// <summary>The number of characters of the tag.</summary>
    public int Length;

    /// <summary>Where the image's centre goes, relative to the label's centre.</summary>
    public Vector2 position;
}
