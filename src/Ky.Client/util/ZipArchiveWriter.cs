using ICSharpCode.SharpZipLib.Zip;

namespace Ky.Util;

/// <summary>
/// Writes a Zip archive at compression level 6, password-protected when a password is given, into a file beside
/// the archive that takes the archive's place only on <see cref="Commit"/>: an archive that fails half-way leaves
/// whatever was there before.
/// </summary>
internal sealed class ZipArchiveWriter : IDisposable
{
    const int CompressionLevel = 6;

    // Entries are marked as made on Unix, whose attributes are a file mode in the upper half (and the DOS folder bit
    // for folders): tools then take the names as UTF-8 under the flag we set, and give the files ordinary modes.
    const int UnixHost = 3;
    const int FileAttributes = 0x81A4 << 16;
    const int FolderAttributes = 0x41ED << 16 | 0x10;

    readonly string m_archive;
    readonly string m_partial;
    readonly ZipOutputStream m_zip;
    bool m_committed;

    public ZipArchiveWriter(string archive, string? password)
    {
        m_archive = Path.GetFullPath(archive);
        m_partial = m_archive + ".partial";
        var folder = Path.GetDirectoryName(m_archive);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        m_zip = new ZipOutputStream(new FileStream(m_partial, FileMode.Create, FileAccess.Write));
        m_zip.SetLevel(CompressionLevel);
        if (!string.IsNullOrEmpty(password))
            m_zip.Password = password;
    }

    /// <summary>
    /// Adds <paramref name="folder"/>: an entry <paramref name="prefix"/> for the folder itself when the prefix is
    /// not empty, then its files as prefix + file name, then its sub-folders the same way with prefix + sub-folder
    /// name + "/". The archive being written is never added to itself.
    /// </summary>
    public void AddFolder(string folder, string prefix)
    {
        if (prefix.Length > 0)
            AddFolderEntry(prefix);
        var info = new DirectoryInfo(folder);
        foreach (var file in info.EnumerateFiles())
        {
            if (!IsThisArchive(file.FullName))
                AddFile(file.FullName, prefix + file.Name);
        }
        foreach (var sub in info.EnumerateDirectories())
        {
            // A link to a folder above would make the walk endless.
            if (sub.LinkTarget is null)
                AddFolder(sub.FullName, prefix + sub.Name + "/");
        }
    }

    /// <summary>Adds the whole file under <paramref name="entryName"/>.</summary>
    public void AddFile(string file, string entryName)
    {
        using var input = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        m_zip.PutNextEntry(NewEntry(entryName, input.Length, FileAttributes));
        input.CopyTo(m_zip, 81920);
        m_zip.CloseEntry();
    }

    /// <summary>Finishes the archive and puts it in place of any earlier one.</summary>
    public void Commit()
    {
        m_zip.Finish();
        m_zip.Dispose();
        File.Move(m_partial, m_archive, overwrite: true);
        m_committed = true;
    }

    public void Dispose()
    {
        if (m_committed)
            return;
        m_zip.Dispose();
        File.Delete(m_partial);
    }

    void AddFolderEntry(string name)
    {
        m_zip.PutNextEntry(NewEntry(name, 0, FolderAttributes));
        m_zip.CloseEntry();
    }

    static ZipEntry NewEntry(string name, long size, int attributes) => new(name)
    {
        DateTime = DateTime.Now,
        Size = size,
        IsUnicodeText = true,
        HostSystem = UnixHost,
        ExternalFileAttributes = attributes,
    };

    bool IsThisArchive(string path) => path == m_partial || path == m_archive;
}
