using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Ky.Util;

/// <summary>
/// The binary field encodings of the client's own data files, all integers little-endian:
/// an int32 is 4 bytes, lowest first; a bool is 1 byte, 1 or 0 (any byte but 0 reads as true); a byte block is an
/// int32 length and then the bytes, a missing or empty block the length 0 alone; a string is a byte block of its
/// UTF-8 bytes; a float is a byte block of length 4 holding the IEEE-754 single, lowest byte first.
/// Writers answer false when there is no stream. Readers take the field whole, however few bytes each read of the
/// stream gives, and throw <see cref="BinaryFieldException"/> when it is cut short or cannot be what a writer
/// wrote: a negative length, a length beyond the end of a seekable stream (refused before anything is allocated
/// for it), bytes that are not UTF-8.
/// </summary>
public static class FileHelper
{
    const string Int32Kind = "int32";
    const string BoolKind = "bool";
    const string BlockKind = "byte block";
    const string StringKind = "string";

    // A stream that cannot tell how much is left gets its block in steps of this size, so a damaged length costs
    // memory only as far as the bytes behind it really go.
    const int UnseekableStep = 64 * 1024;

    static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Writes <paramref name="value"/> as 4 bytes, lowest first.</summary>
    public static bool WriteInt(Stream? stream, int value)
    {
        if (stream is null)
            return false;
        Span<byte> bytes = stackalloc byte[sizeof(int)];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        stream.Write(bytes);
        return true;
    }

    /// <summary>Reads 4 bytes, lowest first.</summary>
    /// <exception cref="BinaryFieldException">The stream ends before the 4 bytes.</exception>
    public static int ReadInt(Stream stream) => ReadInt(stream, Int32Kind);

    /// <summary>Writes 1 for true and 0 for false.</summary>
    public static bool WriteBool(Stream? stream, bool value)
    {
        if (stream is null)
            return false;
        stream.WriteByte(value ? (byte)1 : (byte)0);
        return true;
    }

    /// <summary>Reads one byte: false for 0, true for any other.</summary>
    /// <exception cref="BinaryFieldException">The stream has no byte left.</exception>
    public static bool ReadBool(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var offset = BinaryFieldException.OffsetIn(stream);
        var value = stream.ReadByte();
        if (value < 0)
            throw new BinaryFieldException(BoolKind, BoolKind, offset, "the stream ends before its byte");
        return value != 0;
    }

    /// <summary>Writes the length of <paramref name="bytes"/> and then the bytes; null and empty both write the length 0 alone.</summary>
    public static bool WriteBytes(Stream? stream, byte[]? bytes)
    {
        if (stream is null)
            return false;
        WriteInt(stream, bytes?.Length ?? 0);
        if (bytes is { Length: > 0 })
            stream.Write(bytes);
        return true;
    }

    /// <summary>Reads a byte block; the length 0 reads as null.</summary>
    /// <exception cref="BinaryFieldException">The length is cut short, negative or beyond the data, or the bytes are cut short.</exception>
    public static byte[]? ReadBytes(Stream stream) => ReadBlock(stream, BlockKind, BlockKind);

    /// <summary>Writes the UTF-8 bytes of <paramref name="str"/> as a byte block; null and empty both write the length 0 alone.</summary>
    /// <exception cref="ArgumentException">The string has an unpaired surrogate, which UTF-8 cannot hold.</exception>
    public static bool WriteString(Stream? stream, string? str)
    {
        if (stream is null)
            return false;
        return WriteBytes(stream, string.IsNullOrEmpty(str) ? null : Utf8Of(str));
    }

    /// <summary>Reads a string written by <see cref="WriteString"/>; the length 0 reads as the empty string.</summary>
    /// <exception cref="BinaryFieldException">The length is cut short, negative or beyond the data, the bytes are cut short, or they are not UTF-8.</exception>
    public static string ReadString(Stream stream) => ReadString(stream, StringKind);

    /// <summary>Writes <paramref name="value"/> as a byte block of its 4 IEEE-754 bytes, lowest first: 8 bytes in all.</summary>
    public static bool WriteFloat(Stream? stream, float value)
    {
        if (stream is null)
            return false;
        Span<byte> bytes = stackalloc byte[sizeof(int) + sizeof(float)];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, sizeof(float));
        BinaryPrimitives.WriteSingleLittleEndian(bytes[sizeof(int)..], value);
        stream.Write(bytes);
        return true;
    }

    /// <summary><see cref="ReadInt(Stream)"/>, naming <paramref name="field"/> when it fails.</summary>
    internal static int ReadInt(Stream stream, string field)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var offset = BinaryFieldException.OffsetIn(stream);
        Span<byte> bytes = stackalloc byte[sizeof(int)];
        var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (read < bytes.Length)
            throw new BinaryFieldException(field, Int32Kind, offset, Invariant($"the stream ends after {read} of its 4 bytes"));
        return BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }

    /// <summary><see cref="ReadString(Stream)"/>, naming <paramref name="field"/> when it fails.</summary>
    internal static string ReadString(Stream stream, string field)
    {
        var offset = BinaryFieldException.OffsetIn(stream);
        var bytes = ReadBlock(stream, field, StringKind);
        if (bytes is null)
            return string.Empty;
        try
        {
            return s_strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new BinaryFieldException(field, StringKind, offset, Invariant($"its bytes are not UTF-8 (the first bad one is byte {e.Index} of {bytes.Length})"), e);
        }
    }

    static byte[]? ReadBlock(Stream stream, string field, string kind)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var offset = BinaryFieldException.OffsetIn(stream);
        Span<byte> prefix = stackalloc byte[sizeof(int)];
        var read = stream.ReadAtLeast(prefix, prefix.Length, throwOnEndOfStream: false);
        if (read < prefix.Length)
            throw new BinaryFieldException(field, kind, offset, Invariant($"the stream ends after {read} of the 4 bytes of its length"));
        var length = BinaryPrimitives.ReadInt32LittleEndian(prefix);
        if (length < 0)
            throw new BinaryFieldException(field, kind, offset, Invariant($"its length {length} is negative"));
        if (length == 0)
            return null;
        if (stream.CanSeek && stream.Length - stream.Position < length)
        {
            var left = Math.Max(0, stream.Length - stream.Position);
            throw new BinaryFieldException(field, kind, offset, Invariant($"its length {length} goes past the end of the stream, which has {Bytes(left)} left"));
        }
        var bytes = stream.CanSeek ? new byte[length] : new byte[Math.Min(length, UnseekableStep)];
        var filled = 0;
        while (true)
        {
            filled += stream.ReadAtLeast(bytes.AsSpan(filled), bytes.Length - filled, throwOnEndOfStream: false);
            if (filled < bytes.Length)
                throw new BinaryFieldException(field, kind, offset, Invariant($"the stream ends after {filled} of its {Bytes(length)}"));
            if (filled == length)
                return bytes;
            Array.Resize(ref bytes, (int)Math.Min(length, 2L * bytes.Length));
        }
    }

    static byte[] Utf8Of(string str)
    {
        try
        {
            return s_strictUtf8.GetBytes(str);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException(Invariant($"The string has an unpaired surrogate at index {e.Index}, which UTF-8 cannot hold."), nameof(str), e);
        }
    }

    static string Bytes(long count) => count == 1 ? "1 byte" : Invariant($"{count} bytes");

    static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
