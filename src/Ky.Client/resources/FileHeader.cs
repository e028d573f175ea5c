namespace Ky.Resources;

/// <summary>
/// The first record of an asset header file: <see cref="name"/> (a string), <see cref="size"/> and
/// <see cref="typeCount"/> (int32 each), in that order, in the encodings of <see cref="Ky.Util.FileHelper"/>.
/// A plain value: copies are independent.
/// </summary>
public record struct FileHeader()
{
    /// <summary>The file's mark; "AssetBundles" in a file that <see cref="AssetHeaderFile.CheckFileHeader"/> accepts. Null saves as empty.</summary>
    public string name = string.Empty;

    /// <summary>A size in bytes, 0 or more.</summary>
    public int size;

    /// <summary>How many type headers follow, 0 or more.</summary>
    public int typeCount;

    /// <summary>Writes the fields in order.</summary>
    /// <exception cref="InvalidOperationException">A size or count is negative (nothing is written).</exception>
    /// <exception cref="ArgumentException">A string has an unpaired surrogate, which UTF-8 cannot hold.</exception>
    public readonly void Save(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        HeaderField.Check(size, "FileHeader.size");
        HeaderField.Check(typeCount, "FileHeader.typeCount");
        HeaderField.WriteString(stream, name);
        HeaderField.WriteCount(stream, size);
        HeaderField.WriteCount(stream, typeCount);
    }

    /// <summary>Reads the fields in order, replacing all of them.</summary>
    /// <exception cref="Ky.Util.BinaryFieldException">The stream ends inside a field, or a field is damaged; the record is then unchanged.</exception>
    public void Load(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var loaded = new FileHeader
        {
            name = HeaderField.ReadString(stream, "FileHeader.name"),
            size = HeaderField.ReadCount(stream, "FileHeader.size"),
            typeCount = HeaderField.ReadCount(stream, "FileHeader.typeCount"),
        };
        this = loaded;
    }
}
