namespace Ky.Engine.UI;

/// <summary>Told once a frame while this object is the selected object.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
