using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Util;

/// <summary>
/// Zip archives of folders, single files and lists of paths, with an optional password, and their unpacking. Every
/// function answers true on success; a failure is one error line in the engine log and the answer false. An archive
/// is written beside its place and put there only once it is whole; an unpack that fails writes nothing (see
/// <see cref="UnZip"/>). Paths are used as given.
/// </summary>
public static class ZipHelper
{
    /// <summary>A folder goes to <see cref="ZipDirectory"/>, a file to <see cref="ZipFile"/>; anything else answers false.</summary>
    public static bool Zip(string path, string archive, string? password = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
            return ZipDirectory(path, archive, password);
        return File.Exists(path) && ZipFile(path, archive, password);
    }

    /// <summary>One archive with every folder and file of <paramref name="paths"/>, each added as <see cref="Zip(string, string, string?)"/> would; false for no paths or a path that is neither.</summary>
    public static bool Zip(IReadOnlyList<string> paths, string archive, string? password = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Count == 0)
            return false;
        return Write(archive, password, writer =>
        {
            foreach (var path in paths)
            {
                if (Directory.Exists(path))
                    AddFolder(writer, path);
                else if (File.Exists(path))
                    AddFile(writer, path, archive);
                else
                    throw new FileNotFoundException($"'{path}' is neither a file nor a folder.", path);
            }
        });
    }

    /// <summary>The archive holds the folder under its own name: an entry for it, its files, and its sub-folders the same way; false when the folder is missing.</summary>
    public static bool ZipDirectory(string folder, string archive, string? password = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        folder = Path.TrimEndingDirectorySeparator(folder);
        return Directory.Exists(folder) && Write(archive, password, writer => AddFolder(writer, folder));
    }

    /// <summary>The archive holds the file under <see cref="ParentFolderName"/> and its name; false when the file is missing.</summary>
    public static bool ZipFile(string file, string archive, string? password = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        return File.Exists(file) && Write(archive, password, writer => AddFile(writer, file, archive));
    }

    /// <summary>
    /// Unpacks the archive below <paramref name="folder"/>, made if missing, all or nothing: an entry whose name
    /// leads out of the folder, a damaged archive or a wrong password fails the whole unpack and writes nothing.
    /// With <paramref name="deleteFile"/> the archive is deleted once it has been unpacked (never after a failure).
    /// False when the archive is missing or the unpack fails.
    /// </summary>
    public static bool UnZip(string archive, string folder, bool deleteFile, string? password = null)
    {
        ArgumentNullException.ThrowIfNull(archive);
        ArgumentNullException.ThrowIfNull(folder);
        if (!File.Exists(archive))
            return false;
        try
        {
            using (var stream = ZipUnpacker.OpenArchive(archive))
                ZipUnpacker.Unpack(stream, folder, password);
            if (deleteFile)
                File.Delete(archive);
            return true;
        }
        catch (Exception e) when (ZipUnpacker.IsUnpackFailure(e))
        {
            EngineLog.Error($"ex:{e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The folder of <paramref name="source"/> below the folder of <paramref name="archive"/> ("a/b" for the source
    /// "x/a/b/f.txt" and the archive "x/out.zip"); empty when the source is not below the archive's folder.
    /// </summary>
    public static string ParentFolderName(string source, string archive)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(archive);
        var below = Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(archive))!, Path.GetDirectoryName(Path.GetFullPath(source))!);
        if (below == "." || below == ".." || below.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(below))
            return string.Empty;
        return below.Replace(Path.DirectorySeparatorChar, '/');
    }

    static void AddFolder(ZipArchiveWriter writer, string folder)
    {
        folder = Path.TrimEndingDirectorySeparator(folder);
        writer.AddFolder(folder, Path.GetFileName(folder) + "/");
    }

    static void AddFile(ZipArchiveWriter writer, string file, string archive)
    {
        var parent = ParentFolderName(file, archive);
        writer.AddFile(file, (parent.Length > 0 ? parent + "/" : string.Empty) + Path.GetFileName(file));
    }

    static bool Write(string archive, string? password, Action<ZipArchiveWriter> fill)
    {
        ArgumentNullException.ThrowIfNull(archive);
        try
        {
            using var writer = new ZipArchiveWriter(archive, password);
            fill(writer);
            writer.Commit();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The archive '{archive}' cannot be written: {e.Message}");
            return false;
        }
    }
}
