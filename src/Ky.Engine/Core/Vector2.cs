using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ky.Engine.Core;

/// <summary>A 2D vector or point. Y points up, so positive angles turn counter-clockwise.</summary>
public struct Vector2 : IEquatable<Vector2>
{
    // Below this length a vector has no usable direction.
    const float NormalizeEpsilon = 1e-5f;

    public float x;
    public float y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);

    /// <summary>x at 0, y at 1.</summary>
    /// <exception cref="IndexOutOfRangeException">The index is not 0 or 1.</exception>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new IndexOutOfRangeException("Vector2 index must be 0 or 1."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Vector2 index must be 0 or 1.");
            }
        }
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);

    /// <summary>The squared length; cheaper than <see cref="magnitude"/> for comparing lengths.</summary>
    public readonly float sqrMagnitude => x * x + y * y;

    /// <summary>This vector scaled to length 1, or zero when it is shorter than 1e-5.</summary>
    public readonly Vector2 normalized
    {
        get
        {
            var v = this;
            v.Normalize();
            return v;
        }
    }

    /// <summary>Scales this vector to length 1, or sets it to zero when it is shorter than 1e-5.</summary>
    public void Normalize()
    {
        var length = magnitude;
        this = length > NormalizeEpsilon ? this / length : zero;
    }

    public void Set(float newX, float newY)
    {
        x = newX;
        y = newY;
    }

    /// <summary>Multiplies this vector component by component by <paramref name="scale"/>.</summary>
    public void Scale(Vector2 scale)
    {
        x *= scale.x;
        y *= scale.y;
    }

    /// <summary>The component-by-component product.</summary>
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector2 lhs, Vector2 rhs) => lhs.x * rhs.x + lhs.y * rhs.y;

    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;

    /// <summary>The unsigned angle between two directions in degrees, in [0, 180]; 0 if either is (near) zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        var denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1e-15f)
            return 0f;
        var cos = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    /// <summary>The angle in degrees, in [-180, 180], that turns <paramref name="from"/> onto <paramref name="to"/>; positive is counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) => Angle(from, to) * Mathf.Sign(from.x * to.y - from.y * to.x);

    /// <summary>Interpolates from a to b; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from a to b; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    /// <summary>
    /// Moves <paramref name="current"/> in a straight line towards <paramref name="target"/> by at most
    /// <paramref name="maxDistanceDelta"/>, without overshooting; a negative delta moves away.
    /// </summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var toTarget = target - current;
        var sqrDistance = toTarget.sqrMagnitude;
        if (sqrDistance == 0f || (maxDistanceDelta >= 0f && sqrDistance <= maxDistanceDelta * maxDistanceDelta))
            return target;
        return current + toTarget * (maxDistanceDelta / MathF.Sqrt(sqrDistance));
    }

    /// <summary>The vector shortened to <paramref name="maxLength"/> if it is longer; otherwise unchanged.</summary>
    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        var sqrLength = vector.sqrMagnitude;
        if (sqrLength <= maxLength * maxLength)
            return vector;
        return vector * (maxLength / MathF.Sqrt(sqrLength));
    }

    public static Vector2 Min(Vector2 lhs, Vector2 rhs) => new(MathF.Min(lhs.x, rhs.x), MathF.Min(lhs.y, rhs.y));

    public static Vector2 Max(Vector2 lhs, Vector2 rhs) => new(MathF.Max(lhs.x, rhs.x), MathF.Max(lhs.y, rhs.y));

    /// <summary>The vector turned 90 degrees counter-clockwise, with the same length.</summary>
    public static Vector2 Perpendicular(Vector2 inDirection) => new(-inDirection.y, inDirection.x);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    /// <summary>
    /// Approximate: true when the two are closer than 1e-5 (squared distance below 1e-10), so that
    /// rounding errors do not make equal positions differ. <see cref="Equals(Vector2)"/> is exact.
    /// </summary>
    public static bool operator ==(Vector2 lhs, Vector2 rhs) => (lhs - rhs).sqrMagnitude < 1e-10f;

    /// <summary>The negation of the approximate <see cref="operator ==(Vector2, Vector2)"/>.</summary>
    public static bool operator !=(Vector2 lhs, Vector2 rhs) => !(lhs == rhs);

    /// <summary>The vector in the z = 0 plane.</summary>
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>Drops z.</summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    /// <summary>Exact, component by component, unlike the approximate ==.</summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);

    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>"(x, y)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() => ToString(null);

    /// <summary>"(x, y)" with each component in the given numeric format ("F2" when null or empty), in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        if (string.IsNullOrEmpty(format))
            format = "F2";
        var culture = CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, culture) + ", " + y.ToString(format, culture) + ")";
    }
}
