using System.Buffers.Binary;

namespace Ky.ContentBuilder;

/// <summary>
/// Why a source picture did not decode, in words a content author can act on. The decoder's own
/// messages are terse or empty, so the file's PNG structure is looked at first.
/// </summary>
static class PictureFault
{
    static readonly byte[] s_signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The reason, never empty, that <paramref name="bytes"/> is not a picture the builder can read.</summary>
    public static string Reason(byte[] bytes, string? decoderMessage)
    {
        if (bytes.Length == 0)
            return "the file is empty";
        if (!bytes.AsSpan().StartsWith(s_signature))
            return "it does not start with the PNG signature, so it is not a PNG file";
        if (Truncation(bytes) is { } truncation)
            return truncation;
        var message = decoderMessage?.Trim() ?? "";
        return message.Length >= 4 && message.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or ',')
            ? $"its picture data does not decode ({message})"
            : "its picture data does not decode: the file is damaged";
    }

    /// <summary>Walks the chunks (length, type, data, CRC); says where the file stops short, if it does.</summary>
    static string? Truncation(byte[] bytes)
    {
        var offset = s_signature.Length;
        while (offset + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(offset));
            var type = System.Text.Encoding.ASCII.GetString(bytes, offset + 4, 4);
            var end = offset + 12L + length;
            if (end > bytes.Length)
                return $"the file is truncated: its {type} chunk needs {end - offset} bytes from byte {offset}, and the file ends at byte {bytes.Length}";
            if (type == "IEND")
                return null;
            offset = (int)end;
        }
        return $"the file is truncated: it ends at byte {bytes.Length} before its IEND chunk";
    }
}
