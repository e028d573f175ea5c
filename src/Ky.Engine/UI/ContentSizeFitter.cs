/*
 * Fits an object's rectangle to its content, one axis per call. Enabling, disabling or changing a
 * fit mode drops the remembered size and marks the rectangle for rebuild. SetLayoutHorizontal and
 * SetLayoutVertical then resize through Fit, while the ILayoutWatch members compare the current
 * size with the one last remembered to tell whether layout is due again.
 */
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Sizes its own object, along each axis it fits, to the minimum or preferred size that the object's
/// layout elements ask for (a layout group's content, an image's sprite), keeping the anchors.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController, ILayoutWatch
{
    public enum FitMode
    {
        /// <summary>The axis is left alone.</summary>
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    [SerializeField] FitMode m_horizontalFit = FitMode.Unconstrained;
    [SerializeField] FitMode m_verticalFit = FitMode.Unconstrained;

    /// <summary>
    /// While false, m_laidOutSize means nothing and NeedsLayout answers true whatever the size.
    /// </summary>
    bool m_laidOut;
    Vector2 m_laidOutSize;

    public FitMode horizontalFit
    {
        get
        {
            ThrowIfDestroyed();
            return m_horizontalFit;
        }
        set
        {
            ThrowIfDestroyed();
            if (m_horizontalFit == value)
                return;
            m_horizontalFit = value;
            SetDirty();
        }
    }

    public FitMode verticalFit
    {
        get
        {
            ThrowIfDestroyed();
            return m_verticalFit;
        }
        set
        {
            ThrowIfDestroyed();
            if (m_verticalFit == value)
                return;
            m_verticalFit = value;
            SetDirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(0, m_horizontalFit);

    public void SetLayoutVertical() => Fit(1, m_verticalFit);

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

    RectTransform ILayoutWatch.LayoutRect => CanvasUpdater.EnsureRectTransform(Owner);

    /// <summary>
    /// The comparison is exact: after 200 by 50 is remembered, a width set to 180 elsewhere makes
    /// this true. A plain transform also counts as needing layout.
    /// </summary>
    bool ILayoutWatch.NeedsLayout() =>
        !m_laidOut || Owner.TransformRaw is not RectTransform rect || !rect.rect.size.Equals(m_laidOutSize);

    void ILayoutWatch.RememberLayout()
    {
        m_laidOut = true;
        m_laidOutSize = CanvasUpdater.EnsureRectTransform(Owner).rect.size;
    }

    /// <summary>
    /// The axis, 0 for horizontal and 1 for vertical, serves both as the vector index and as the
    /// RectTransform.Axis value.
    /// </summary>
    void Fit(int axis, FitMode mode)
    {
        ThrowIfDestroyed();
        if (mode == FitMode.Unconstrained)
            return;
        var rect = CanvasUpdater.EnsureRectTransform(Owner);
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        // A size that already matches is not written again.
        if (rect.rect.size[axis] != size)
            rect.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    /// <summary>
    /// The flag is cleared before the check, so an inactive object or plain transform, which is not
    /// marked here, still reports that it needs layout.
    /// </summary>
    void SetDirty()
    {
        m_laidOut = false;
        if (Owner.ActiveInHierarchyRaw && Owner.TransformRaw is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
