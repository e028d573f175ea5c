using Ky.Scripting;

namespace Ky.Net;

/// <summary>
/// The packet codec as Lua and the game client call it (<c>pbproc.api</c>): the entry points of the native codec's
/// interface, over one process-wide <see cref="FrameCodec"/>, with managed arrays in place of pointers. Every
/// result is a new array that belongs to the caller; nothing needs releasing. Malformed input gives nil (null),
/// never an error. Main thread only.
/// </summary>
[LuaBind("pbproc.api")]
public static class PbprocApi
{
    static readonly FrameCodec s_codec = new();

    /// <summary>1: the id and index travel little-endian (the default); 0: big-endian.</summary>
    public static void pbproc_set_little_endian(int littleEndian) => s_codec.LittleEndian = littleEndian != 0;

    /// <summary>The flag written into every frame and required of every frame read (bits 1 to 7; default 0).</summary>
    public static void pbproc_set_expected_flag(byte flag) => s_codec.ExpectedFlag = flag;

    /// <summary>1: encode deflates bodies that shrink by it; 0 (the default): bodies go plain. Decode reads both.</summary>
    public static void pbproc_set_encode_compress(int compress) => s_codec.Compress = compress != 0;

    /// <summary>The byte XORed into every body byte on the wire; 0 (the default) for none.</summary>
    public static void pbproc_set_magic_code(byte code) => s_codec.MagicCode = code;

    /// <summary>Kept for the callers of the native interface: a managed result is collected once unused, so this does nothing.</summary>
    public static void pbproc_delete_array(byte[]? array)
    {
    }

    /// <summary>The body of the frame in the first <paramref name="messagelen"/> bytes of <paramref name="message"/>, or null.</summary>
    public static byte[]? pbproc_decode(byte[]? message, int messagelen, out int decoded_len, out ushort messageid, out ushort message_index)
    {
        decoded_len = 0;
        messageid = 0;
        message_index = 0;
        if (message is null || messagelen < 0 || messagelen > message.Length)
            return null;
        var body = s_codec.Decode(message.AsSpan(0, messagelen), out messageid, out message_index);
        decoded_len = body?.Length ?? 0;
        return body;
    }

    /// <summary>The frame for the first <paramref name="srclen"/> bytes of <paramref name="src"/>, or null.</summary>
    public static byte[]? pbproc_encode(byte[]? src, int srclen, out int encoded_len, ushort messageid, ushort message_index)
    {
        encoded_len = 0;
        if (src is null || srclen < 0 || srclen > src.Length)
            return null;
        var frame = s_codec.Encode(src.AsSpan(0, srclen), messageid, message_index);
        encoded_len = frame?.Length ?? 0;
        return frame;
    }

    /// <summary>The body of one whole frame with its message id and index, or null (the id and index still read when the header was whole).</summary>
    public static byte[]? decode(byte[]? message, out ushort messageid, out ushort message_index) =>
        pbproc_decode(message, message?.Length ?? 0, out _, out messageid, out message_index);

    /// <summary>The frame that carries <paramref name="src"/> with the id and index, or null for a missing or too long body.</summary>
    public static byte[]? encode(byte[]? src, ushort messageid, ushort message_index) =>
        pbproc_encode(src, src?.Length ?? 0, out _, messageid, message_index);

    /// <summary>The settings back to their defaults, for a new session.</summary>
    internal static void Reset()
    {
        s_codec.LittleEndian = true;
        s_codec.ExpectedFlag = 0;
        s_codec.Compress = false;
        s_codec.MagicCode = 0;
    }
}
