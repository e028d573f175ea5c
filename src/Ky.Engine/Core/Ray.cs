using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Ky.Engine.Core;

/// <summary>A half-line from <see cref="origin"/> along <see cref="direction"/>, which is always unit length (or zero).</summary>
[SuppressMessage("Usage", "CA2231", Justification = "The game API's Ray compares with Equals only; an == bound into Lua would change what scripts get.")]
public struct Ray : IEquatable<Ray>
{
    Vector3 m_origin;
    Vector3 m_direction;

    /// <summary>The ray from <paramref name="origin"/>; <paramref name="direction"/> is normalized.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        m_origin = origin;
        m_direction = direction.normalized;
    }

    public Vector3 origin
    {
        readonly get => m_origin;
        set => m_origin = value;
    }

    /// <summary>The unit direction; a set value is normalized (zero stays zero).</summary>
    public Vector3 direction
    {
        readonly get => m_direction;
        set => m_direction = value.normalized;
    }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => m_origin + m_direction * distance;

    public readonly bool Equals(Ray other) => m_origin.Equals(other.m_origin) && m_direction.Equals(other.m_direction);

    public override readonly bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(m_origin, m_direction);

    /// <summary>"Origin: (x, y, z), Dir: (x, y, z)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Origin: {m_origin}, Dir: {m_direction}");
}
