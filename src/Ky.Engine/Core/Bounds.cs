using System.Globalization;

namespace Ky.Engine.Core;

/// <summary>
/// An axis-aligned box from its <see cref="center"/> and <see cref="extents"/> (half its <see cref="size"/>).
/// Points on the faces count as inside, and boxes that only touch intersect.
/// </summary>
public struct Bounds : IEquatable<Bounds>
{
    Vector3 m_center;
    Vector3 m_extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        m_center = center;
        m_extents = size * 0.5f;
    }

    public Vector3 center
    {
        readonly get => m_center;
        set => m_center = value;
    }

    /// <summary>The full size, twice <see cref="extents"/>.</summary>
    public Vector3 size
    {
        readonly get => m_extents * 2f;
        set => m_extents = value * 0.5f;
    }

    /// <summary>Half the size: from the centre to the faces.</summary>
    public Vector3 extents
    {
        readonly get => m_extents;
        set => m_extents = value;
    }

    /// <summary>The minimum corner; setting it keeps <see cref="max"/> where it is.</summary>
    public Vector3 min
    {
        readonly get => m_center - m_extents;
        set => SetMinMax(value, max);
    }

    /// <summary>The maximum corner; setting it keeps <see cref="min"/> where it is.</summary>
    public Vector3 max
    {
        readonly get => m_center + m_extents;
        set => SetMinMax(min, value);
    }

    /// <summary>Makes the box span from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        m_extents = (max - min) * 0.5f;
        m_center = min + m_extents;
    }

    /// <summary>Grows the box just enough to hold <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    /// <summary>Grows the box just enough to hold <paramref name="bounds"/>.</summary>
    public void Encapsulate(Bounds bounds) => SetMinMax(Vector3.Min(min, bounds.min), Vector3.Max(max, bounds.max));

    /// <summary>True when the point is inside or on a face.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var lo = min;
        var hi = max;
        return point.x >= lo.x && point.x <= hi.x && point.y >= lo.y && point.y <= hi.y && point.z >= lo.z && point.z <= hi.z;
    }

    /// <summary>True when the two boxes share a point; touching faces count.</summary>
    public readonly bool Intersects(Bounds bounds)
    {
        var lo = min;
        var hi = max;
        var otherLo = bounds.min;
        var otherHi = bounds.max;
        return lo.x <= otherHi.x && hi.x >= otherLo.x && lo.y <= otherHi.y && hi.y >= otherLo.y && lo.z <= otherHi.z && hi.z >= otherLo.z;
    }

    /// <summary>The point of the box (inside or on a face) nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Min(Vector3.Max(point, min), max);

    /// <summary>
    /// True when the ray meets the box. <paramref name="distance"/> is how far along the ray it enters the box:
    /// negative when the ray starts inside (the entry then lies behind the origin).
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        var lo = min;
        var hi = max;
        var origin = ray.origin;
        var direction = ray.direction;
        var enter = float.NegativeInfinity;
        var leave = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (d == 0f)
            {
                // Parallel to this pair of faces: the ray is between them everywhere or nowhere.
                if (o < lo[axis] || o > hi[axis])
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            var t0 = (lo[axis] - o) / d;
            var t1 = (hi[axis] - o) / d;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
        }
        distance = enter;
        return enter <= leave && leave >= 0f;
    }

    /// <summary>Exact, field by field.</summary>
    public static bool operator ==(Bounds lhs, Bounds rhs) => lhs.Equals(rhs);

    public static bool operator !=(Bounds lhs, Bounds rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(Bounds other) => m_center.Equals(other.m_center) && m_extents.Equals(other.m_extents);

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(m_center, m_extents);

    /// <summary>"Center: (x, y, z), Extents: (x, y, z)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Center: {m_center}, Extents: {m_extents}");
}
