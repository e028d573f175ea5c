using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ky.Engine.Core;

/// <summary>
/// A 3D vector or point in the engine's left-handed space: x right, y up, z forward.
/// </summary>
public struct Vector3 : IEquatable<Vector3>
{
    // Below this length a vector has no usable direction.
    const float NormalizeEpsilon = 1e-5f;

    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);

    /// <summary>x at 0, y at 1, z at 2.</summary>
    /// <exception cref="IndexOutOfRangeException">The index is not 0, 1 or 2.</exception>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2.");
            }
        }
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);

    /// <summary>The squared length; cheaper than <see cref="magnitude"/> for comparing lengths.</summary>
    public readonly float sqrMagnitude => x * x + y * y + z * z;

    /// <summary>This vector scaled to length 1, or zero when it is shorter than 1e-5.</summary>
    public readonly Vector3 normalized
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

    /// <summary>The vector scaled to length 1, or zero when it is shorter than 1e-5.</summary>
    public static Vector3 Normalize(Vector3 value) => value.normalized;

    public void Set(float newX, float newY, float newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    /// <summary>Multiplies this vector component by component by <paramref name="scale"/>.</summary>
    public void Scale(Vector3 scale)
    {
        x *= scale.x;
        y *= scale.y;
        z *= scale.z;
    }

    /// <summary>The component-by-component product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector3 lhs, Vector3 rhs) => lhs.x * rhs.x + lhs.y * rhs.y + lhs.z * rhs.z;

    /// <summary>The cross product; in this left-handed space Cross(right, up) is forward.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Cross(Vector3 lhs, Vector3 rhs) => new(
        lhs.y * rhs.z - lhs.z * rhs.y,
        lhs.z * rhs.x - lhs.x * rhs.z,
        lhs.x * rhs.y - lhs.y * rhs.x);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    /// <summary>The part of <paramref name="vector"/> along <paramref name="onNormal"/>, which need not be unit length; zero if onNormal is zero.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var sqrLength = Dot(onNormal, onNormal);
        if (sqrLength < Mathf.Epsilon)
            return zero;
        return onNormal * (Dot(vector, onNormal) / sqrLength);
    }

    /// <summary>The part of <paramref name="vector"/> in the plane through the origin with normal <paramref name="planeNormal"/>.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>Mirrors a direction off the plane with normal <paramref name="inNormal"/>, which must be unit length.</summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) => inDirection - inNormal * (2f * Dot(inNormal, inDirection));

    /// <summary>The unsigned angle between two directions in degrees, in [0, 180]; 0 if either is (near) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1e-15f)
            return 0f;
        var cos = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The angle between two directions in degrees, in [-180, 180], signed like a rotation about
    /// <paramref name="axis"/>: for directions perpendicular to the axis, Quaternion.AngleAxis(result, axis)
    /// turns <paramref name="from"/> onto <paramref name="to"/>.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Mathf.Sign(Dot(axis, Cross(from, to)));

    /// <summary>Interpolates from a to b; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from a to b; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>
    /// Moves <paramref name="current"/> in a straight line towards <paramref name="target"/> by at most
    /// <paramref name="maxDistanceDelta"/>, without overshooting; a negative delta moves away.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var toTarget = target - current;
        var sqrDistance = toTarget.sqrMagnitude;
        if (sqrDistance == 0f || (maxDistanceDelta >= 0f && sqrDistance <= maxDistanceDelta * maxDistanceDelta))
            return target;
        return current + toTarget * (maxDistanceDelta / MathF.Sqrt(sqrDistance));
    }

    /// <summary>The vector shortened to <paramref name="maxLength"/> if it is longer; otherwise unchanged.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        var sqrLength = vector.sqrMagnitude;
        if (sqrLength <= maxLength * maxLength)
            return vector;
        return vector * (maxLength / MathF.Sqrt(sqrLength));
    }

    public static Vector3 Min(Vector3 lhs, Vector3 rhs) => new(MathF.Min(lhs.x, rhs.x), MathF.Min(lhs.y, rhs.y), MathF.Min(lhs.z, rhs.z));

    public static Vector3 Max(Vector3 lhs, Vector3 rhs) => new(MathF.Max(lhs.x, rhs.x), MathF.Max(lhs.y, rhs.y), MathF.Max(lhs.z, rhs.z));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>
    /// Approximate: true when the two are closer than 1e-5 (squared distance below 1e-10), so that
    /// rounding errors do not make equal positions differ. <see cref="Equals(Vector3)"/> is exact.
    /// </summary>
    public static bool operator ==(Vector3 lhs, Vector3 rhs) => (lhs - rhs).sqrMagnitude < 1e-10f;

    /// <summary>The negation of the approximate <see cref="operator ==(Vector3, Vector3)"/>.</summary>
    public static bool operator !=(Vector3 lhs, Vector3 rhs) => !(lhs == rhs);

    /// <summary>Exact, component by component, unlike the approximate ==.</summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    /// <summary>"(x, y, z)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() => ToString(null);

    /// <summary>"(x, y, z)" with each component in the given numeric format ("F2" when null or empty), in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        if (string.IsNullOrEmpty(format))
            format = "F2";
        var culture = CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, culture) + ", " + y.ToString(format, culture) + ", " + z.ToString(format, culture) + ")";
    }
}
