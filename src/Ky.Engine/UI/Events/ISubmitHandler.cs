namespace Ky.Engine.UI;

/// <summary>Told, while this object is selected, when Return or keypad Enter goes down.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
