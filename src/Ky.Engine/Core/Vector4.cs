using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ky.Engine.Core;

/// <summary>A four-component vector: homogeneous coordinates, shader parameters, matrix rows and columns.</summary>
public struct Vector4 : IEquatable<Vector4>
{
    // Below this length a vector has no usable direction.
    const float NormalizeEpsilon = 1e-5f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Vector4 zero => new(0f, 0f, 0f, 0f);
    public static Vector4 one => new(1f, 1f, 1f, 1f);

    /// <summary>x at 0, y at 1, z at 2, w at 3.</summary>
    /// <exception cref="IndexOutOfRangeException">The index is not in 0..3.</exception>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException("Vector4 index must be in 0..3."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Vector4 index must be in 0..3.");
            }
        }
    }

    public readonly float magnitude => MathF.Sqrt(Dot(this, this));

    public readonly float sqrMagnitude => Dot(this, this);

    /// <summary>This vector scaled to length 1, or zero when it is shorter than 1e-5.</summary>
    public readonly Vector4 normalized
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector4 a, Vector4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Interpolates from a to b; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from a to b; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 operator *(float d, Vector4 a) => new(a.x * d, a.y * d, a.z * d, a.w * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);

    /// <summary>
    /// Approximate: true when the two are closer than 1e-5 (squared distance below 1e-10).
    /// <see cref="Equals(Vector4)"/> is exact.
    /// </summary>
    public static bool operator ==(Vector4 lhs, Vector4 rhs) => (lhs - rhs).sqrMagnitude < 1e-10f;

    /// <summary>The negation of the approximate <see cref="operator ==(Vector4, Vector4)"/>.</summary>
    public static bool operator !=(Vector4 lhs, Vector4 rhs) => !(lhs == rhs);

    /// <summary>w = 0, as for a direction.</summary>
    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);

    /// <summary>Drops w, without dividing by it.</summary>
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);

    /// <summary>z = w = 0.</summary>
    public static implicit operator Vector4(Vector2 v) => new(v.x, v.y, 0f, 0f);

    /// <summary>Drops z and w.</summary>
    public static implicit operator Vector2(Vector4 v) => new(v.x, v.y);

    /// <summary>Exact, component by component, unlike the approximate ==.</summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    /// <summary>"(x, y, z, w)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() => ToString(null);

    /// <summary>"(x, y, z, w)" with each component in the given numeric format ("F2" when null or empty), in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        if (string.IsNullOrEmpty(format))
            format = "F2";
        var culture = CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, culture) + ", " + y.ToString(format, culture) + ", "
            + z.ToString(format, culture) + ", " + w.ToString(format, culture) + ")";
    }
}
