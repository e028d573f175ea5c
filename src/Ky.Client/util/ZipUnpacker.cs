using System.Globalization;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace Ky.Util;

/// <summary>
/// Unpacks a Zip archive into a folder all or nothing: every entry name is checked before anything is written, the
/// entries are unpacked into a staging folder inside the target and checked against their lengths and CRC-32s, and
/// only when all of them read whole do they move to their places. A refused name or a damaged archive leaves the
/// target folder as it was.
/// </summary>
internal static class ZipUnpacker
{
    const string StagingPrefix = ".unpacking-";
    const int ReadAhead = 64 * 1024;

    static readonly char[] s_separators = ['/', '\\'];

    /// <summary>Unpacks every entry of <paramref name="archive"/> below <paramref name="folder"/>, made if missing.</summary>
    /// <exception cref="InvalidDataException">
    /// The archive is damaged or not a Zip archive, the password is missing or wrong, or an entry's name leads out of
    /// the folder (a ".." part, a rooted name, a symbolic link on the way).
    /// </exception>
    /// <exception cref="IOException">A file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">A file cannot be written.</exception>
    public static void Unpack(Stream archive, string folder, string? password = null)
    {
        ArgumentNullException.ThrowIfNull(archive);
        ArgumentNullException.ThrowIfNull(folder);
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Directory.CreateDirectory(target);
        var staging = Path.Join(target, StagingPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            var planned = Stage(archive, target, staging, password);
            PutInPlace(planned);
        }
        finally
        {
            if (Directory.Exists(staging))
                Directory.Delete(staging, recursive: true);
        }
    }

    /// <summary>The archive file opened for <see cref="Unpack"/>, read ahead in large steps.</summary>
    public static FileStream OpenArchive(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.Read, ReadAhead, FileOptions.SequentialScan);

    /// <summary>Whether <paramref name="e"/> is one of the failures <see cref="Unpack"/> describes.</summary>
    public static bool IsUnpackFailure(Exception e) => e is InvalidDataException or IOException or UnauthorizedAccessException;

    static List<PlannedEntry> Stage(Stream archive, string target, string staging, string? password)
    {
        // The library reads a stream without a single byte as an archive without entries.
        if (archive.CanSeek && archive.Length == 0)
            throw new InvalidDataException("The archive is empty: it is not a Zip archive.");
        try
        {
            using var zip = new ZipFile(archive, leaveOpen: true);
            if (!string.IsNullOrEmpty(password))
                zip.Password = password;
            var planned = new List<PlannedEntry>();
            foreach (ZipEntry entry in zip)
            {
                if (entry.Name.Length > 0)
                    planned.Add(new PlannedEntry(entry, PlaceOf(entry.Name, target), null));
            }
            Directory.CreateDirectory(staging);
            for (var i = 0; i < planned.Count; i++)
            {
                if (planned[i].Entry.IsFile)
                    planned[i] = planned[i] with { Staged = StageFile(zip, planned[i].Entry, password, Path.Join(staging, i.ToString(CultureInfo.InvariantCulture))) };
            }
            return planned;
        }
        catch (Exception e) when (e is SharpZipBaseException or EndOfStreamException or ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"The archive is damaged or not a Zip archive: {e.Message}", e);
        }
    }

    static string StageFile(ZipFile zip, ZipEntry entry, string? password, string staged)
    {
        if (entry.IsCrypted && string.IsNullOrEmpty(password))
            throw new InvalidDataException($"The archive entry '{entry.Name}' is protected by a password, and none was given.");
        var crc = new Crc32();
        long length = 0;
        using (var input = zip.GetInputStream(entry))
        using (var output = new FileStream(staged, FileMode.CreateNew, FileAccess.Write))
        {
            var buffer = new byte[81920];
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                crc.Update(new ArraySegment<byte>(buffer, 0, read));
                output.Write(buffer, 0, read);
                length += read;
            }
        }
        if (entry.Size >= 0 && length != entry.Size)
            throw new InvalidDataException($"The archive entry '{entry.Name}' holds {length} bytes where its header says {entry.Size}.");
        // AES entries carry no CRC-32 of their own; their authentication code is checked by the library.
        if (entry.HasCrc && entry.AESKeySize == 0 && (crc.Value & 0xFFFFFFFF) != (entry.Crc & 0xFFFFFFFF))
            throw new InvalidDataException($"The archive entry '{entry.Name}' is damaged: its CRC-32 does not match.");
        return staged;
    }

    static void PutInPlace(List<PlannedEntry> planned)
    {
        foreach (var entry in planned)
        {
            if (entry.Staged is null ? File.Exists(entry.Place) : Directory.Exists(entry.Place))
                throw new IOException($"The archive entry '{entry.Entry.Name}' cannot be unpacked: a {(entry.Staged is null ? "file" : "folder")} of that name is in the way.");
        }
        foreach (var entry in planned)
        {
            if (entry.Staged is null)
            {
                Directory.CreateDirectory(entry.Place);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(entry.Place)!);
            File.Move(entry.Staged, entry.Place, overwrite: true);
        }
    }

    /// <summary>Where the entry goes, refused when that is not below <paramref name="target"/>.</summary>
    static string PlaceOf(string name, string target)
    {
        var parts = name.Split(s_separators, StringSplitOptions.RemoveEmptyEntries);
        var rooted = s_separators.Contains(name[0]) || name.Length >= 2 && name[1] == ':' || Path.IsPathRooted(name);
        if (rooted || parts.Length == 0 || parts.Any(part => part is ".." || part.Contains('\0', StringComparison.Ordinal)))
            throw Refusal(name, "it leaves the target folder");
        var place = target;
        foreach (var part in parts)
        {
            place = Path.Join(place, part);
            // A link already in the folder would carry the write to wherever it points.
            if (ConfinedPath.IsLink(place))
                throw Refusal(name, "a symbolic link lies on its way");
        }
        return place;
    }

    static InvalidDataException Refusal(string name, string why) =>
        new($"The archive entry '{name}' is refused: {why}. Nothing was unpacked.");

    readonly record struct PlannedEntry(ZipEntry Entry, string Place, string? Staged);
}
