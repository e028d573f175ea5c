using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Sizes set by hand for layout groups and size fitters, over what the object's other layout elements
/// (an image's sprite size) ask for: at priority 1, each value that is 0 or more overrides; -1 (the
/// default) leaves it to the others. With <see cref="ignoreLayout"/> the parent's group leaves the object
/// where it is.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] bool m_ignoreLayout;
    [SerializeField] float m_minWidth = -1f;
    [SerializeField] float m_minHeight = -1f;
    [SerializeField] float m_preferredWidth = -1f;
    [SerializeField] float m_preferredHeight = -1f;
    [SerializeField] float m_flexibleWidth = -1f;
    [SerializeField] float m_flexibleHeight = -1f;
    [SerializeField] int m_layoutPriority = 1;

    public bool ignoreLayout
    {
        get => Get(m_ignoreLayout);
        set => Set(ref m_ignoreLayout, value);
    }

    public float minWidth
    {
        get => Get(m_minWidth);
        set => Set(ref m_minWidth, value);
    }

    public float minHeight
    {
        get => Get(m_minHeight);
        set => Set(ref m_minHeight, value);
    }

    public float preferredWidth
    {
        get => Get(m_preferredWidth);
        set => Set(ref m_preferredWidth, value);
    }

    public float preferredHeight
    {
        get => Get(m_preferredHeight);
        set => Set(ref m_preferredHeight, value);
    }

    public float flexibleWidth
    {
        get => Get(m_flexibleWidth);
        set => Set(ref m_flexibleWidth, value);
    }

    public float flexibleHeight
    {
        get => Get(m_flexibleHeight);
        set => Set(ref m_flexibleHeight, value);
    }

    public int layoutPriority
    {
        get => Get(m_layoutPriority);
        set => Set(ref m_layoutPriority, value);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable() => MarkDirty();

    T Get<T>(T value)
    {
        ThrowIfDestroyed();
        return value;
    }

    void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        ThrowIfDestroyed();
        if (field.Equals(value))
            return;
        field = value;
        MarkDirty();
    }

    void MarkDirty()
    {
        if (Owner.ActiveInHierarchyRaw && Owner.TransformRaw is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
