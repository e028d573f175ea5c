namespace Ky.Resources;

/// <summary>
/// The record of one dependency of an asset in an asset header file: <see cref="fileName"/>, <see cref="objName"/>
/// (strings), <see cref="size"/> (int32) and <see cref="md5"/> (a string), in that order, in the encodings of
/// <see cref="Ky.Util.FileHelper"/>. A plain value: copies are independent.
/// </summary>
public record struct DepHeader()
{
    /// <summary>The file the dependency is in. Null saves as empty.</summary>
    public string fileName = string.Empty;

    /// <summary>The dependency's name in its file. Null saves as empty.</summary>
    public string objName = string.Empty;

    /// <summary>Its size in bytes, 0 or more.</summary>
    public int size;

    /// <summary>Its digest as text. Null saves as empty.</summary>
    public string md5 = string.Empty;

    /// <summary>Writes the fields in order.</summary>
    /// <exception cref="InvalidOperationException">The size is negative (nothing is written).</exception>
    /// <exception cref="ArgumentException">A string has an unpaired surrogate, which UTF-8 cannot hold.</exception>
    public readonly void Save(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        HeaderField.Check(size, "DepHeader.size");
        HeaderField.WriteString(stream, fileName);
        HeaderField.WriteString(stream, objName);
        HeaderField.WriteCount(stream, size);
        HeaderField.WriteString(stream, md5);
    }

    /// <summary>Reads the fields in order, replacing all of them.</summary>
    /// <exception cref="Ky.Util.BinaryFieldException">The stream ends inside a field, or a field is damaged; the record is then unchanged.</exception>
    public void Load(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var loaded = new DepHeader
        {
            fileName = HeaderField.ReadString(stream, "DepHeader.fileName"),
            objName = HeaderField.ReadString(stream, "DepHeader.objName"),
            size = HeaderField.ReadCount(stream, "DepHeader.size"),
            md5 = HeaderField.ReadString(stream, "DepHeader.md5"),
        };
        this = loaded;
    }
}
