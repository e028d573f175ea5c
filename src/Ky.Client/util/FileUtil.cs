using Ky.Scripting;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Util;

/// <summary>
/// File access for Lua below the persistent data folder, and a folder packed into or unpacked from a Zip archive.
/// "Relative" paths are the persistent data folder + "/" + the path. Every path is kept inside the game's folders
/// (<see cref="ConfinedPath"/>): files are written only in the persistent data folder, and read there or in the
/// package content folder.
/// </summary>
[LuaBind]
public static class FileUtil
{
    /// <summary>
    /// Creates or replaces the relative file with <paramref name="bytes"/>, making its folder. Answers false in every
    /// case, as the scripts that call it expect; a file that cannot be written raises an error.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the persistent data folder, or the file cannot be written.</exception>
    public static bool WriteBytesFile(string filePath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(bytes);
        var path = ConfinedPath.ForWriting(GameUtil.DataPath + filePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        File.WriteAllBytes(path, bytes);
        return false;
    }

    /// <summary>All bytes of the relative file.</summary>
    /// <exception cref="FileNotFoundException">The file is missing.</exception>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the data and content folders.</exception>
    public static byte[] ReadBytesFile(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        var path = ConfinedPath.ForReading(GameUtil.DataPath + filePath);
        if (!File.Exists(path))
            throw new FileNotFoundException($"There is no file '{filePath}' in the persistent data folder.", path);
        return File.ReadAllBytes(path);
    }

    /// <summary>Whether the relative file exists.</summary>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the data and content folders.</exception>
    public static bool CheckFileExist(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        return File.Exists(ConfinedPath.ForReading(GameUtil.DataPath + filePath));
    }

    /// <summary>The length in bytes of the file at <paramref name="filePath"/>, a full path (not relative).</summary>
    /// <exception cref="FileNotFoundException">The file is missing.</exception>
    /// <exception cref="OverflowException">The file is 2 GiB or longer.</exception>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the data and content folders.</exception>
    public static int GetFileSize(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        return checked((int)new FileInfo(ConfinedPath.ForReading(filePath)).Length);
    }

    /// <summary>
    /// Writes the Zip archive <paramref name="fileName"/> with everything below <paramref name="directory"/>,
    /// sub-folders and empty folders included, named relative to it. The archive takes its place only once it is
    /// whole.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The folder is missing.</exception>
    /// <exception cref="IOException">A file cannot be read, or the archive cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The archive's path leads out of the persistent data folder, or the folder's out of the data and content folders.</exception>
    public static void PackFiles(string fileName, string directory)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(directory);
        var archive = ConfinedPath.ForWriting(fileName);
        var folder = ConfinedPath.ForReading(directory);
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"There is no folder '{directory}' to pack.");
        using var writer = new ZipArchiveWriter(archive, password: null);
        writer.AddFolder(folder, string.Empty);
        writer.Commit();
    }

    /// <summary>
    /// Unpacks the Zip archive <paramref name="file"/> below the folder <paramref name="dir"/>, made if missing, all
    /// or nothing: an entry whose name leads out of the folder or a damaged archive fails the unpack, and nothing is
    /// written. Answers true, or false after one error line in the engine log.
    /// </summary>
    public static bool UnpackFiles(string file, string dir)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(dir);
        try
        {
            var folder = ConfinedPath.ForWriting(dir);
            using var stream = ZipUnpacker.OpenArchive(ConfinedPath.ForReading(file));
            ZipUnpacker.Unpack(stream, folder);
            return true;
        }
        catch (Exception e) when (ZipUnpacker.IsUnpackFailure(e))
        {
            EngineLog.Error($"The archive '{file}' cannot be unpacked into '{dir}': {e.Message}");
            return false;
        }
    }
}
