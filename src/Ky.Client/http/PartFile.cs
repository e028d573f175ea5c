using System.Security.Cryptography;

namespace Ky.Http;

/// <summary>
/// A download on its way: the bytes go to a file beside the target, which replaces the target in one rename only
/// once it is whole (and matches its MD5). Whatever ends an attempt early, the target keeps what it had.
/// </summary>
internal sealed class PartFile : IDisposable
{
    /// <summary>Appended to the target's name for the file being written.</summary>
    internal const string Suffix = ".download";

    readonly string m_target;
    readonly string m_path;
    readonly Stream m_stream;
    readonly IncrementalHash? m_md5;

    /// <param name="target">The file the download is for.</param>
    /// <param name="hashed">Whether to keep the MD5 of what is written.</param>
    /// <param name="open">Opens the file being written, replacing one an earlier attempt left.</param>
    internal PartFile(string target, bool hashed, Func<string, Stream> open)
    {
        m_target = target;
        m_path = target + Suffix;
        m_stream = open(m_path);
        m_md5 = hashed ? IncrementalHash.CreateHash(HashAlgorithmName.MD5) : null;
    }

    internal static FileStream Create(string path) =>
        new(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);

    internal void Write(byte[] buffer, int count)
    {
        m_stream.Write(buffer, 0, count);
        m_md5?.AppendData(buffer, 0, count);
    }

    /// <summary>The MD5 of what was written, in lower-case hexadecimal; empty when none was asked for.</summary>
    internal string Md5() => m_md5 is null ? string.Empty : Convert.ToHexStringLower(m_md5.GetHashAndReset());

    /// <summary>Flushes and closes the file and puts it in the target's place.</summary>
    internal void Commit()
    {
        m_stream.Dispose();
        File.Move(m_path, m_target, overwrite: true);
    }

    /// <summary>Closes the file and removes it, unless <see cref="Commit"/> moved it into place.</summary>
    public void Dispose()
    {
        m_md5?.Dispose();
        try
        {
            m_stream.Dispose();
        }
        catch (IOException)
        {
            // The last bytes could not be flushed (a full disk, say): the file goes either way.
        }
        File.Delete(m_path);
    }
}
