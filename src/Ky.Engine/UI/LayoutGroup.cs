using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// The base of components that place the children of their object. The children laid out are the active
/// ones with a rectangle, in sibling order, except those whose <see cref="ILayoutIgnorer"/> says
/// <c>ignoreLayout</c>. A group is a layout element too: it asks for the size its children need. Laid-out
/// children are anchored at the group's upper-left corner. Positions along an axis count from the left
/// edge (x) or down from the top edge (y).
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, ILayoutWatch
{
    static readonly List<RectTransform> s_scratch = new();

    [SerializeField] RectOffset m_padding = new();
    [SerializeField] TextAnchor m_childAlignment = TextAnchor.UpperLeft;

    readonly List<RectTransform> m_rectChildren = new();
    readonly List<RectTransform> m_laidOutChildren = new();
    readonly List<(Vector2 Size, Vector2 Position)> m_laidOutPlaces = new();
    bool m_laidOut;
    Vector2 m_laidOutSize;
    Transform? m_seenRoot;
    int m_seenTreeVersion;
    Vector2 m_totalMin;
    Vector2 m_totalPreferred;
    Vector2 m_totalFlexible;

    /// <summary>Space kept free inside the group's edges. Replace it to change it: changing its fields does not lay out again.</summary>
    public RectOffset padding
    {
        get
        {
            ThrowIfDestroyed();
            return m_padding;
        }
        set
        {
            ThrowIfDestroyed();
            ArgumentNullException.ThrowIfNull(value);
            m_padding = value;
            SetDirty();
        }
    }

    /// <summary>Where children that do not fill the group sit in it. Upper left by default.</summary>
    public TextAnchor childAlignment
    {
        get
        {
            ThrowIfDestroyed();
            return m_childAlignment;
        }
        set => SetProperty(ref m_childAlignment, value);
    }

    public RectTransform rectTransform
    {
        get
        {
            ThrowIfDestroyed();
            return CanvasUpdater.EnsureRectTransform(Owner);
        }
    }

    public virtual float minWidth => GetTotalMinSize(0);

    public virtual float preferredWidth => GetTotalPreferredSize(0);

    public virtual float flexibleWidth => GetTotalFlexibleSize(0);

    public virtual float minHeight => GetTotalMinSize(1);

    public virtual float preferredHeight => GetTotalPreferredSize(1);

    public virtual float flexibleHeight => GetTotalFlexibleSize(1);

    public virtual int layoutPriority => 0;

    /// <summary>Collects the children to lay out; subclasses call it first, then compute their horizontal sizes.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        ThrowIfDestroyed();
        CollectChildren(m_rectChildren);
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>The children being laid out, as collected by <see cref="CalculateLayoutInputHorizontal"/>.</summary>
    protected List<RectTransform> rectChildren => m_rectChildren;

    protected float GetTotalMinSize(int axis) => m_totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => m_totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => m_totalFlexible[axis];

    /// <summary>Keeps the group's own sizes along an axis, as its layout element values.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            m_totalMin.x = totalMin;
            m_totalPreferred.x = totalPreferred;
            m_totalFlexible.x = totalFlexible;
        }
        else
        {
            m_totalMin.y = totalMin;
            m_totalPreferred.y = totalPreferred;
            m_totalFlexible.y = totalFlexible;
        }
    }

    /// <summary>The position along an axis where content of the given size starts, following <see cref="childAlignment"/> within the padding.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? m_padding.horizontal : m_padding.vertical);
        var surplus = rectTransform.rect.size[axis] - required;
        return (axis == 0 ? m_padding.left : m_padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0, 0.5 or 1: how far along the free space <see cref="childAlignment"/> puts children (left to right, top to bottom).</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        var anchor = (int)m_childAlignment;
        return axis == 0 ? anchor % 3 * 0.5f : anchor / 3 * 0.5f;
    }

    /// <summary>Moves a child so that its edge is <paramref name="pos"/> from the group's left or top edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Place(rect, axis, pos, rect.sizeDelta[axis]);
    }

    /// <summary>Sizes a child along an axis and moves its edge to <paramref name="pos"/> from the group's left or top edge.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var delta = rect.sizeDelta;
        if (delta[axis] != size)
        {
            delta[axis] = size;
            rect.sizeDelta = delta;
        }
        Place(rect, axis, pos, size);
    }

    /// <summary>Has the next layout pass lay this group out again.</summary>
    protected void SetDirty()
    {
        m_laidOut = false;
        if (Owner.ActiveInHierarchyRaw && Owner.TransformRaw is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    /// <summary>Sets a layout setting and, when it changed, has the group laid out again.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        ThrowIfDestroyed();
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    protected override void OnEnable()
    {
        LayoutRebuilder.Register(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.Unregister(this);
        SetDirty();
    }

    RectTransform ILayoutWatch.LayoutRect => rectTransform;

    bool ILayoutWatch.NeedsLayout()
    {
        if (!m_laidOut || Owner.TransformRaw is not RectTransform rect)
            return true;
        if (!rect.rect.size.Equals(m_laidOutSize))
            return true;
        // The children are compared again only after the structure of this group's tree changed.
        var root = rect.RootRaw;
        if (root != m_seenRoot || root.TreeVersion != m_seenTreeVersion)
        {
            CollectChildren(s_scratch);
            var same = s_scratch.Count == m_laidOutChildren.Count;
            for (var i = 0; same && i < s_scratch.Count; i++)
                same = s_scratch[i] == m_laidOutChildren[i];
            s_scratch.Clear();
            if (!same)
                return true;
            m_seenRoot = root;
            m_seenTreeVersion = root.TreeVersion;
        }
        for (var i = 0; i < m_laidOutChildren.Count; i++)
        {
            var child = m_laidOutChildren[i];
            if (!Object.IsAlive(child) || !child.sizeDelta.Equals(m_laidOutPlaces[i].Size) || !child.anchoredPosition.Equals(m_laidOutPlaces[i].Position))
                return true;
        }
        return false;
    }

    void ILayoutWatch.RememberLayout()
    {
        var rect = rectTransform;
        m_laidOut = true;
        m_laidOutSize = rect.rect.size;
        m_seenRoot = rect.RootRaw;
        m_seenTreeVersion = m_seenRoot.TreeVersion;
        m_laidOutChildren.Clear();
        m_laidOutPlaces.Clear();
        foreach (var child in m_rectChildren)
        {
            if (!Object.IsAlive(child))
                continue;
            m_laidOutChildren.Add(child);
            m_laidOutPlaces.Add((child.sizeDelta, child.anchoredPosition));
        }
    }

    void CollectChildren(List<RectTransform> into)
    {
        into.Clear();
        foreach (var child in Owner.TransformRaw.ChildrenRaw)
        {
            if (child is RectTransform rect && child.Owner.ActiveInHierarchyRaw && !IgnoresLayout(child.Owner))
                into.Add(rect);
        }
    }

    static bool IgnoresLayout(GameObject owner)
    {
        foreach (var component in owner.ComponentsRaw)
        {
            if (component is ILayoutIgnorer { ignoreLayout: true } && component is not Behaviour { EnabledRaw: false })
                return true;
        }
        return false;
    }

    static void Place(RectTransform rect, int axis, float pos, float size)
    {
        if (!rect.anchorMin.Equals(Vector2.up))
            rect.anchorMin = Vector2.up;
        if (!rect.anchorMax.Equals(Vector2.up))
            rect.anchorMax = Vector2.up;
        var pivot = rect.pivot;
        var position = rect.anchoredPosition;
        var wanted = axis == 0 ? pos + size * pivot.x : -pos - size * (1f - pivot.y);
        if (position[axis] != wanted)
        {
            position[axis] = wanted;
            rect.anchoredPosition = position;
        }
    }
}
