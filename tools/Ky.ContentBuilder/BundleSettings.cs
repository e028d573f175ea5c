/*
 * Holds the build options of one bundle. Read starts from the defaults and replaces one value for
 * each key it meets, so absent keys keep theirs. Malformed content ends in a ContentBuildException
 * that names the file, not in an entry of a problem list.
 */
using System.Text.Json;

namespace Ky.ContentBuilder;

/// <summary>The optional bundle.json of a bundle source folder.</summary>
public sealed record BundleSettings
{
    public string Variant { get; init; } = "";

    public IReadOnlyList<string> Dependencies { get; init; } = [];

    /// <summary>"deflate" (default) or "stored".</summary>
    public string Compression { get; init; } = "deflate";

    /// <summary>Pictures kept as textures of their own instead of going onto an atlas page.</summary>
    public IReadOnlyList<string> Textures { get; init; } = [];

    /// <summary>
    /// Null means not set, and BundleBuilder then writes no such key for its textures.
    /// </summary>
    public string? FilterMode { get; init; }

    public string? WrapMode { get; init; }

    public static BundleSettings Read(string file)
    {
        // The file is optional: a folder without one gets the defaults.
        if (!File.Exists(file))
            return new BundleSettings();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var settings = new BundleSettings();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Keys are matched by exact case and an unknown one throws, so a misspelt option
                // cannot pass unnoticed. A repeated key takes its last value.
                settings = property.Name switch
                {
                    "variant" => settings with { Variant = property.Value.GetString() ?? "" },
                    "dependencies" => settings with { Dependencies = Strings(property.Value) },
                    "compression" => settings with { Compression = property.Value.GetString() is "stored" ? "stored" : property.Value.GetString() is "deflate" ? "deflate" : throw new FormatException("compression is \"deflate\" or \"stored\"") },
                    "textures" => settings with { Textures = Strings(property.Value) },
                    "filterMode" => settings with { FilterMode = property.Value.GetString() },
                    "wrapMode" => settings with { WrapMode = property.Value.GetString() },
                    _ => throw new FormatException($"unknown key '{property.Name}'"),
                };
            }
            return settings;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // InvalidOperationException covers a value of the wrong JSON kind, such as a number
            // where a list is expected.
            throw new ContentBuildException([$"{file}: {e.Message}"]);
        }
    }

    static string[] Strings(JsonElement element) => element.EnumerateArray().Select(e => e.GetString() ?? throw new FormatException("a list of names may not hold null")).ToArray();
}
