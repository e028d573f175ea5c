namespace Ky.Engine.UI;

/// <summary>Told in every frame that a dragging pointer moves; an object with this handler is what a press drags.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
