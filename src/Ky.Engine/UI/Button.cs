namespace Ky.Engine.UI;

/// <summary>A control that calls <see cref="onClick"/> when clicked, or submitted while selected, and usable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The listeners of a button's click.</summary>
    public sealed class ButtonClickedEvent : UIEvent
    {
    }

    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsUsable())
            onClick.Invoke();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (IsUsable())
            onClick.Invoke();
    }
}
