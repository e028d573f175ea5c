/*
 * Reads a bundle's source folder into the sorted asset list that BundleBuilder works from. Read
 * goes over the files in three passes: font files first, to learn which files are their faces,
 * then sprite settings, then the rest, where AssetName and KindOf decide name and kind from the
 * path. Faults in the files go to the caller's problem list and reading goes on, but a malformed
 * bundle.json throws.
 */
using System.Text.Json;

namespace Ky.ContentBuilder;

/// <summary>The source folder of one bundle, read into named assets.</summary>
public sealed class BundleSource
{
    /// <summary>
    /// Tried before the plain extension rule, which would turn "hero.prefab.json" into
    /// "hero.prefab". A new ending of this sort needs a place here and in KindOf, unless Read
    /// handles it itself, as it does .font.json and .sprite.json.
    /// </summary>
    static readonly string[] s_compoundSuffixes = [".prefab.json", ".scene.json", ".sprite.json", ".font.json", ".mat.json", ".mesh.json", ".asset.json", ".terrain.txt", ".anim.json", ".skeleton.json"];

    BundleSource(string name, string folder, BundleSettings settings, List<SourceAsset> assets)
    {
        Name = name;
        Folder = folder;
        Settings = settings;
        Assets = assets;
    }

    /// <summary>The bundle name, as "bootstrap/bootstrap.u3d".</summary>
    public string Name { get; }

    public string Folder { get; }

    public BundleSettings Settings { get; }

    /// <summary>The assets in name order.</summary>
    public List<SourceAsset> Assets { get; }

    /// <summary>
    /// Reads the folder: every file becomes an asset by its extensions; problems (a duplicate name, a
    /// font face that is missing) are added to <paramref name="problems"/>. A font's face is looked for beside
    /// its font file, then in <paramref name="fontsFolder"/>, then among the engine's built-in faces.
    /// </summary>
    public static BundleSource Read(string name, string folder, string fontsFolder, List<string> problems)
    {
        var settings = BundleSettings.Read(Path.Combine(folder, "bundle.json"));
        // Sorting makes the result independent of the file system's order. Just the bundle.json at
        // the top is left out; one in a subfolder becomes a text asset.
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith('.') && Path.GetRelativePath(folder, f) != "bundle.json")
            .Order(StringComparer.Ordinal)
            .ToList();
        // Full paths of the font faces in use, so that the last pass does not also make them fonts
        // of their own.
        var faces = new HashSet<string>(StringComparer.Ordinal);
        var assets = new List<SourceAsset>();
        // Settings files by the name of their picture. A picture removes its own, so what is left
        // at the end has no picture.
        var sprites = new Dictionary<string, string>(StringComparer.Ordinal);

        foreach (var file in files.Where(f => f.EndsWith(".font.json", StringComparison.Ordinal)))
        {
            var font = new SourceAsset(AssetName(folder, file), SourceKind.Font, file);
            foreach (var face in FontFaces(file, problems))
            {
                // The first hit wins, so a face beside the font file takes precedence over one of
                // the same name in the fonts folder or among the built-in ones.
                var path = new[] { Path.Combine(Path.GetDirectoryName(file)!, face), Path.Combine(fontsFolder, face) }.FirstOrDefault(File.Exists)
                    ?? BuiltinFaces.Find(face);
                if (path is null)
                {
                    // The search goes on, so that each missing face is reported, and the font is
                    // still added with the faces that were found.
                    problems.Add($"{file}: the face '{face}' is neither beside it, nor in {fontsFolder}, nor a built-in face of the engine ({string.Join(", ", BuiltinFaces.Names)})");
                    continue;
                }
                font.ExtraFiles.Add(path);
                faces.Add(Path.GetFullPath(path));
            }
            assets.Add(font);
        }
        foreach (var file in files.Where(f => f.EndsWith(".sprite.json", StringComparison.Ordinal)))
            sprites[AssetName(folder, file)] = file;

        foreach (var file in files)
        {
            if (file.EndsWith(".font.json", StringComparison.Ordinal) || file.EndsWith(".sprite.json", StringComparison.Ordinal) || faces.Contains(Path.GetFullPath(file)))
                continue;
            var assetName = AssetName(folder, file);
            var kind = KindOf(file, settings, folder);
            var asset = new SourceAsset(assetName, kind, file);
            if (kind is SourceKind.Sprite or SourceKind.Texture)
            {
                // "icons/a.png" and "icons/a.sprite.json" both have the name "icons/a", which is
                // how they find each other.
                if (sprites.Remove(assetName, out var spriteSettings))
                    asset.ExtraFiles.Add(spriteSettings);
            }
            else if (kind == SourceKind.Font)
            {
                // A bare font file is its own single face, since AddFont takes faces from
                // ExtraFiles alone.
                asset.ExtraFiles.Add(file);
            }
            // Read this early because BundleBuilder.Yields needs the type before anything is
            // built.
            if (kind == SourceKind.DataObject)
                asset.DataType = DataTypeOf(file, problems);
            assets.Add(asset);
        }
        foreach (var orphan in sprites.Values)
            problems.Add($"{orphan}: sprite settings without a picture of the same name");

