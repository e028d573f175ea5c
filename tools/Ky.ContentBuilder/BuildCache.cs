using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Ky.ContentBuilder;

/// <summary>
/// Remembers, per built bundle, a fingerprint of everything that went into it, so that a later build
/// reuses the bundle file when nothing changed. The file lives in the output folder.
/// </summary>
public sealed class BuildCache
{
    public const string FileName = ".ky-content-cache.json";

    // Bump when the builder writes bundles differently, so old outputs are rebuilt.
    const string BuilderVersion = "1";

    static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    readonly string m_file;
    readonly Dictionary<string, Entry> m_entries;
    readonly Dictionary<string, Entry> m_next = new(StringComparer.Ordinal);

    BuildCache(string file, Dictionary<string, Entry> entries)
    {
        m_file = file;
        m_entries = entries;
    }

    public sealed record Entry(string Fingerprint, string Md5, List<string> Dependencies);

    public static BuildCache Open(string outputFolder)
    {
        var file = Path.Combine(outputFolder, FileName);
        try
        {
            var entries = File.Exists(file) ? JsonSerializer.Deserialize<Dictionary<string, Entry>>(File.ReadAllBytes(file)) : null;
            return new BuildCache(file, entries ?? new Dictionary<string, Entry>(StringComparer.Ordinal));
        }
        catch (JsonException)
        {
            // A damaged cache only costs a full build.
            return new BuildCache(file, new Dictionary<string, Entry>(StringComparer.Ordinal));
        }
    }

    /// <summary>A fingerprint of the given texts and files (path and content).</summary>
    public static string Fingerprint(IEnumerable<string> texts, IEnumerable<string> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(BuilderVersion + "\n"));
        foreach (var text in texts)
            hash.AppendData(Encoding.UTF8.GetBytes(text + "\n"));
        foreach (var file in files.Order(StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The bundle built before from the same inputs, if its file is still there unchanged.</summary>
    public BuiltBundle? Reuse(string key, string bundleName, string fingerprint, string builtFile, string variant)
    {
        if (!m_entries.TryGetValue(key, out var entry) || entry.Fingerprint != fingerprint || !File.Exists(builtFile))
            return null;
        var bytes = File.ReadAllBytes(builtFile);
        var bundle = new BuiltBundle(bundleName, variant, bytes, entry.Dependencies);
        if (bundle.Md5 != entry.Md5)
            return null;
        m_next[key] = entry;
        return bundle;
    }

    public void Remember(string key, string fingerprint, BuiltBundle bundle) =>
        m_next[key] = new Entry(fingerprint, bundle.Md5, bundle.Dependencies.ToList());

    /// <summary>Replaces the cache file in one step, so that it is never found half written.</summary>
    public void Save()
    {
        var next = m_file + ".new";
        File.WriteAllBytes(next, JsonSerializer.SerializeToUtf8Bytes(m_next, s_indented));
        File.Move(next, m_file, overwrite: true);
    }
}
