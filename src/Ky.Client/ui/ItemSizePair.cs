using Ky.Scripting;

namespace Ky.UI;

/// <summary>One row's slot in a <see cref="CustomVerticalScroll"/>: its height and the row object bound to it while it is in view.</summary>
[LuaBind]
public sealed class ItemSizePair
{
    /// <summary>The slot's height, spacing included.</summary>
    public float size;

    /// <summary>The row object showing the row; null while the row is out of view.</summary>
    public CustomVerticalScrollItem? item;
}
