using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Clips what is drawn below its object to the object's rectangle, and lets pointers hit the graphics below
/// only inside it. It works beside an enabled <see cref="Graphic"/> on the same object, which is drawn
/// only with <see cref="showMaskGraphic"/>. Masks nest: the visible part is the intersection of their
/// rectangles. The clipping is by the rectangle's screen bounds, not by the graphic's shape.
/// </summary>
public sealed class Mask : Behaviour, ICanvasRaycastFilter
{
    [SerializeField] bool m_showMaskGraphic = true;

    /// <summary>Whether the graphic on the mask's object is drawn itself. True by default.</summary>
    public bool showMaskGraphic
    {
        get
        {
            ThrowIfDestroyed();
            return m_showMaskGraphic;
        }
        set
        {
            ThrowIfDestroyed();
            if (m_showMaskGraphic == value)
                return;
            m_showMaskGraphic = value;
            CanvasUpdater.MarkTreeChanged(this);
        }
    }

    /// <summary>Inside the mask's rectangle, or anywhere while the mask is not active and enabled.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        !isActiveAndEnabled || UIGeometry.ContainsScreenPoint(CanvasUpdater.EnsureRectTransform(Owner), screenPoint);

    protected override void OnEnable() => CanvasUpdater.MarkTreeChanged(this);

    protected override void OnDisable() => CanvasUpdater.MarkTreeChanged(this);
}
