using Ky.Scripting;
using Ky.Util;

namespace Ky.HotUpdate;

/// <summary>
/// The hash journal of the hot update, "hashtmp/tmp.file" in the persistent data folder: one "name,md5" line per
/// downloaded file. The download appends from the loader's worker thread (one writer at a time); nothing else
/// runs while it does.
/// </summary>
[LuaBind]
public static class FileHashManager
{
    /// <summary>The journal's path.</summary>
    public static string FilePath => GameUtil.DataPath + "hashtmp/tmp.file";

    public static bool FileExist() => File.Exists(FilePath);

    /// <summary>Makes the journal (and its folder) if missing and empties it; false when it cannot be made.</summary>
    public static bool CreateFile()
    {
        try
        {
            GameUtil.EnsureFolder(FilePath);
            File.WriteAllBytes(FilePath, []);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Empties the journal if there is one.</summary>
    public static bool Cleanup()
    {
        if (FileExist())
            File.WriteAllBytes(FilePath, []);
        return true;
    }

    /// <summary>Appends "fileName,hash"; false for an empty name.</summary>
    public static bool WriteLine(string? fileName, string? hash)
    {
        if (string.IsNullOrEmpty(fileName))
            return false;
        GameUtil.EnsureFolder(FilePath);
        File.AppendAllText(FilePath, fileName + "," + hash + "\n");
        return true;
    }

    public static bool WriteLine(AssetConfig? item) => item is not null && WriteLine(item.AssetName, item.AssetMd5);

    /// <summary>The journal's entries by name (the last line of a name wins, sizes 0); null when there is no journal.</summary>
    public static Dictionary<string, AssetConfig>? ReadAllLine()
    {
        if (!FileExist())
            return null;
        var entries = new Dictionary<string, AssetConfig>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllText(FilePath).Split('\n'))
        {
            var pieces = line.Split(',');
            if (line.Length > 0 && pieces.Length == 2)
                entries[pieces[0]] = new AssetConfig(pieces[0], 0, pieces[1]);
        }
        return entries;
    }

    /// <summary>Replaces the journal by one line per entry; false for none.</summary>
    public static bool WriteAllLine(Dictionary<string, AssetConfig>? map) => map is not null && WriteAll(map.Values);

    /// <summary>Replaces the journal by one line per entry; false for none.</summary>
    public static bool WriteAllLine(List<AssetConfig>? list) => list is not null && WriteAll(list);

    /// <summary>Keeps one line per name, the last one.</summary>
    public static bool ReMoveRepeated() => ReadAllLine() is not { } entries || WriteAllLine(entries);

    static bool WriteAll(IEnumerable<AssetConfig> entries)
    {
        if (!CreateFile())
            return false;
        foreach (var entry in entries)
            WriteLine(entry);
        return true;
    }
}
