/*
 * Holds the colour that fills return and Canvas blends, made from hex text or by mixing two
 * others.
 */
using System.Globalization;

namespace Ky.Demo.Art;

/// <summary>A straight-alpha colour, channels from 0 to 1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Any index but 0 and 1 gives blue, so opacity has to be read from A.
    /// </summary>
    public float this[int channel] => channel switch { 0 => R, 1 => G, _ => B };

    /// <summary>A colour from "#RRGGBB" and an opacity.</summary>
    public static Rgba Hex(string hex, float alpha = 1f)
    {
        var value = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(((value >> 16) & 255) / 255f, ((value >> 8) & 255) / 255f, (value & 255) / 255f, alpha);
    }

    public static Rgba Mix(Rgba a, Rgba b, float t)
    {
        // Edge pixels can lie just outside a gradient's range; they get its end colour.
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
