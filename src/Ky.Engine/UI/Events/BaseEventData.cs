using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>What every event carries: the event system that sent it, and whether a handler has used it.</summary>
public class BaseEventData
{
    /// <param name="eventSystem">The system the event belongs to; its selection is what <see cref="selectedObject"/> reads and sets.</param>
    public BaseEventData(EventSystem eventSystem)
    {
        ArgumentNullException.ThrowIfNull(eventSystem);
        this.eventSystem = eventSystem;
    }

    public EventSystem eventSystem { get; }

    /// <summary>Whether a handler called <see cref="Use"/>; senders reuse the object and clear this with <see cref="Reset"/>.</summary>
    public bool used { get; private set; }

    /// <summary>The event system's selected object; setting it selects through <see cref="EventSystem.SetSelectedGameObject(GameObject?, BaseEventData?)"/>.</summary>
    public GameObject? selectedObject
    {
        get => eventSystem.currentSelectedGameObject;
        set => eventSystem.SetSelectedGameObject(value, this);
    }

    public void Use() => used = true;

    public void Reset() => used = false;
}
