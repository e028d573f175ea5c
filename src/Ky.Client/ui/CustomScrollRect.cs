using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>A scroll view that also reports the end of each drag, with where the view then is.</summary>
[LuaBind]
public sealed class CustomScrollRect : ScrollRect
{
    /// <summary>
    /// Called at the end of a drag with the vertical normalized position (a vertical view), else the horizontal one (a
    /// horizontal view), else 0.
    /// </summary>
    public Action<float>? endDragCallback;

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        endDragCallback?.Invoke(vertical ? verticalNormalizedPosition : horizontal ? horizontalNormalizedPosition : 0f);
    }

    /// <summary>Drops the end-of-drag callback.</summary>
    public void OnBaseDestroy() => endDragCallback = null;

    protected override void OnDestroy() => OnBaseDestroy();
}
