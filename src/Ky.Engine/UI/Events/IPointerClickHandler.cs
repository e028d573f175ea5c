namespace Ky.Engine.UI;

/// <summary>Told when a press ends over the object it started on.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
