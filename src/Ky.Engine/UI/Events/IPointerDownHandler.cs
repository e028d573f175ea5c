namespace Ky.Engine.UI;

/// <summary>Told when a press starts over this object; the first handler up the hierarchy from the object hit gets it.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
