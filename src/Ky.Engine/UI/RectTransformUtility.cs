using Ky.Engine.Core;
using Ky.Engine.Rendering;

namespace Ky.Engine.UI;

/// <summary>
/// Where a screen point falls on a UI rectangle. Below a screen-space canvas (overlay or camera mode) world
/// positions are screen pixels (see <see cref="Canvas"/>), so a screen point meets such a rectangle straight
/// along z and the camera is not used. Any other rectangle (under a world-space canvas, or under none) is met by
/// the camera's ray through the point, or straight along z without a camera. Main thread only.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The world point where <paramref name="screenPoint"/> meets the plane of <paramref name="rect"/>; false when it
    /// does not meet it (a ray along the plane, or a plane behind the camera).
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var throughCamera = Object.IsAlive(cam) && !UnderScreenSpaceCanvas(rect);
        // Straight along z the point is a line: a rectangle in front of the screen plane is met as well as one behind.
        var ray = throughCamera ? cam!.ScreenPointToRay(screenPoint) : new Ray(new Vector3(screenPoint.x, screenPoint.y, 0f), Vector3.forward);
        var normal = rect.forward;
        var along = Vector3.Dot(ray.direction, normal);
        worldPoint = Vector3.zero;
        if (MathF.Abs(along) < 1e-6f)
            return false;
        var distance = Vector3.Dot(rect.position - ray.origin, normal) / along;
        if (throughCamera && distance < 0f)
            return false;
        worldPoint = ray.origin + ray.direction * distance;
        return true;
    }

    /// <summary>
    /// <paramref name="screenPoint"/> in the local space of <paramref name="rect"/> (from its pivot, in its own units),
    /// as <see cref="ScreenPointToWorldPointInRectangle"/> meets it; false, and zero, when it does not.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world))
            return false;
        localPoint = rect.InverseTransformPoint(world);
        return true;
    }

    static bool UnderScreenSpaceCanvas(RectTransform rect) =>
        rect.GetComponentInParent<Canvas>() is { } canvas && canvas.rootCanvas.renderMode != RenderMode.WorldSpace;
}
