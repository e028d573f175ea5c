using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// A UI image that takes taps only inside the polygon of the <see cref="PolygonCollider2D"/> on its object. The tap
/// and the polygon are compared in one space, the image's local rectangle space: the tap is carried onto the
/// rectangle (through the canvas's camera for a canvas drawn by one), and the collider's points with its offset are
/// already in that space. The even-odd rule decides; without a collider every tap on the rectangle counts.
/// </summary>
[LuaBind]
public sealed class ImagePlus : Image, ICanvasRaycastFilter
{
    PolygonCollider2D? m_polygon;
    RectTransform? m_rect;

    /// <summary>Whether <paramref name="screenPoint"/> (screen pixels, y up) lies inside the polygon.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        m_polygon ??= GetComponent<PolygonCollider2D>();
        m_rect ??= rectTransform;
        if (m_polygon is null)
            return true;
        var root = canvas?.rootCanvas;
        var camera = root is not null && root.renderMode != RenderMode.ScreenSpaceOverlay ? root.worldCamera : null;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(m_rect, screenPoint, camera, out var local))
            return false;
        return Contains(m_polygon.points, m_polygon.offset, local);
    }

    /// <summary>The even-odd rule: each edge (i, i - 1) that the horizontal ray left of the point crosses flips the answer.</summary>
    internal static bool Contains(Vector2[] points, Vector2 offset, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i] + offset;
            var b = points[j] + offset;
            if ((a.y <= point.y && point.y < b.y) || (b.y <= point.y && point.y < a.y))
            {
                var crossX = a.x + (point.y - a.y) * (b.x - a.x) / (b.y - a.y);
                if (point.x < crossX)
                    inside = !inside;
            }
        }
        return inside;
    }

    protected override void Awake()
    {
        base.Awake();
        m_polygon = GetComponent<PolygonCollider2D>();
        m_rect = rectTransform;
    }
}
