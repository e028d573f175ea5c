namespace Ky.Resources;

/// <summary>
/// The record of one asset type in an asset header file: <see cref="name"/> (a string), <see cref="size"/> and
/// <see cref="assetCount"/> (int32 each), in that order, in the encodings of <see cref="Ky.Util.FileHelper"/>.
/// A plain value: copies are independent.
/// </summary>
public record struct TypeHeader()
{
    /// <summary>The type's name. Null saves as empty.</summary>
    public string name = string.Empty;

    /// <summary>A size in bytes, 0 or more.</summary>
    public int size;

    /// <summary>How many asset headers of this type follow, 0 or more.</summary>
    public int assetCount;

    /// <summary>Writes the fields in order.</summary>
    /// <exception cref="InvalidOperationException">A size or count is negative (nothing is written).</exception>
    /// <exception cref="ArgumentException">A string has an unpaired surrogate, which UTF-8 cannot hold.</exception>
    public readonly void Save(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        HeaderField.Check(size, "TypeHeader.size");
        HeaderField.Check(assetCount, "TypeHeader.assetCount");
        HeaderField.WriteString(stream, name);
        HeaderField.WriteCount(stream, size);
        HeaderField.WriteCount(stream, assetCount);
    }

    /// <summary>Reads the fields in order, replacing all of them.</summary>
    /// <exception cref="Ky.Util.BinaryFieldException">The stream ends inside a field, or a field is damaged; the record is then unchanged.</exception>
    public void Load(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var loaded = new TypeHeader
        {
            name = HeaderField.ReadString(stream, "TypeHeader.name"),
            size = HeaderField.ReadCount(stream, "TypeHeader.size"),
            assetCount = HeaderField.ReadCount(stream, "TypeHeader.assetCount"),
        };
        this = loaded;
    }
}
