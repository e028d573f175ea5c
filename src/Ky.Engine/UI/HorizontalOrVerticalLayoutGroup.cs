using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Lays children out in one row or column, <see cref="spacing"/> apart, inside the padding. Along the
/// row, each child gets between its minimum and preferred size as room allows, and room beyond the
/// preferred sizes goes to children by their flexible size (or, when none is flexible, the row is placed
/// by <see cref="LayoutGroup.childAlignment"/>). Across the row, each child fills the group when flexible,
/// or takes its preferred size, and is aligned. Without child control on an axis, children keep their
/// own size on it and are only moved.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] float m_spacing;
    [SerializeField] bool m_childForceExpandWidth = true;
    [SerializeField] bool m_childForceExpandHeight = true;
    [SerializeField] bool m_childControlWidth = true;
    [SerializeField] bool m_childControlHeight = true;

    /// <summary>The gap between neighbouring children.</summary>
    public float spacing
    {
        get
        {
            ThrowIfDestroyed();
            return m_spacing;
        }
        set => SetProperty(ref m_spacing, value);
    }

    /// <summary>Treats every child as at least 1 flexible in width, so children share extra width. True by default.</summary>
    public bool childForceExpandWidth
    {
        get
        {
            ThrowIfDestroyed();
            return m_childForceExpandWidth;
        }
        set => SetProperty(ref m_childForceExpandWidth, value);
    }

    /// <summary>Treats every child as at least 1 flexible in height. True by default.</summary>
    public bool childForceExpandHeight
    {
        get
        {
            ThrowIfDestroyed();
            return m_childForceExpandHeight;
        }
        set => SetProperty(ref m_childForceExpandHeight, value);
    }

    /// <summary>Whether the group sets its children's widths from their layout sizes. True by default.</summary>
    public bool childControlWidth
    {
        get
        {
            ThrowIfDestroyed();
            return m_childControlWidth;
        }
        set => SetProperty(ref m_childControlWidth, value);
    }

    /// <summary>Whether the group sets its children's heights from their layout sizes. True by default.</summary>
    public bool childControlHeight
    {
        get
        {
            ThrowIfDestroyed();
            return m_childControlHeight;
        }
        set => SetProperty(ref m_childControlHeight, value);
    }

    /// <summary>Computes the group's own sizes along <paramref name="axis"/> from its children's.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        var across = isVertical != (axis == 1);
        var children = rectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_spacing;
                totalPreferred += preferred + m_spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && children.Count > 0)
        {
            totalMin -= m_spacing;
            totalPreferred -= m_spacing;
        }
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    /// <summary>Sizes and places the children along <paramref name="axis"/>.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = rectTransform.rect.size[axis];
        var control = axis == 0 ? m_childControlWidth : m_childControlHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var children = rectChildren;
        if (isVertical != (axis == 1))
        {
            var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            foreach (var child in children)
            {
                GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
                var space = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, space);
                if (control)
                    SetChildAlongAxis(child, axis, start, space);
                else
                    SetChildAlongAxis(child, axis, start + (space - child.sizeDelta[axis]) * alignment);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        var totalMin = GetTotalMinSize(axis);
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var perFlexible = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            if (totalFlexible == 0f)
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else
                perFlexible = surplus / totalFlexible;
        }
        var towardPreferred = totalMin == totalPreferred ? 0f : Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin));
        foreach (var child in children)
        {
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * towardPreferred + flexible * perFlexible;
            if (control)
                SetChildAlongAxis(child, axis, pos, childSize);
            else
                SetChildAlongAxis(child, axis, pos + (childSize - child.sizeDelta[axis]) * alignment);
            pos += childSize + m_spacing;
        }
    }

    void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (axis == 0 ? m_childControlWidth : m_childControlHeight)
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        else
        {
            min = child.sizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        if (axis == 0 ? m_childForceExpandWidth : m_childForceExpandHeight)
            flexible = MathF.Max(flexible, 1f);
    }
}
