using System.Buffers.Binary;
using System.Text;
using Ky.Scripting;

namespace Ky.Util;

/// <summary>
/// XXTEA, the corrected block TEA, with the byte conventions of Ky's content: the key is its first 16 bytes
/// (a shorter one filled with zero bytes), and the plain length travels enciphered in one extra 32-bit word,
/// so a ciphertext is the plain length rounded up to whole words plus 4 bytes. Empty input gives an empty array.
/// Texts are UTF-8. Null arguments throw <see cref="ArgumentNullException"/>. Thread-safe.
/// </summary>
[LuaBind]
public static class XXTEA
{
    const uint Delta = 0x9E3779B9;
    const int KeyBytes = 16;
    const int KeyWords = KeyBytes / 4;

    public static byte[] Encrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        return EncryptCore(data, key);
    }

    public static byte[] Encrypt(byte[] data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        return EncryptCore(data, Encoding.UTF8.GetBytes(key));
    }

    public static byte[] Encrypt(string data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        return EncryptCore(Encoding.UTF8.GetBytes(data), Encoding.UTF8.GetBytes(key));
    }

    public static string EncryptToBase64String(byte[] data, string key) => Convert.ToBase64String(Encrypt(data, key));

    public static string EncryptToBase64String(string data, string key) => Convert.ToBase64String(Encrypt(data, key));

    /// <summary>
    /// The plain bytes, or null when <paramref name="data"/> is not a ciphertext under this key: its length word
    /// does not fit its size (what a wrong key almost always gives). Input of one word is not deciphered: a zero
    /// word gives an empty array, any other null.
    /// </summary>
    public static byte[]? Decrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        return DecryptCore(data, key);
    }

    /// <inheritdoc cref="Decrypt(byte[], byte[])"/>
    public static byte[]? Decrypt(byte[] data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        return DecryptCore(data, Encoding.UTF8.GetBytes(key));
    }

    /// <summary>Like <see cref="Decrypt(byte[], string)"/> on the bytes of Base64 text.</summary>
    /// <exception cref="FormatException"><paramref name="data"/> is not Base64.</exception>
    public static byte[]? DecryptBase64String(string data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        return DecryptCore(FromBase64(data), Encoding.UTF8.GetBytes(key));
    }

    /// <summary>Like <see cref="Decrypt(byte[], string)"/>, read as UTF-8; invalid UTF-8 sequences become U+FFFD.</summary>
    public static string? DecryptToString(byte[] data, string key) =>
        Decrypt(data, key) is { } plain ? Encoding.UTF8.GetString(plain) : null;

    /// <summary>Like <see cref="DecryptBase64String"/>, read as UTF-8; invalid UTF-8 sequences become U+FFFD.</summary>
    /// <exception cref="FormatException"><paramref name="data"/> is not Base64.</exception>
    public static string? DecryptBase64StringToString(string data, string key) =>
        DecryptBase64String(data, key) is { } plain ? Encoding.UTF8.GetString(plain) : null;

    /// <summary>The four key words: the first 16 bytes of <paramref name="key"/>, zero-filled, little-endian.</summary>
    internal static void ReadKey(ReadOnlySpan<byte> key, Span<uint> words)
    {
        Span<byte> padded = stackalloc byte[KeyBytes];
        key[..Math.Min(key.Length, KeyBytes)].CopyTo(padded);
        ReadWords(padded, words);
    }

    /// <summary>Enciphers at least two words in place.</summary>
    internal static void Encipher(Span<uint> v, ReadOnlySpan<uint> k)
    {
        var n = v.Length;
        var rounds = 6 + 52 / n;
        uint sum = 0;
        var z = v[n - 1];
        do
        {
            sum += Delta;
            var e = (int)(sum >> 2) & 3;
            uint y;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += Mix(sum, y, z, p, e, k);
            }
            y = v[0];
            z = v[n - 1] += Mix(sum, y, z, p, e, k);
        }
        while (--rounds > 0);
    }

    static void Decipher(Span<uint> v, ReadOnlySpan<uint> k)
    {
        var n = v.Length;
        var rounds = 6 + 52 / n;
        var sum = (uint)rounds * Delta;
        var y = v[0];
        do
        {
            var e = (int)(sum >> 2) & 3;
            uint z;
            for (var p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= Mix(sum, y, z, p, e, k);
            }
            z = v[n - 1];
            y = v[0] -= Mix(sum, y, z, 0, e, k);
            sum -= Delta;
        }
        while (--rounds > 0);
    }

    static uint Mix(uint sum, uint y, uint z, int p, int e, ReadOnlySpan<uint> k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ e] ^ z));

    static byte[] EncryptCore(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        if (data.IsEmpty)
            return [];
        var words = new uint[WordCount(data.Length) + 1];
        ReadWords(data, words);
        words[^1] = (uint)data.Length;
        Span<uint> k = stackalloc uint[KeyWords];
        ReadKey(key, k);
        Encipher(words, k);
        var result = new byte[words.Length * 4];
        WriteWords(words, result);
        return result;
    }

    static byte[]? DecryptCore(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        if (data.IsEmpty)
            return [];
        var n = WordCount(data.Length);
        var words = new uint[n];
        ReadWords(data, words);
        // One word is too short to decipher; read as is, it passes the length check only as a zero length.
        if (n >= 2)
        {
            Span<uint> k = stackalloc uint[KeyWords];
            ReadKey(key, k);
            Decipher(words, k);
        }
        // The length word must point into the last data word: anything else means a wrong key or damaged data.
        long length = words[^1];
        if (length < 4L * n - 7 || length > 4L * n - 4)
            return null;
        var plain = new byte[(n - 1) * 4];
        WriteWords(words.AsSpan(0, n - 1), plain);
        return length == plain.Length ? plain : plain[..(int)length];
    }

    static int WordCount(int byteCount) => byteCount / 4 + (byteCount % 4 == 0 ? 0 : 1);

    /// <summary>Reads little-endian words; a partial last word is filled with zero bytes.</summary>
    static void ReadWords(ReadOnlySpan<byte> bytes, Span<uint> words)
    {
        var whole = bytes.Length / 4;
        for (var i = 0; i < whole; i++)
            words[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(i * 4)..]);
        var rest = bytes[(whole * 4)..];
        if (!rest.IsEmpty)
        {
            Span<byte> last = stackalloc byte[4];
            rest.CopyTo(last);
            words[whole] = BinaryPrimitives.ReadUInt32LittleEndian(last);
        }
    }

    static void WriteWords(ReadOnlySpan<uint> words, Span<byte> bytes)
    {
        for (var i = 0; i < words.Length; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(bytes[(i * 4)..], words[i]);
    }

    static byte[] FromBase64(string text)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new FormatException("The data to decrypt is not valid Base64 text.", e);
        }
    }
}
