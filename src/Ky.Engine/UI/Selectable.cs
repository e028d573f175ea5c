using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// A control that reacts to the pointer: it tints <see cref="targetGraphic"/> with the <see cref="colors"/>
/// of its state at once (disabled, pressed, highlighted under the pointer, selected, or normal). It is
/// interactable only while <see cref="interactable"/> is set and every canvas group above it (up to
/// one that ignores its parents) is interactable. A subclass that overrides OnEnable or OnDisable calls the base.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] Graphic? m_targetGraphic;
    [SerializeField] bool m_interactable = true;
    [SerializeField] ColorBlock m_colors = ColorBlock.defaultColorBlock;

    bool m_pointerInside;
    bool m_pointerDown;
    bool m_selected;

    /// <summary>The graphic tinted by state; null tints nothing.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            ThrowIfDestroyed();
            return m_targetGraphic;
        }
        set
        {
            ThrowIfDestroyed();
            m_targetGraphic = value;
            ApplyState();
        }
    }

    public bool interactable
    {
        get
        {
            ThrowIfDestroyed();
            return m_interactable;
        }
        set
        {
            ThrowIfDestroyed();
            m_interactable = value;
            if (!value)
                m_pointerDown = false;
            ApplyState();
        }
    }

    public ColorBlock colors
    {
        get
        {
            ThrowIfDestroyed();
            return m_colors;
        }
        set
        {
            ThrowIfDestroyed();
            m_colors = value;
            ApplyState();
        }
    }

    /// <summary>Whether the control takes input now: <see cref="interactable"/>, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        ThrowIfDestroyed();
        if (!m_interactable)
            return false;
        for (var node = Owner.TransformRaw; node is not null; node = node.ParentRaw)
        {
            foreach (var component in node.Owner.ComponentsRaw)
            {
                if (component is not CanvasGroup { EnabledRaw: true } group)
                    continue;
                if (!group.interactable)
                    return false;
                if (group.ignoreParentGroups)
                    return true;
            }
        }
        return true;
    }

    /// <summary>Whether the control is active, enabled and interactable.</summary>
    protected bool IsUsable() => isActiveAndEnabled && IsInteractable();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !IsUsable())
            return;
        m_pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        m_pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_pointerInside = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        m_selected = true;
        ApplyState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        m_selected = false;
        ApplyState();
    }

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        m_pointerInside = false;
        m_pointerDown = false;
        ApplyState();
    }

    /// <summary>Tints the target graphic for the current state.</summary>
    protected void ApplyState()
    {
        if (!Object.IsAlive(m_targetGraphic))
            return;
        var tint = !IsInteractable() ? m_colors.disabledColor
            : m_pointerDown ? m_colors.pressedColor
            : m_pointerInside ? m_colors.highlightedColor
            : m_selected ? m_colors.selectedColor
            : m_colors.normalColor;
        m_targetGraphic.color = tint * m_colors.colorMultiplier;
    }
}
