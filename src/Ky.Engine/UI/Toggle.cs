using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// A control that is on or off: a click, or a submit while selected, flips it when usable. Its
/// <see cref="graphic"/> is enabled exactly while it is on, and <see cref="onValueChanged"/> hears every change.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The listeners of a toggle's new state.</summary>
    public sealed class ToggleEvent : UIEvent<bool>
    {
    }

    [SerializeField] bool m_isOn = true;
    [SerializeField] Graphic? m_graphic;

    public ToggleEvent onValueChanged { get; set; } = new();

    /// <summary>The mark shown while on; null shows nothing.</summary>
    public Graphic? graphic
    {
        get
        {
            ThrowIfDestroyed();
            return m_graphic;
        }
        set
        {
            ThrowIfDestroyed();
            m_graphic = value;
            ShowGraphic();
        }
    }

    public bool isOn
    {
        get
        {
            ThrowIfDestroyed();
            return m_isOn;
        }
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state and the graphic without calling the listeners, as when restoring saved settings.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsUsable())
            isOn = !m_isOn;
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (IsUsable())
            isOn = !m_isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    void Set(bool value, bool notify)
    {
        ThrowIfDestroyed();
        if (m_isOn == value)
            return;
        m_isOn = value;
        ShowGraphic();
        if (notify)
            onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (Object.IsAlive(m_graphic))
            m_graphic.enabled = m_isOn;
    }
}
