namespace Ky.Engine.UI;

/// <summary>Told once when a pointer held down has moved beyond the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
