namespace Ky.Engine.UI;

/// <summary>Told on the first handler up the hierarchy under the pointer when a drag ends there.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
