namespace Ky.ContentBuilder;

/// <summary>
/// Holds the output folder for one build at a time: two builds staging and swapping the same trees
/// at once would mix their files. The lock is the operating system's, so a build that dies lets go of it.
/// </summary>
public sealed class OutputLock : IDisposable
{
    public const string FileName = ".ky-content.lock";

    readonly FileStream m_file;
    readonly string? m_createdFolder;

    OutputLock(FileStream file, string? createdFolder)
    {
        m_file = file;
        m_createdFolder = createdFolder;
    }

    /// <summary>Takes the lock, making the output folder when there is none.</summary>
    /// <exception cref="IOException">The folder cannot be written, or another build holds it.</exception>
    public static OutputLock Take(string output)
    {
        var created = !Directory.Exists(output);
        try
        {
            Directory.CreateDirectory(output);
            var file = new FileStream(Path.Combine(output, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new OutputLock(file, created ? output : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{output}: the output cannot be written ({e.Message})", e);
        }
    }

    /// <summary>Lets go of the folder; a folder made for a build that wrote nothing is removed again.</summary>
    public void Dispose()
    {
        m_file.Dispose();
        if (m_createdFolder is null || Directory.EnumerateFileSystemEntries(m_createdFolder).Skip(1).Any())
            return;
        File.Delete(m_file.Name);
        Directory.Delete(m_createdFolder);
    }
}
