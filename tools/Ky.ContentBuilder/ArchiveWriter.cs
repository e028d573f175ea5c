using System.IO.Compression;

namespace Ky.ContentBuilder;

/// <summary>
/// Writes Zip archives that are the same bytes for the same entries: entries in the order given, one
/// fixed time stamp, no extra fields that depend on the machine.
/// </summary>
public static class ArchiveWriter
{
    static readonly DateTimeOffset s_timestamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(IEnumerable<(string Name, byte[] Data)> entries, bool compress = true)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                var entry = zip.CreateEntry(name, compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
                entry.LastWriteTime = s_timestamp;
                using var stream = entry.Open();
                stream.Write(data);
            }
        }
        return buffer.ToArray();
    }
}
