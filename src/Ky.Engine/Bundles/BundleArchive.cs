using System.IO.Compression;
using System.Text.Json;

namespace Ky.Engine.Bundles;

/// <summary>
/// An open bundle file: the Zip archive and its parsed index. Opening reads only the index, so it is
/// cheap and touches no engine object; it may run on a worker thread.
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    internal const string IndexEntry = "bundle.json";
    internal const int Format = 1;

    readonly ZipArchive m_zip;

    BundleArchive(ZipArchive zip, string bundleName, string variant, List<AssetEntry> assets, string? path)
    {
        m_zip = zip;
        BundleName = bundleName;
        Variant = variant;
        Assets = assets;
        Path = path;
    }

    internal string BundleName { get; }

    internal string Variant { get; }

    /// <summary>The top-level assets in index order; sub-assets hang below them.</summary>
    internal List<AssetEntry> Assets { get; }

    /// <summary>The full file path, for bundles opened from a file.</summary>
    internal string? Path { get; }

    /// <summary>Opens a bundle; null for bytes that are not a bundle, with <paramref name="failure"/> saying why.</summary>
    internal static BundleArchive? TryOpen(Stream stream, string? path, out string failure)
    {
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            var archive = ReadIndex(zip, path, out failure);
            if (archive is null)
                zip.Dispose();
            return archive;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or KeyNotFoundException or InvalidOperationException or IOException or FormatException)
        {
            if (zip is not null)
                zip.Dispose();
            else
                stream.Dispose();
            failure = zip is null ? $"it is not a bundle (not a readable Zip archive: {e.Message.TrimEnd('.')})" : $"its index {IndexEntry} cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>Opens a bundle file; null for a missing file or one that is not a bundle, with <paramref name="failure"/> saying why.</summary>
    internal static BundleArchive? TryOpenFile(string path, out string failure)
    {
        if (!File.Exists(path))
        {
            failure = "the file is missing";
            return null;
        }
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"it cannot be read: {e.Message}";
            return null;
        }
        return TryOpen(stream, path, out failure);
    }

    /// <summary>The bytes of an archive entry.</summary>
    internal byte[] Read(string entryName)
    {
        var entry = m_zip.GetEntry(entryName) ?? throw new InvalidDataException($"the bundle has no entry '{entryName}'");
        if (entry.Length > Array.MaxLength)
            throw new InvalidDataException($"the bundle's entry '{entryName}' is too large to read ({entry.Length} bytes)");
        using var stream = entry.Open();
        // Straight into an array of the size the archive gives: a font or texture of megabytes is neither grown nor copied.
        var bytes = new byte[entry.Length];
        try
        {
            stream.ReadExactly(bytes);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"the bundle's entry '{entryName}' is shorter than the archive says");
        }
        return bytes;
    }

    public void Dispose() => m_zip.Dispose();

    static BundleArchive? ReadIndex(ZipArchive zip, string? path, out string failure)
    {
        var index = zip.GetEntry(IndexEntry);
        if (index is null)
        {
            failure = $"it is not a bundle (a Zip archive without {IndexEntry})";
            return null;
        }
        using var reader = index.Open();
        using var document = JsonDocument.Parse(reader);
        var root = document.RootElement;
        var format = root.GetProperty("format").GetInt32();
        if (format != Format)
        {
            failure = $"its index is of format {format}; this engine reads format {Format}";
            return null;
        }
        var name = root.GetProperty("name").GetString() ?? string.Empty;
        var variant = root.TryGetProperty("variant", out var v) ? v.GetString() ?? string.Empty : string.Empty;
        var assets = new List<AssetEntry>();
        foreach (var element in root.GetProperty("assets").EnumerateArray())
            assets.Add(ReadEntry(element, null));
        failure = string.Empty;
        return new BundleArchive(zip, name, variant, assets, path);
    }

    static AssetEntry ReadEntry(JsonElement element, AssetEntry? parent)
    {
        var entry = new AssetEntry(
            element.GetProperty("name").GetString() ?? throw new FormatException("an asset without a name"),
            element.GetProperty("type").GetString() ?? throw new FormatException("an asset without a type"),
            element.GetProperty("entry").GetString() ?? throw new FormatException("an asset without an entry"),
            parent)
        {
            FilterMode = element.TryGetProperty("filterMode", out var filter) ? filter.GetString() : null,
            WrapMode = element.TryGetProperty("wrapMode", out var wrap) ? wrap.GetString() : null,
            Preload = !element.TryGetProperty("preload", out var preload) || preload.GetBoolean(),
        };
        if (element.TryGetProperty("subAssets", out var subAssets))
        {
            foreach (var sub in subAssets.EnumerateArray())
                entry.SubAssets.Add(ReadEntry(sub, entry));
        }
        return entry;
    }
}
