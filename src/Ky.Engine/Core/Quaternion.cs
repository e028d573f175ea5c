using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ky.Engine.Core;

/// <summary>
/// A rotation, as a unit quaternion. Angles are in degrees. Space is left-handed with y up: a positive
/// angle about an axis turns clockwise when seen from the axis' tip looking back at the origin, so
/// 90 degrees about up turns forward into right. <c>a * b</c> rotates by b first, then by a.
/// The default value (all zeros) is not a rotation; start from <see cref="identity"/>.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    // Dot products above 1 minus this are the same rotation up to rounding.
    const float EqualityEpsilon = 1e-6f;

    public float x;
    public float y;
    public float z;
    public float w;

    /// <summary>Takes the components as they are; use <see cref="AngleAxis"/> or <see cref="Euler(float, float, float)"/> to build a rotation.</summary>
    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>No rotation.</summary>
    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    /// <summary>
    /// The rotation as Euler angles in degrees, each in [0, 360), as <see cref="Euler(Vector3)"/> takes them.
    /// Of the equivalent triples the one with x in [0, 90] or [270, 360) is answered. Where x is 90 or 270
    /// only the difference or sum of y and z matters, and z is answered as 0.
    /// </summary>
    public Vector3 eulerAngles
    {
        readonly get => ToEulerAngles(this);
        set => this = Euler(value);
    }

    /// <summary>This quaternion scaled to unit length, or <see cref="identity"/> when it is zero.</summary>
    public readonly Quaternion normalized => Normalize(this);

    /// <summary>Scales this quaternion to unit length, or sets it to <see cref="identity"/> when it is zero.</summary>
    public void Normalize() => this = Normalize(this);

    /// <summary>The quaternion scaled to unit length, or <see cref="identity"/> when it is zero.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        var length = MathF.Sqrt(Dot(q, q));
        if (length < Mathf.Epsilon)
            return identity;
        var scale = 1f / length;
        return new Quaternion(q.x * scale, q.y * scale, q.z * scale, q.w * scale);
    }

    /// <summary>
    /// The rotation by Euler angles in degrees: about z first, then about x, then about y, each about the
    /// fixed world axes. A positive x tilts forward down, a positive y turns forward right and a positive
    /// z turns right up.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var halfX = x * (Mathf.Deg2Rad * 0.5f);
        var halfY = y * (Mathf.Deg2Rad * 0.5f);
        var halfZ = z * (Mathf.Deg2Rad * 0.5f);
        var (sx, cx) = MathF.SinCos(halfX);
        var (sy, cy) = MathF.SinCos(halfY);
        var (sz, cz) = MathF.SinCos(halfZ);
        // The product AngleAxis(y, up) * AngleAxis(x, right) * AngleAxis(z, forward), expanded.
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    /// <inheritdoc cref="Euler(float, float, float)"/>
    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>The rotation by <paramref name="angle"/> degrees about <paramref name="axis"/>, which need not be unit length; identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var length = axis.magnitude;
        if (length < Mathf.Epsilon)
            return identity;
        var (sin, cos) = MathF.SinCos(angle * (Mathf.Deg2Rad * 0.5f));
        var scale = sin / length;
        return new Quaternion(axis.x * scale, axis.y * scale, axis.z * scale, cos);
    }

    /// <summary>
    /// The angle in degrees, in [0, 360], and the unit axis of this rotation, so that AngleAxis(angle, axis)
    /// gives it back. With no rotation the angle is 0 and the axis is <see cref="Vector3.right"/>.
    /// </summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        var q = normalized;
        var sinHalf = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z);
        if (sinHalf < 1e-7f)
        {
            angle = 0f;
            axis = Vector3.right;
            return;
        }
        angle = 2f * MathF.Atan2(sinHalf, q.w) * Mathf.Rad2Deg;
        axis = new Vector3(q.x / sinHalf, q.y / sinHalf, q.z / sinHalf);
    }

    /// <summary>The opposite rotation. The quaternion must be unit length: this answers its conjugate.</summary>
    public static Quaternion Inverse(Quaternion rotation) => new(-rotation.x, -rotation.y, -rotation.z, rotation.w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>The angle in degrees, in [0, 180], of the smallest rotation from a to b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The rotation from a to b has half-angle sine |xyz| and cosine |w|; atan2 of the two stays
        // accurate for small angles, where acos of the dot product does not.
        var d = Inverse(a) * b;
        var sinHalf = MathF.Sqrt(d.x * d.x + d.y * d.y + d.z * d.z);
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(d.w)) * Mathf.Rad2Deg;
    }

    /// <summary>Interpolates along the shortest arc at constant angular speed; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// Interpolates the components along the shortest arc and normalizes: cheaper than <see cref="Slerp"/>,
    /// but its angular speed is not constant. <paramref name="t"/> is clamped to [0, 1].
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        var sign = Dot(a, b) < 0f ? -1f : 1f;
        var s = 1f - t;
        var u = t * sign;
        return Normalize(new Quaternion(a.x * s + b.x * u, a.y * s + b.y * u, a.z * s + b.z * u, a.w * s + b.w * u));
    }

    /// <summary>
    /// The rotation that turns forward (+z) along <paramref name="forward"/> and up (+y) as close to
    /// <paramref name="upwards"/> as it can. Identity for a zero forward; when forward is along upwards,
    /// the smallest rotation from +z to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        var f = forward.normalized;
        if (f.sqrMagnitude == 0f)
            return identity;
        var r = Vector3.Cross(upwards, f);
        var rLength = r.magnitude;
        if (rLength <= 1e-6f * upwards.magnitude)
            return FromToRotation(Vector3.forward, f);
        r /= rLength;
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <inheritdoc cref="LookRotation(Vector3, Vector3)"/>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>
    /// The smallest rotation that turns the direction <paramref name="fromDirection"/> onto
    /// <paramref name="toDirection"/>; neither need be unit length. Identity if either is zero; for opposite
    /// directions, a half turn about some axis perpendicular to them.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        var lengths = MathF.Sqrt(fromDirection.sqrMagnitude * toDirection.sqrMagnitude);
        if (lengths < 1e-15f)
            return identity;
        var dot = Vector3.Dot(fromDirection, toDirection);
        var c = Vector3.Cross(fromDirection, toDirection);
        var crossSqr = c.sqrMagnitude;
        if (dot < 0f && crossSqr < 1e-12f * lengths * lengths)
        {
            // Opposite up to rounding: any perpendicular axis will do, but the cross product is noise.
            var axis = Vector3.Cross(Vector3.right, fromDirection);
            if (axis.sqrMagnitude < 1e-6f * fromDirection.sqrMagnitude)
                axis = Vector3.Cross(Vector3.up, fromDirection);
            return AngleAxis(180f, axis);
        }
        // (cross, |a||b| + a·b) is the half-angle rotation scaled by 2|a||b|cos(θ/2). Near a half turn the
        // sum cancels, so it is taken as |cross|² / (|a||b| - a·b) instead, the same value without cancelling.
        var w = dot >= 0f ? lengths + dot : crossSqr / (lengths - dot);
        return Normalize(new Quaternion(c.x, c.y, c.z, w));
    }

    /// <summary>
    /// Rotates <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>
    /// degrees, without overshooting; a negative delta turns away.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
            return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>The combined rotation: <paramref name="rhs"/> first, then <paramref name="lhs"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion operator *(Quaternion lhs, Quaternion rhs) => new(
        lhs.w * rhs.x + lhs.x * rhs.w + lhs.y * rhs.z - lhs.z * rhs.y,
        lhs.w * rhs.y + lhs.y * rhs.w + lhs.z * rhs.x - lhs.x * rhs.z,
        lhs.w * rhs.z + lhs.z * rhs.w + lhs.x * rhs.y - lhs.y * rhs.x,
        lhs.w * rhs.w - lhs.x * rhs.x - lhs.y * rhs.y - lhs.z * rhs.z);

    /// <summary>The point rotated about the origin; the quaternion must be unit length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        // v + w·t + u×t with t = 2(u×v): q v q* without building the matrix.
        var u = new Vector3(rotation.x, rotation.y, rotation.z);
        var t = Vector3.Cross(u, point) * 2f;
        return point + t * rotation.w + Vector3.Cross(u, t);
    }

    /// <summary>
    /// Approximate: true when the two are the same rotation up to rounding (dot product above 1 - 1e-6).
    /// q and -q are the same rotation but compare unequal. <see cref="Equals(Quaternion)"/> is exact.
    /// </summary>
    public static bool operator ==(Quaternion lhs, Quaternion rhs) => Dot(lhs, rhs) > 1f - EqualityEpsilon;

    /// <summary>The negation of the approximate <see cref="operator ==(Quaternion, Quaternion)"/>.</summary>
    public static bool operator !=(Quaternion lhs, Quaternion rhs) => !(lhs == rhs);

    /// <summary>Exact, component by component, unlike the approximate ==.</summary>
    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    /// <summary>"(x, y, z, w)" with five decimals, in the invariant culture.</summary>
    public override readonly string ToString() => ToString(null);

    /// <summary>"(x, y, z, w)" with each component in the given numeric format ("F5" when null or empty), in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        if (string.IsNullOrEmpty(format))
            format = "F5";
        var culture = CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, culture) + ", " + y.ToString(format, culture) + ", "
            + z.ToString(format, culture) + ", " + w.ToString(format, culture) + ")";
    }

    static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var cos = Dot(a, b);
        if (cos < 0f)
        {
            // q and -q are the same rotation; the negated one is the shorter way round.
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            cos = -cos;
        }
        float wa, wb;
        if (cos > 0.9995f)
        {
            // Nearly parallel: sin(θ) is too small to divide by, and a straight line is as good.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            var theta = MathF.Acos(cos);
            var sinTheta = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sinTheta;
            wb = MathF.Sin(t * theta) / sinTheta;
        }
        return Normalize(new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb));
    }

    // The rotation whose matrix has the given orthonormal columns.
    static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        // Matrix elements mRowColumn, with columns r, u, f. Each branch divides by the largest of the
        // four candidates, so nothing small is ever a divisor.
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        var trace = m00 + m11 + m22;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            return new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            return new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            return new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            return new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
    }

    // The inverse of Euler. With half-angle sines and cosines of the three angles, q = Euler(x, y, z) gives
    // w + qx = cos((y - z) / 2)·k, qy - qz = sin((y - z) / 2)·k, w - qx = cos((y + z) / 2)·l and
    // qy + qz = sin((y + z) / 2)·l, where k = cos(x/2) + sin(x/2) and l = cos(x/2) - sin(x/2). Reading the
    // angles off these pairs stays accurate up to the gimbal lock at x = ±90, unlike reading them off the
    // rotation matrix, and needs no unit length.
    static Vector3 ToEulerAngles(Quaternion q)
    {
        var k = MathF.Sqrt((q.w + q.x) * (q.w + q.x) + (q.y - q.z) * (q.y - q.z));
        var l = MathF.Sqrt((q.w - q.x) * (q.w - q.x) + (q.y + q.z) * (q.y + q.z));
        // k/l = tan(x/2 + 45°), which puts x in [-90, 90].
        var angleX = 2f * MathF.Atan2(k, l) - MathF.PI * 0.5f;
        var difference = MathF.Atan2(q.y - q.z, q.w + q.x);
        var sum = MathF.Atan2(q.y + q.z, q.w - q.x);
        // At the gimbal lock one pair vanishes and its angle is noise; taking z = 0 puts the whole turn in y.
        if (l < 1e-6f * k)
            sum = difference;
        else if (k < 1e-6f * l)
            difference = sum;
        return new Vector3(WrapDegrees(angleX), WrapDegrees(sum + difference), WrapDegrees(sum - difference));
    }

    static float WrapDegrees(float radians)
    {
        var degrees = radians * Mathf.Rad2Deg;
        if (degrees < 0f)
            degrees += 360f;
        // A tiny negative angle plus 360 rounds to 360 itself.
        return degrees >= 360f ? degrees - 360f : degrees;
    }
}
