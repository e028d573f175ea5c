using System.Globalization;
using Ky.Util;

namespace Ky.Resources;

/// <summary>
/// The fields of the asset header records on top of <see cref="FileHelper"/>: each read names its record and field
/// when it fails, and sizes and counts are 0 or more both ways, so a record that saves is a record that loads.
/// </summary>
static class HeaderField
{
    internal static string ReadString(Stream stream, string field) => FileHelper.ReadString(stream, field);

    internal static void WriteString(Stream stream, string? value) => FileHelper.WriteString(stream, value);

    /// <summary>Reads a size or a count.</summary>
    /// <exception cref="BinaryFieldException">It is cut short or negative.</exception>
    internal static int ReadCount(Stream stream, string field)
    {
        var offset = BinaryFieldException.OffsetIn(stream);
        var value = FileHelper.ReadInt(stream, field);
        if (value < 0)
            throw new BinaryFieldException(field, "int32", offset, string.Create(CultureInfo.InvariantCulture, $"{value} is negative, and sizes and counts are 0 or more"));
        return value;
    }

    /// <summary>Refuses a negative size or count before anything of its record is written.</summary>
    /// <exception cref="InvalidOperationException">It is negative.</exception>
    internal static void Check(int value, string field)
    {
        if (value < 0)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{field} is {value}; sizes and counts are 0 or more."));
    }

    internal static void WriteCount(Stream stream, int value) => FileHelper.WriteInt(stream, value);
}
