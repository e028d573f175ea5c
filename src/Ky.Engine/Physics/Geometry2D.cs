using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>Overlap and ray tests on world outlines (closed polygons, convex or not) and circles.</summary>
internal static class Geometry2D
{
    /// <summary>Even-odd rule: a point is inside when a ray from it crosses the outline an odd number of times.</summary>
    internal static bool PolygonContains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.y > point.y) != (b.y > point.y) && point.x < a.x + (point.y - a.y) * (b.x - a.x) / (b.y - a.y))
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Two outlines overlap when edges of both cross, or else when one lies wholly inside the other, which a
    /// single vertex then tells.
    /// </summary>
    internal static bool PolygonsOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.IsEmpty || b.IsEmpty)
            return false;
        for (int i = 0, j = a.Length - 1; i < a.Length; j = i++)
        {
            for (int k = 0, l = b.Length - 1; k < b.Length; l = k++)
            {
                if (SegmentsIntersect(a[j], a[i], b[l], b[k]))
                    return true;
            }
        }
        return PolygonContains(b, a[0]) || PolygonContains(a, b[0]);
    }

    internal static bool CircleOverlapsPolygon(Vector2 center, float radius, ReadOnlySpan<Vector2> polygon)
    {
        if (polygon.IsEmpty)
            return false;
        if (PolygonContains(polygon, center))
            return true;
        var radiusSquared = radius * radius;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            if (SquaredDistanceToSegment(center, polygon[j], polygon[i]) <= radiusSquared)
                return true;
        }
        return false;
    }

    /// <summary>The nearest crossing of the outline by the ray (direction unit length) within <paramref name="maxDistance"/>.</summary>
    internal static bool RaycastPolygon(ReadOnlySpan<Vector2> polygon, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        if (polygon.IsEmpty)
            return false;
        if (PolygonContains(polygon, origin))
        {
            normal = -direction;
            return true;
        }
        var best = float.PositiveInfinity;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var edge = polygon[i] - a;
            var denominator = Cross(direction, edge);
            // An edge along the ray is grazed, not crossed; its end points are crossings of the edges beside it.
            if (MathF.Abs(denominator) < 1e-12f)
                continue;
            var toEdge = a - origin;
            var t = Cross(toEdge, edge) / denominator;
            var u = Cross(toEdge, direction) / denominator;
            if (t < 0f || t > maxDistance || u < 0f || u > 1f || t >= best)
                continue;
            best = t;
            var perpendicular = new Vector2(-edge.y, edge.x).normalized;
            normal = Vector2.Dot(perpendicular, direction) > 0f ? -perpendicular : perpendicular;
        }
        if (float.IsPositiveInfinity(best))
            return false;
        distance = best;
        return true;
    }

    /// <summary>Where the ray (direction unit length) enters the circle within <paramref name="maxDistance"/>; at 0 when it starts inside.</summary>
    internal static bool RaycastCircle(Vector2 center, float radius, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        var toCenter = center - origin;
        var radiusSquared = radius * radius;
        if (toCenter.sqrMagnitude <= radiusSquared)
        {
            normal = -direction;
            return true;
        }
        var along = Vector2.Dot(toCenter, direction);
        var missSquared = toCenter.sqrMagnitude - along * along;
        if (along < 0f || missSquared > radiusSquared)
            return false;
        var t = along - MathF.Sqrt(radiusSquared - missSquared);
        if (t > maxDistance)
            return false;
        distance = t;
        normal = (origin + direction * t - center).normalized;
        return true;
    }

    static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;

    // Segments that touch, end to end or along a shared line, intersect.
    static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var d1 = Cross(q2 - q1, p1 - q1);
        var d2 = Cross(q2 - q1, p2 - q1);
        var d3 = Cross(p2 - p1, q1 - p1);
        var d4 = Cross(p2 - p1, q2 - p1);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f)))
            return true;
        return (d1 == 0f && OnSegment(q1, q2, p1)) || (d2 == 0f && OnSegment(q1, q2, p2))
            || (d3 == 0f && OnSegment(p1, p2, q1)) || (d4 == 0f && OnSegment(p1, p2, q2));
    }

    // For a point known to be on the line through a and b: whether it lies between them.
    static bool OnSegment(Vector2 a, Vector2 b, Vector2 point) =>
        point.x >= MathF.Min(a.x, b.x) && point.x <= MathF.Max(a.x, b.x) && point.y >= MathF.Min(a.y, b.y) && point.y <= MathF.Max(a.y, b.y);

    static float SquaredDistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var edge = b - a;
        var lengthSquared = edge.sqrMagnitude;
        var t = lengthSquared > 0f ? Mathf.Clamp01(Vector2.Dot(point - a, edge) / lengthSquared) : 0f;
        return (a + edge * t - point).sqrMagnitude;
    }
}
