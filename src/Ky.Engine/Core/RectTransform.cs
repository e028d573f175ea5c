namespace Ky.Engine.Core;

/// <summary>
/// The position node of a UI object: a rectangle placed by anchors within the parent's rectangle.
/// The anchors (fractions of the parent's size) give a reference area; <see cref="sizeDelta"/> is the
/// size beyond that area and <see cref="anchoredPosition"/> the offset of the pivot from the anchor
/// point. Without a parent rectangle the reference area is a point, so the size is <see cref="sizeDelta"/>.
/// Setting a value to exactly what it is changes nothing: the rectangle and everything below it stay placed.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    Vector2 m_anchorMin = new(0.5f, 0.5f);
    Vector2 m_anchorMax = new(0.5f, 0.5f);
    Vector2 m_pivot = new(0.5f, 0.5f);
    Vector2 m_anchoredPosition;
    Vector2 m_sizeDelta = new(100f, 100f);
    float m_localZ;
    Rect m_rect;

    internal RectTransform()
    {
    }

    public Vector2 anchorMin
    {
        get => Checked(m_anchorMin);
        set => SetRectValue(ref m_anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => Checked(m_anchorMax);
        set => SetRectValue(ref m_anchorMax, value);
    }

    /// <summary>The point of the rectangle, in fractions of its size, around which it is placed, rotated and scaled.</summary>
    public Vector2 pivot
    {
        get => Checked(m_pivot);
        set => SetRectValue(ref m_pivot, value);
    }

    public Vector2 anchoredPosition
    {
        get => Checked(m_anchoredPosition);
        set => SetRectValue(ref m_anchoredPosition, value);
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition.x, m_anchoredPosition.y, m_localZ);
        set
        {
            anchoredPosition = new Vector2(value.x, value.y);
            if (m_localZ.Equals(value.z))
                return;
            m_localZ = value.z;
            MarkDirty();
        }
    }

    public Vector2 sizeDelta
    {
        get => Checked(m_sizeDelta);
        set => SetRectValue(ref m_sizeDelta, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(m_sizeDelta, m_pivot);
        set
        {
            var change = value - offsetMin;
            if (change.Equals(Vector2.zero))
                return;
            m_sizeDelta -= change;
            m_anchoredPosition += Vector2.Scale(change, Vector2.one - m_pivot);
            MarkDirty();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(m_sizeDelta, Vector2.one - m_pivot);
        set
        {
            var change = value - offsetMax;
            if (change.Equals(Vector2.zero))
                return;
            m_sizeDelta += change;
            m_anchoredPosition += Vector2.Scale(change, m_pivot);
            MarkDirty();
        }
    }

    /// <summary>The resolved rectangle in this object's local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            ThrowIfDestroyed();
            Refresh();
            return m_rect;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        ThrowIfDestroyed();
        var reference = ParentSize();
        var i = (int)axis;
        var delta = m_sizeDelta;
        delta[i] = size - reference[i] * (m_anchorMax[i] - m_anchorMin[i]);
        sizeDelta = delta;
    }

    /// <summary>The four corners in local space, clockwise from the lower left.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
            throw new ArgumentException("The corner array needs four elements.", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The four corners in world space, clockwise from the lower left.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var matrix = localToWorldMatrix;
        for (var i = 0; i < 4; i++)
            corners[i] = matrix.MultiplyPoint3x4(corners[i]);
    }

    internal override Vector3 GetLocalPosition()
    {
        var anchor = AnchorReferencePoint();
        return new Vector3(anchor.x + m_anchoredPosition.x, anchor.y + m_anchoredPosition.y, m_localZ);
    }

    internal override void SetLocalPosition(Vector3 value)
    {
        var anchor = AnchorReferencePoint();
        m_anchoredPosition = new Vector2(value.x - anchor.x, value.y - anchor.y);
        m_localZ = value.z;
        MarkDirty();
    }

    internal override void RefreshLocalCache()
    {
        var reference = ParentSize();
        var size = new Vector2(
            reference.x * (m_anchorMax.x - m_anchorMin.x) + m_sizeDelta.x,
            reference.y * (m_anchorMax.y - m_anchorMin.y) + m_sizeDelta.y);
        m_rect = new Rect(-m_pivot.x * size.x, -m_pivot.y * size.y, size.x, size.y);
    }

    internal override void TakeOver(Transform old)
    {
        var position = old.GetLocalPosition();
        base.TakeOver(old);
        SetLocalPosition(position);
    }

    internal override void CopyLocalValues(Transform source)
    {
        base.CopyLocalValues(source);
        if (source is not RectTransform other)
            return;
        m_anchorMin = other.m_anchorMin;
        m_anchorMax = other.m_anchorMax;
        m_pivot = other.m_pivot;
        m_anchoredPosition = other.m_anchoredPosition;
        m_sizeDelta = other.m_sizeDelta;
        m_localZ = other.m_localZ;
    }

    /// <summary>The anchor point of the pivot, in the parent's local space.</summary>
    Vector2 AnchorReferencePoint()
    {
        if (ParentRaw is not RectTransform parentRect)
            return Vector2.zero;
        parentRect.Refresh();
        var area = parentRect.m_rect;
        var min = new Vector2(area.x + area.width * m_anchorMin.x, area.y + area.height * m_anchorMin.y);
        var max = new Vector2(area.x + area.width * m_anchorMax.x, area.y + area.height * m_anchorMax.y);
        return new Vector2(min.x + (max.x - min.x) * m_pivot.x, min.y + (max.y - min.y) * m_pivot.y);
    }

    Vector2 ParentSize()
    {
        if (ParentRaw is not RectTransform parentRect)
            return Vector2.zero;
        parentRect.Refresh();
        return parentRect.m_rect.size;
    }

    Vector2 Checked(Vector2 value)
    {
        ThrowIfDestroyed();
        return value;
    }

    // Exact, not the approximate ==: a small move is still a move.
    void SetRectValue(ref Vector2 field, Vector2 value)
    {
        ThrowIfDestroyed();
        if (field.Equals(value))
            return;
        field = value;
        MarkDirty();
    }
}
