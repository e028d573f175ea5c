using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ky.Engine.Core;

/// <summary>
/// An RGBA colour with float channels, nominally in [0, 1] (values outside are kept, for HDR and
/// arithmetic). Alpha 1 is opaque. Channels are as stored, with no colour-space conversion.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);

    /// <summary>(1, 235/255, 4/255, 1): the warm yellow that game scripts expect; pure yellow is new Color(1, 1, 0).</summary>
    public static Color yellow => new(1f, 235f / 255f, 4f / 255f, 1f);

    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The same as <see cref="gray"/>.</summary>
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Transparent black, (0, 0, 0, 0).</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>The perceived brightness, 0.299 r + 0.587 g + 0.114 b; alpha plays no part.</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>Interpolates every channel, alpha too; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates every channel, alpha too; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);

    /// <summary>Channel by channel, alpha too: tinting.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>Scales every channel, alpha too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);

    /// <summary>Scales every channel, alpha too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(float f, Color a) => new(a.r * f, a.g * f, a.b * f, a.a * f);

    /// <summary>Divides every channel, alpha too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator /(Color a, float f) => new(a.r / f, a.g / f, a.b / f, a.a / f);

    /// <summary>
    /// Approximate, as for <see cref="Vector4"/>: true when (r, g, b, a) are closer than 1e-5.
    /// <see cref="Equals(Color)"/> is exact.
    /// </summary>
    public static bool operator ==(Color lhs, Color rhs) => (Vector4)lhs == (Vector4)rhs;

    /// <summary>The negation of the approximate <see cref="operator ==(Color, Color)"/>.</summary>
    public static bool operator !=(Color lhs, Color rhs) => !(lhs == rhs);

    /// <summary>(r, g, b, a) as (x, y, z, w).</summary>
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>(x, y, z, w) as (r, g, b, a).</summary>
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Exact, channel by channel, unlike the approximate ==.</summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>"RGBA(r, g, b, a)" with three decimals, in the invariant culture.</summary>
    public override readonly string ToString() => ToString(null);

    /// <summary>"RGBA(r, g, b, a)" with each channel in the given numeric format ("F3" when null or empty), in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        if (string.IsNullOrEmpty(format))
            format = "F3";
        var culture = CultureInfo.InvariantCulture;
        return "RGBA(" + r.ToString(format, culture) + ", " + g.ToString(format, culture) + ", "
            + b.ToString(format, culture) + ", " + a.ToString(format, culture) + ")";
    }
}
