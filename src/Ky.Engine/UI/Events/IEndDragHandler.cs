namespace Ky.Engine.UI;

/// <summary>Told on the dragged object when the press that dragged it ends.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
