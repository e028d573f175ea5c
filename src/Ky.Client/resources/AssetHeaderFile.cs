namespace Ky.Resources;

/// <summary>
/// The loaders of the asset header records and the check of the file header. How the records follow one
/// another is the writer's choice; the counts of <see cref="FileHeader"/>, <see cref="TypeHeader"/> and
/// <see cref="AssetHeader"/> say how many records of the next kind belong to each (docs/content-format.md).
/// </summary>
public static class AssetHeaderFile
{
    /// <summary>The name of the file header of an asset header file.</summary>
    public const string FileHeaderName = "AssetBundles";

    /// <summary>Loads <paramref name="header"/> from <paramref name="stream"/> and answers it.</summary>
    /// <exception cref="Ky.Util.BinaryFieldException">The stream ends inside the record, or a field is damaged.</exception>
    public static FileHeader LoadFileHeader(Stream stream, FileHeader header)
    {
        header.Load(stream);
        return header;
    }

    /// <summary>Loads <paramref name="header"/> from <paramref name="stream"/> and answers it.</summary>
    /// <exception cref="Ky.Util.BinaryFieldException">The stream ends inside the record, or a field is damaged.</exception>
    public static TypeHeader LoadTypeHeader(Stream stream, TypeHeader header)
    {
        header.Load(stream);
        return header;
    }

    /// <summary>Loads <paramref name="header"/> from <paramref name="stream"/> and answers it.</summary>
    /// <exception cref="Ky.Util.BinaryFieldException">The stream ends inside the record, or a field is damaged.</exception>
    public static AssetHeader LoadAssetHeader(Stream stream, AssetHeader header)
    {
        header.Load(stream);
        return header;
    }

    /// <summary>Loads <paramref name="header"/> from <paramref name="stream"/> and answers it.</summary>
    /// <exception cref="Ky.Util.BinaryFieldException">The stream ends inside the record, or a field is damaged.</exception>
    public static DepHeader LoadDepHeader(Stream stream, DepHeader header)
    {
        header.Load(stream);
        return header;
    }

    /// <summary>Whether <paramref name="header"/> is named "AssetBundles" (exactly, case included); its size and count do not matter.</summary>
    public static bool CheckFileHeader(FileHeader header) => header.name == FileHeaderName;

    /// <summary>Does nothing: the loaders keep no state.</summary>
    public static void Clear()
    {
    }
}
