/*
 * Keeps the hash as two 64-bit halves, so equality is two integer comparisons and the default
 * value is the zero hash. Parse and ToString both put the high half first, so a hash survives the
 * round trip, with letters coming back in lower case.
 */
using System.Globalization;

namespace Ky.Engine.Bundles;

/// <summary>A 128-bit content hash, written as 32 hexadecimal digits.</summary>
public readonly struct Hash128 : IEquatable<Hash128>
{
    readonly ulong m_high;
    readonly ulong m_low;

    public Hash128(ulong high, ulong low)
    {
        m_high = high;
        m_low = low;
    }

    /// <summary>False for the zero hash, which stands for "no hash".</summary>
    public bool isValid => (m_high | m_low) != 0;

    /// <summary>Reads 32 hexadecimal digits; anything else throws <see cref="FormatException"/>.</summary>
    public static Hash128 Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The length test comes first so that the slices stay in range. For
        // "000000000000000a0000000000000001" high is 10 and low is 1. AllowHexSpecifier alone
        // admits no sign, space or 0x prefix.
        if (text.Length != 32
            || !ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high)
            || !ulong.TryParse(text.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low))
            throw new FormatException($"'{text}' is not a hash of 32 hexadecimal digits.");
        return new Hash128(high, low);
    }

    public bool Equals(Hash128 other) => m_high == other.m_high && m_low == other.m_low;

    public override bool Equals(object? obj) => obj is Hash128 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(m_high, m_low);

    public static bool operator ==(Hash128 left, Hash128 right) => left.Equals(right);

    public static bool operator !=(Hash128 left, Hash128 right) => !left.Equals(right);

    /// <summary>
    /// The x16 format pads each half with leading zeros; without it a small half would print short
    /// and Parse would refuse the text.
    /// </summary>
    public override string ToString() => m_high.ToString("x16", CultureInfo.InvariantCulture) + m_low.ToString("x16", CultureInfo.InvariantCulture);
}
