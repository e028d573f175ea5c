using System.Globalization;

namespace Ky.Engine.Core;

/// <summary>
/// An RGBA colour with one byte per channel, 0 to 255, as textures and vertex colours store it.
/// Converts to and from <see cref="Color"/>, where 255 is 1.
/// </summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Interpolates every channel, alpha too, rounding to the nearest byte; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color32(Mix(a.r, b.r, t), Mix(a.g, b.g, t), Mix(a.b, b.b, t), Mix(a.a, b.a, t));
    }

    /// <summary>Each channel divided by 255.</summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>Each channel clamped to [0, 1], times 255, rounded to the nearest byte (halves up); NaN gives 0.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static bool operator ==(Color32 lhs, Color32 rhs) => lhs.Equals(rhs);

    public static bool operator !=(Color32 lhs, Color32 rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);

    /// <summary>"RGBA(r, g, b, a)" with the byte values.</summary>
    public override readonly string ToString()
    {
        var culture = CultureInfo.InvariantCulture;
        return "RGBA(" + r.ToString(culture) + ", " + g.ToString(culture) + ", " + b.ToString(culture) + ", " + a.ToString(culture) + ")";
    }

    // t is in [0, 1], so the result stays within the two bytes and the cast cannot wrap.
    static byte Mix(byte from, byte to, float t) => (byte)(from + (to - from) * t + 0.5f);

    static byte ToByte(float channel) => float.IsNaN(channel) ? (byte)0 : (byte)(Mathf.Clamp01(channel) * 255f + 0.5f);
}
