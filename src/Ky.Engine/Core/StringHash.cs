using System.Text;

namespace Ky.Engine.Core;

/// <summary>
/// A 32-bit hash of a string that is the same in every run and process, unlike
/// <see cref="string.GetHashCode()"/>, so it can name things in saved data and across the Lua boundary.
/// </summary>
public static class StringHash
{
    const uint OffsetBasis = 2166136261u;
    const uint Prime = 16777619u;

    /// <summary>
    /// The 32-bit FNV-1a hash of the string's UTF-8 bytes, as an int (the unsigned value reinterpreted).
    /// A lone surrogate is hashed as U+FFFD, as UTF-8 encoding replaces it.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="text"/> is null.</exception>
    public static int Compute(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Compute(text.AsSpan());
    }

    /// <summary>The same hash of a span of characters, so that a text put together in a buffer needs no string.</summary>
    public static int Compute(ReadOnlySpan<char> text)
    {
        var hash = OffsetBasis;
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c < 0x80)
            {
                hash = unchecked((hash ^ c) * Prime);
                continue;
            }
            Rune.DecodeFromUtf16(text[i..], out var rune, out var charsUsed);
            var length = rune.EncodeToUtf8(utf8);
            for (var j = 0; j < length; j++)
                hash = unchecked((hash ^ utf8[j]) * Prime);
            i += charsUsed - 1;
        }
        return unchecked((int)hash);
    }
}
