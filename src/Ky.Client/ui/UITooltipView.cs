using Ky.Engine.Core;
using Ky.Engine.Assets;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>The panel of a tooltip. The base does nothing; <see cref="UIDefaultTooltipView"/> fades and grows.</summary>
[LuaBind]
public class UITooltipView : Behaviour
{
    /// <summary>
    /// Shows (<paramref name="show"/> true) the picture <paramref name="s"/> (none: no picture) and the text
    /// <paramref name="t"/> after <paramref name="wait"/> seconds, or hides the panel.
    /// </summary>
    public virtual void ShowTooltip(bool show, float wait, Sprite? s, string? t)
    {
    }

    /// <summary>Takes the panel away.</summary>
    public virtual void Remove()
    {
    }
}
