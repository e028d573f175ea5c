/*
 * Builds bundle archives in memory or on disk for tests. The Add overloads collect index records
 * and payloads, AddEntry collects a payload without a record, and both return the builder for
 * chaining. Nothing is written until ToBytes, which serialises the records as bundle.json and then
 * adds each payload; WriteTo saves the same bytes to a file.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Ky.Engine.Tests.Support;

/// <summary>Writes real bundle files (Zip archives with an index) for tests.</summary>
public sealed class TestBundle
{
    readonly List<object> m_assets = new();
    readonly Dictionary<string, byte[]> m_entries = new();

    public TestBundle(string name, string variant = "")
    {
        Name = name;
        Variant = variant;
    }

    public string Name { get; }

    public string Variant { get; }

    /// <summary>Adds an asset with its payload; <paramref name="extra"/> adds index keys such as subAssets.</summary>
    public TestBundle Add(string name, string type, string entry, byte[] payload, Dictionary<string, object>? extra = null)
    {
        var record = new Dictionary<string, object> { ["name"] = name, ["type"] = type, ["entry"] = entry };
        // Extra keys are applied last, so one called "name", "type" or "entry" replaces the
        // standard value.
        foreach (var (key, value) in extra ?? [])
            record[key] = value;
        m_assets.Add(record);
        // Adding the same entry twice keeps only the later payload, while both index records
        // remain.
        m_entries[entry] = payload;
        return this;
    }

    public TestBundle Add(string name, string type, string entry, string text, Dictionary<string, object>? extra = null) =>
        Add(name, type, entry, Encoding.UTF8.GetBytes(text), extra);

    /// <summary>Adds a payload that no index record names directly (a sub-asset's or a font face's).</summary>
    public TestBundle AddEntry(string entry, byte[] payload)
    {
        m_entries[entry] = payload;
        return this;
    }

    public TestBundle AddEntry(string entry, string text) => AddEntry(entry, Encoding.UTF8.GetBytes(text));

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must close before
        // the buffer is copied; otherwise the Zip would be unreadable.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var index = JsonSerializer.Serialize(new Dictionary<string, object> { ["format"] = 1, ["name"] = Name, ["variant"] = Variant, ["assets"] = m_assets });
            Write(zip, "bundle.json", Encoding.UTF8.GetBytes(index));
            foreach (var (entry, payload) in m_entries)
                Write(zip, entry, payload);
        }
        return buffer.ToArray();
    }

    public string WriteTo(string folder)
    {
        var path = Path.Combine(folder, Name);
        // The name may contain slashes, so the folder created is the file's own parent and not
        // just the given one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, ToBytes());
        return path;
    }

    static void Write(ZipArchive zip, string name, byte[] payload)
    {
        // An archive in Create mode allows one open entry at a time, so the stream is closed
        // before the next entry is created.
        using var stream = zip.CreateEntry(name).Open();
        stream.Write(payload);
    }
}
