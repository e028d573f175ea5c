using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Clips what is drawn below its object to the object's rectangle, without a graphic of its own, and lets
/// pointers hit the graphics below only inside it. Nested masks intersect.
/// </summary>
public sealed class RectMask2D : Behaviour, ICanvasRaycastFilter
{
    /// <summary>Inside the mask's rectangle, or anywhere while the mask is not active and enabled.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        !isActiveAndEnabled || UIGeometry.ContainsScreenPoint(CanvasUpdater.EnsureRectTransform(Owner), screenPoint);

    protected override void OnEnable() => CanvasUpdater.MarkTreeChanged(this);

    protected override void OnDisable() => CanvasUpdater.MarkTreeChanged(this);
}
