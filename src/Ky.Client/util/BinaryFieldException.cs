using System.Globalization;

namespace Ky.Util;

/// <summary>
/// A field of a binary file could not be read: the stream ended inside it, or its bytes cannot be what was
/// written there (a negative length, a length beyond the end of the stream, bytes that are not UTF-8). The
/// message names the field, the encoding, where it starts and what is wrong, for example
/// "Cannot read FileHeader.size (int32 at offset 12): the stream ends after 2 of its 4 bytes."
/// </summary>
public sealed class BinaryFieldException : IOException
{
    /// <summary>Makes the exception for <paramref name="field"/>, an encoding of <c>FileHelper</c>, starting at <paramref name="offset"/>.</summary>
    public BinaryFieldException(string field, string encoding, long? offset, string reason, Exception? innerException = null)
        : base(Describe(field, encoding, offset, reason), innerException)
    {
        Field = field;
        Encoding = encoding;
        Offset = offset;
        Reason = reason;
    }

    /// <summary>What was being read: a record and its field ("TypeHeader.name"), or the encoding alone for a bare read.</summary>
    public string Field { get; }

    /// <summary>The encoding of the field: "int32", "bool", "byte block" or "string".</summary>
    public string Encoding { get; }

    /// <summary>Where the field starts in the stream; null when the stream cannot tell its position.</summary>
    public long? Offset { get; }

    /// <summary>What is wrong with the field, without the field's name.</summary>
    public string Reason { get; }

    /// <summary>The position of <paramref name="stream"/> when it can tell it, to name where a field starts.</summary>
    internal static long? OffsetIn(Stream stream) => stream.CanSeek ? stream.Position : null;

    static string Describe(string field, string encoding, long? offset, string reason)
    {
        var where = offset is { } at ? string.Create(CultureInfo.InvariantCulture, $"{encoding} at offset {at}") : encoding;
        return field == encoding ? $"Cannot read {where}: {reason}." : $"Cannot read {field} ({where}): {reason}.";
    }
}
