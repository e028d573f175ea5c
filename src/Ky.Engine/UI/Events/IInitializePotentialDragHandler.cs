namespace Ky.Engine.UI;

/// <summary>Told, at the press, on the object that would be dragged; it may clear useDragThreshold to start dragging at the first move.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