        // Names must be unique across kinds: "a.png" and "a.txt" are both "a" and clash.
        foreach (var duplicate in assets.GroupBy(a => a.Name, StringComparer.Ordinal).Where(g => g.Count() > 1))
            problems.Add($"{folder}: duplicate asset name '{duplicate.Key}' ({string.Join(", ", duplicate.Select(a => Path.GetFileName(a.File)))})");
        // The list holds paths below the folder with forward slashes and extension, as
        // "icons/a.png". Without this check a misspelt one would leave its picture on an atlas
        // page unnoticed.
        foreach (var texture in settings.Textures.Where(t => !files.Any(f => Path.GetRelativePath(folder, f).Replace('\\', '/') == t)))
            problems.Add($"{Path.Combine(folder, "bundle.json")}: the texture '{texture}' is not in the folder");
        // Needed although the files were sorted, because the fonts were added first and names lack
        // the extensions that paths have.
        assets.Sort((a, b) => StringComparer.Ordinal.Compare(a.Name, b.Name));
        return new BundleSource(name, folder, settings, assets);
    }

    /// <summary>The asset name of a file: its path below the folder without its extensions.</summary>
    internal static string AssetName(string folder, string file)
    {
        var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
        foreach (var suffix in s_compoundSuffixes)
        {
            if (relative.EndsWith(suffix, StringComparison.Ordinal))
                return relative[..^suffix.Length];
        }
        var slash = relative.LastIndexOf('/');
        var dot = relative.LastIndexOf('.');
        // A dot counts if it lies in the file name and not at its start: "docs/a.txt" gives
        // "docs/a", while "a.b/readme" stays whole because its dot is in the folder's name.
        return dot > slash + 1 ? relative[..dot] : relative;
    }

    /// <summary>
    /// Endings match in any case, but a picture must be listed in the settings with its exact
    /// spelling to be a texture of its own. An ending not known here makes a text asset, so no file
    /// is refused.
    /// </summary>
    static SourceKind KindOf(string file, BundleSettings settings, string folder)
    {
        var lower = file.ToLowerInvariant();
        if (lower.EndsWith(".prefab.json", StringComparison.Ordinal)) return SourceKind.Template;
        if (lower.EndsWith(".scene.json", StringComparison.Ordinal)) return SourceKind.Scene;
        if (lower.EndsWith(".mat.json", StringComparison.Ordinal)) return SourceKind.Material;
        if (lower.EndsWith(".mesh.json", StringComparison.Ordinal)) return SourceKind.Mesh;
        if (lower.EndsWith(".asset.json", StringComparison.Ordinal)) return SourceKind.DataObject;
        if (lower.EndsWith(".terrain.txt", StringComparison.Ordinal)) return SourceKind.Terrain;
        if (lower.EndsWith(".anim.json", StringComparison.Ordinal)) return SourceKind.AnimationClip;
        if (lower.EndsWith(".skeleton.json", StringComparison.Ordinal)) return SourceKind.Skeleton;
        if (lower.EndsWith(".png", StringComparison.Ordinal))
            return settings.Textures.Contains(Path.GetRelativePath(folder, file).Replace('\\', '/')) ? SourceKind.Texture : SourceKind.Sprite;
        if (lower.EndsWith(".ttf", StringComparison.Ordinal) || lower.EndsWith(".otf", StringComparison.Ordinal)) return SourceKind.Font;
        if (lower.EndsWith(".wav", StringComparison.Ordinal) || lower.EndsWith(".ogg", StringComparison.Ordinal)) return SourceKind.AudioClip;
        return SourceKind.TextAsset;
    }

    static List<string> FontFaces(string file, List<string> problems)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            return document.RootElement.GetProperty("faces").EnumerateArray().Select(f => f.GetString() ?? "").ToList();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // The empty list lets Read go on; the font is then added without faces.
            problems.Add($"{file}: a font file is {{\"faces\": [\"A.ttf\", ...]}} ({e.Message})");
            return [];
        }
    }

    static string? DataTypeOf(string file, List<string> problems)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // A JSON null gives a null type without a problem here; AddDataObject later reports
            // the type as unknown.
            return document.RootElement.GetProperty("type").GetString();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problems.Add($"{file}: a data object is {{\"type\": \"ClassName\", \"fields\": {{...}}}} ({e.Message})");
            return null;
        }
    }
}
