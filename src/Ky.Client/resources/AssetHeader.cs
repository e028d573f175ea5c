namespace Ky.Resources;

/// <summary>
/// The record of one asset in an asset header file: <see cref="fileName"/>, <see cref="objName"/> (strings),
/// <see cref="size"/>, <see cref="totalSize"/> (int32 each), <see cref="md5"/> (a string) and <see cref="depCount"/>
/// (int32), in that order, in the encodings of <see cref="Ky.Util.FileHelper"/>. A plain value: copies are independent.
/// </summary>
public record struct AssetHeader()
{
    /// <summary>The file the asset is in. Null saves as empty.</summary>
    public string fileName = string.Empty;

    /// <summary>The asset's name in its file. Null saves as empty.</summary>
    public string objName = string.Empty;

    /// <summary>The asset's own size in bytes, 0 or more.</summary>
    public int size;

    /// <summary>The size in bytes with what it depends on, 0 or more.</summary>
    public int totalSize;

    /// <summary>The asset's digest as text. Null saves as empty.</summary>
    public string md5 = string.Empty;

    /// <summary>How many dependency headers of this asset follow, 0 or more.</summary>
    public int depCount;

    /// <summary>Writes the fields in order.</summary>
    /// <exception cref="InvalidOperationException">A size or count is negative (nothing is written).</exception>
    /// <exception cref="ArgumentException">A string has an unpaired surrogate, which UTF-8 cannot hold.</exception>
    public readonly void Save(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        HeaderField.Check(size, "AssetHeader.size");
        HeaderField.Check(totalSize, "AssetHeader.totalSize");
        HeaderField.Check(depCount, "AssetHeader.depCount");
        HeaderField.WriteString(stream, fileName);
        HeaderField.WriteString(stream, objName);
        HeaderField.WriteCount(stream, size);
        HeaderField.WriteCount(stream, totalSize);
        HeaderField.WriteString(stream, md5);
        HeaderField.WriteCount(stream, depCount);
    }

    /// <summary>Reads the fields in order, replacing all of them.</summary>
    /// <exception cref="Ky.Util.BinaryFieldException">The stream ends inside a field, or a field is damaged; the record is then unchanged.</exception>
    public void Load(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var loaded = new AssetHeader
        {
            fileName = HeaderField.ReadString(stream, "AssetHeader.fileName"),
            objName = HeaderField.ReadString(stream, "AssetHeader.objName"),
            size = HeaderField.ReadCount(stream, "AssetHeader.size"),
            totalSize = HeaderField.ReadCount(stream, "AssetHeader.totalSize"),
            md5 = HeaderField.ReadString(stream, "AssetHeader.md5"),
            depCount = HeaderField.ReadCount(stream, "AssetHeader.depCount"),
        };
        this = loaded;
    }
}
