using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>Rectangles of UI objects in world space, which is screen pixels under a screen-space canvas.</summary>
internal static class UIGeometry
{
    static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>
    /// Whether the line through the screen point along the view direction (world +z) crosses the
    /// rectangle; a rectangle seen edge-on is never hit.
    /// </summary>
    internal static bool ContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        var toLocal = rect.localToWorldMatrix.inverse;
        var origin = toLocal.MultiplyPoint3x4(new Vector3(screenPoint.x, screenPoint.y, 0f));
        var direction = toLocal.MultiplyVector(Vector3.forward);
        if (MathF.Abs(direction.z) < 1e-6f)
            return false;
        var t = -origin.z / direction.z;
        return rect.rect.Contains(new Vector2(origin.x + direction.x * t, origin.y + direction.y * t));
    }

    /// <summary>The axis-aligned bounds of the rectangle's world corners, in the world's x and y.</summary>
    internal static Rect WorldBounds(RectTransform rect)
    {
        rect.GetWorldCorners(s_corners);
        float xMin = s_corners[0].x, yMin = s_corners[0].y, xMax = xMin, yMax = yMin;
        for (var i = 1; i < 4; i++)
        {
            xMin = MathF.Min(xMin, s_corners[i].x);
            yMin = MathF.Min(yMin, s_corners[i].y);
            xMax = MathF.Max(xMax, s_corners[i].x);
            yMax = MathF.Max(yMax, s_corners[i].y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The common part of two rectangles; an empty rectangle (zero size) when they do not overlap.</summary>
    internal static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
