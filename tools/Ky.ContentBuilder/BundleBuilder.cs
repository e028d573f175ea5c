/*
 * Turns one BundleSource into the bytes of a bundle archive. Build is the way in: it takes a
 * resolver from the catalogue, packs the sprites together, then hands the assets one by one to
 * AddAsset, which checks each kind by loading it as the engine would. What passes collects in two
 * shared lists, m_entries for the archive's files and m_index for the records of its bundle.json,
 * and Build writes both out at the end. Faults of the content go to the shared problem list, and a
 * build that added to it yields null. The lists are not cleared, so an instance serves a single
 * Build call. Yields is separate: it tells the catalogue the names beforehand, so its cases must
 * match what AddAsset and PackSprites write.
 */
using System.Text;
using System.Text.Json;
using Ky.Engine.Animation;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.PathFinding;
using StbImageSharp;
using StbImageWriteSharp;

namespace Ky.ContentBuilder;

/// <summary>
/// Builds one bundle source into a bundle file: checks every template, scene, material, mesh and data object
/// (component types, fields, references), packs its pictures onto atlas pages and writes the archive.
/// </summary>
public sealed class BundleBuilder
{
    /// <summary>
    /// Page names are this prefix and the page number from 0, as "atlas_0". Yields, the name check
    /// in Build and PackSprites share it, so they cannot drift apart.
    /// </summary>
    public const string AtlasPrefix = "atlas_";

    readonly BundleSource m_source;
    readonly Catalogue m_catalogue;
    /// <summary>
    /// Owned by the caller and possibly already filled by other work, which is why Build compares
    /// counts instead of testing for an empty list.
    /// </summary>
    readonly List<string> m_problems;
    /// <summary>
    /// The archive's files by path. Sprites and font faces add entries here that have no top-level
    /// record in m_index.
    /// </summary>
    readonly List<(string Name, byte[] Data)> m_entries = new();
    /// <summary>
    /// The "assets" list of the archive's bundle.json. A sprite appears in it as a sub-asset of the
    /// texture that carries it.
    /// </summary>
    readonly List<Dictionary<string, object>> m_index = new();

    public BundleBuilder(BundleSource source, Catalogue catalogue, List<string> problems)
    {
        m_source = source;
        m_catalogue = catalogue;
        m_problems = problems;
    }

    /// <summary>The names and types a bundle source yields, for the catalogue, before anything is built.</summary>
    public static IEnumerable<(string Name, Type Type)> Yields(BundleSource source)
    {
        // Three sprites reserve atlas_0, atlas_1 and atlas_2, even if packing later fits them onto
        // one page. Scenes have no case below and so yield no name.
        var sprites = source.Assets.Where(a => a.Kind == SourceKind.Sprite).ToList();
        if (sprites.Count > 0)
        {
            // Pages are named in order; the count is known once packed, so every name that could be a page is taken.
            foreach (var page in Enumerable.Range(0, sprites.Count))
                yield return ($"{AtlasPrefix}{page}", typeof(Texture2D));
        }
        foreach (var asset in source.Assets)
        {
            switch (asset.Kind)
            {
                case SourceKind.Template: yield return (asset.Name, typeof(GameObject)); break;
                case SourceKind.Sprite: yield return (asset.Name, typeof(Sprite)); break;
                // A picture kept as its own texture answers to one name under two types, because
                // AddTexture writes a texture record with a sprite of the same name inside.
                case SourceKind.Texture:
                    yield return (asset.Name, typeof(Texture2D));
                    yield return (asset.Name, typeof(Sprite));
                    break;
                case SourceKind.Font: yield return (asset.Name, typeof(Font)); break;
                case SourceKind.AudioClip: yield return (asset.Name, typeof(AudioClip)); break;
                case SourceKind.Material: yield return (asset.Name, typeof(Material)); break;
                case SourceKind.Mesh: yield return (asset.Name, typeof(Mesh)); break;
                case SourceKind.TextAsset: yield return (asset.Name, typeof(TextAsset)); break;
                case SourceKind.Terrain: yield return (asset.Name, typeof(TiledPolygonsAsset)); break;
                case SourceKind.AnimationClip: yield return (asset.Name, typeof(AnimationClip)); break;
                case SourceKind.Skeleton: yield return (asset.Name, typeof(SkeletonData)); break;
                case SourceKind.DataObject:
                    // A missing or unknown type yields nothing here and raises no problem;
                    // AddDataObject reports it when the bundle is built.
                    if (asset.DataType is { } typeName && FindDataType(typeName) is { } type)
                        yield return (asset.Name, type);
                    break;
            }
        }
    }

    /// <summary>Builds the bundle; <paramref name="marker"/> adds a text asset "_contentVersion" (a server copy that must differ).</summary>
    public BuiltBundle? Build(string? marker = null)
    {
        // Remembered so that problems already in the shared list do not fail this bundle.
        var problemsBefore = m_problems.Count;
        // One resolver serves the whole bundle. Declared dependencies enter its set first, and the
        // set is read for the result after the last asset has been handled.
        var resolver = m_catalogue.For(m_source.Name, m_problems);
        foreach (var dependency in m_source.Settings.Dependencies)
        {
            if (!m_catalogue.HasBundle(dependency))
                m_problems.Add($"{Path.Combine(m_source.Folder, "bundle.json")}: the declared dependency {dependency} is not a bundle of the content");
            else
                resolver.Dependencies.Add(dependency);
        }
        // A text asset named "atlas_0" would share its name with the first page's record. Sprites
        // are exempt because they are written as sub-assets, with an entry ending in .sprite.json.
        if (m_source.Assets.Any(a => a.Name.StartsWith(AtlasPrefix, StringComparison.Ordinal) && a.Kind != SourceKind.Sprite))
            m_problems.Add($"{m_source.Folder}: asset names starting with '{AtlasPrefix}' are kept for atlas pages");

        // Sprites need one pass over the whole bundle, since their places depend on one another.
        // AddAsset has no case for them, so the loop below passes over them.
        PackSprites();
        foreach (var asset in m_source.Assets)
        {
            // The resolver is shared between assets, so it must be told the current file before
            // any reference of that asset is resolved.
            resolver.File = asset.File;
            try
            {
                AddAsset(asset, resolver);
            }
            catch (SceneDataException e)
            {
                // Caught per asset, so that one bad file does not hide the faults of the next.
                // This message is used as it stands, while the other exceptions get the file name
                // put in front; types not listed below end the build.
                m_problems.Add(e.Message);
            }
            catch (Exception e) when (e is IOException or JsonException or InvalidDataException or FormatException or KeyNotFoundException or InvalidOperationException or ArgumentException)
            {
                m_problems.Add($"{asset.File}: {e.Message}");
            }
        }
        if (marker is not null)
            AddRecord("_contentVersion", "TextAsset", "assets/_contentVersion.txt", Encoding.UTF8.GetBytes(marker));
        // Any new problem discards the result. This matters because the lists may by now hold
        // entries of assets that failed, such as an animation clip recorded despite its reported
        // problems.
        if (m_problems.Count > problemsBefore)
            return null;

        // Made last, because m_index is complete only after the sprites, the assets and the marker
        // have been added.
        var index = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["format"] = 1,
            ["name"] = m_source.Name,
            ["variant"] = m_source.Settings.Variant,
            ["assets"] = m_index,
        });
        // Ordinal sorting makes the archive's order independent of the order in which entries were
        // added; the index goes in front of them whatever its name would sort to.
        var entries = m_entries.OrderBy(e => e.Name, StringComparer.Ordinal).Prepend(("bundle.json", index));
        // The flag is true for anything but "stored", and BundleSettings.Read lets through just
        // "deflate" and "stored".
        var bytes = ArchiveWriter.Write(entries, m_source.Settings.Compression != "stored");
        return new BuiltBundle(m_source.Name, m_source.Settings.Variant, bytes, resolver.Dependencies.ToList());
    }

    /// <summary>
    /// An ambiguous name counts as unknown. Yields then leaves the asset out and AddDataObject
    /// reports it, so the two agree on which data objects exist.
    /// </summary>
    static Type? FindDataType(string typeName)
    {
        try
        {
            return TypeDirectory.Find(typeName, typeof(ScriptableObject));
        }
        catch (System.Reflection.AmbiguousMatchException)
        {
            return null;
        }
    }

    /// <summary>
    /// The check comes before AddRecord in each case, so an asset whose check throws leaves no
    /// record. Templates, scenes, materials, meshes, clips of sound and text keep their source
    /// bytes; data objects, terrain and animation data are stored as a rebuilt payload.
    /// </summary>
    void AddAsset(SourceAsset asset, Catalogue.Resolver resolver)
    {
        var bytes = File.ReadAllBytes(asset.File);
        // Decoded for binary kinds too, which do not use it. UTF-8 decoding replaces invalid bytes
        // instead of throwing, so a picture or a sound does no harm here.
        var text = Encoding.UTF8.GetString(bytes);
        switch (asset.Kind)
        {
            case SourceKind.Template:
                // The objects are built just to prove that the text can be read and its references
                // hold, and are destroyed at once so that they do not pile up during the build.
                DestroyAll([new SceneDataReader(asset.File, resolver).ReadTemplate(text)]);
                AddRecord(asset.Name, "GameObject", $"assets/{asset.Name}.prefab.json", bytes);
                break;
            case SourceKind.Scene:
                DestroyAll(new SceneDataReader(asset.File, resolver).ReadSceneObjects(text));
                AddRecord(asset.Name, "Scene", $"assets/{asset.Name}.scene.json", bytes);
                break;
            case SourceKind.Texture:
                AddTexture(asset, bytes);
                break;
            case SourceKind.Font:
                AddFont(asset);
                break;
            case SourceKind.AudioClip:
                // The clip itself is dropped: the call is there so that an exception it throws
                // reaches Build and becomes a problem of this file.
                AudioClip.FromEncoded(asset.Name, bytes, preloadAudioData: false);
                // The entry's extension is put in lower case because KindOf accepts any case:
                // "Hit.OGG" is stored as "assets/Hit.ogg".
                AddRecord(asset.Name, "AudioClip", $"assets/{asset.Name}{Path.GetExtension(asset.File).ToLowerInvariant()}", bytes, new() { ["preload"] = true });
                break;
            case SourceKind.Material:
                CheckMaterial(asset, text, resolver);
                AddRecord(asset.Name, "Material", $"assets/{asset.Name}.mat.json", bytes);
                break;
            case SourceKind.Mesh:
                // The engine's own reader, so that a mesh the game could not load fails the build instead.
                Object.DestroyImmediate(MeshPayload.Read(bytes));
                AddRecord(asset.Name, "Mesh", $"assets/{asset.Name}.mesh.json", bytes);
                break;
            case SourceKind.DataObject:
                AddDataObject(asset, text, resolver);
                break;
            case SourceKind.Terrain:
                AddTerrain(asset, text, resolver);
                break;
            case SourceKind.AnimationClip:
                AddAnimationData<AnimationClip>(asset, text, resolver, static clip => clip.Problems());
                break;
            case SourceKind.Skeleton:
                AddAnimationData<SkeletonData>(asset, text, resolver, static skeleton => skeleton.Problems());
                break;
            case SourceKind.TextAsset:
                // The extension that AssetName took off is put back for the entry: "rules.txt" has
                // the name "rules" and the entry "assets/rules.txt".
                AddRecord(asset.Name, "TextAsset", $"assets/{asset.Name}{Path.GetExtension(asset.File)}", bytes);
                break;
        }
    }

    void PackSprites()
    {
        // Keyed by asset name, because a placement comes back from the packer with just that name
        // to find its pixels by.
        var pictures = new Dictionary<string, (ImageResult Image, SourceAsset Asset)>(StringComparer.Ordinal);
        foreach (var asset in m_source.Assets.Where(a => a.Kind == SourceKind.Sprite))
        {
            // A picture that cannot be decoded is left out, and Decode has reported it. The others
            // are still packed, so that their faults show in the same run.
            if (Decode(asset) is { } image)
                pictures[asset.Name] = (image, asset);
        }
        if (pictures.Count == 0)
            return;
        AtlasPacker.Result packed;
        try
        {
            packed = AtlasPacker.Pack(pictures.Select(p => new AtlasPacker.Item(p.Key, p.Value.Image.Width, p.Value.Image.Height)));
        }
        catch (ContentBuildException e)
        {
            // Without placements there are no pages to write. The added problems make Build return
            // null.
            m_problems.AddRange(e.Problems.Select(p => $"{m_source.Folder}: {p}"));
            return;
        }
        for (var page = 0; page < packed.Pages.Count; page++)
        {
            var (width, height) = packed.Pages[page];
            // Four bytes a pixel, red, green, blue and alpha. A new array is all zeros, so parts
            // of the page that no sprite covers stay fully transparent.
            var pixels = new byte[width * height * 4];
            var subAssets = new List<Dictionary<string, object>>();
            foreach (var placement in packed.Placements.Where(p => p.Page == page))
            {
                var (image, asset) = pictures[placement.Name];
                // Copies row by row, because page and picture differ in width. For a picture 2
                // pixels wide at X 10, Y 5 on a page 256 wide, row 1 goes to byte ((5 + 1) * 256 +
                // 10) * 4 = 6184 and takes 8 bytes.
                for (var row = 0; row < image.Height; row++)
                    Array.Copy(image.Data, row * image.Width * 4, pixels, ((placement.Y + row) * width + placement.X) * 4, image.Width * 4);
                // Sprite rectangles count from the bottom, as texture coordinates do.
                var rect = new[] { placement.X, height - placement.Y - placement.Height, placement.Width, placement.Height };
                // A sprite 20 high at Y 5 on a page 256 high has its bottom edge at 256 - 5 - 20 =
                // 231. The record returned here ties the sprite to its page in the index.
                subAssets.Add(SpriteRecord(asset, $"{AtlasPrefix}{page}", rect, packedOnAtlas: true));
            }
            AddRecord($"{AtlasPrefix}{page}", "Texture2D", $"assets/{AtlasPrefix}{page}.png", EncodePng(pixels, width, height), TextureSettings(subAssets));
        }
    }

    void AddTexture(SourceAsset asset, byte[] png)
    {
        // Decoding proves that the picture is readable and gives its size; the source bytes, not
        // the decoded pixels, go into the archive. On null, Decode has already reported the fault.
        if (Decode(asset) is not { } image)
            return;
        var sprite = SpriteRecord(asset, asset.Name, [0, 0, image.Width, image.Height], packedOnAtlas: false);
        AddRecord(asset.Name, "Texture2D", $"assets/{asset.Name}.png", png, TextureSettings([sprite]));
    }

    /// <summary>
    /// Atlas pages and single textures both get the bundle's filter and wrap modes. A mode that is
    /// not set leaves its key out of the record.
    /// </summary>
    Dictionary<string, object> TextureSettings(List<Dictionary<string, object>> subAssets)
    {
        var extra = new Dictionary<string, object> { ["subAssets"] = subAssets };
        if (m_source.Settings.FilterMode is { } filter)
            extra["filterMode"] = filter;
        if (m_source.Settings.WrapMode is { } wrap)
            extra["wrapMode"] = wrap;
        return extra;
    }

    /// <summary>
    /// Does two jobs: it adds the sprite's own JSON entry to m_entries, and returns the short
    /// record that the caller must place among its texture's sub-assets.
    /// </summary>
    Dictionary<string, object> SpriteRecord(SourceAsset asset, string texture, int[] rect, bool packedOnAtlas)
    {
        var sprite = new Dictionary<string, object> { ["texture"] = texture, ["rect"] = rect, ["packed"] = packedOnAtlas };
        if (asset.ExtraFiles.FirstOrDefault(f => f.EndsWith(".sprite.json", StringComparison.Ordinal)) is { } settingsFile)
        {
            using var document = JsonDocument.Parse(File.ReadAllText(settingsFile));
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Because just these three keys pass, a settings file cannot overwrite the
                // texture, rect or packed values set above.
                if (property.Name is not ("pivot" or "border" or "pixelsPerUnit"))
                {
                    m_problems.Add($"{settingsFile}, field '{property.Name}': unknown key; expected pivot, border, pixelsPerUnit");
                    continue;
                }
                // The clone is needed because the document is disposed at the end of this block,
                // while the sprite is serialized after it.
                sprite[property.Name] = property.Value.Clone();
            }
        }
        var entry = $"assets/{asset.Name}.sprite.json";
        m_entries.Add((entry, JsonSerializer.SerializeToUtf8Bytes(sprite)));
        return new Dictionary<string, object> { ["name"] = asset.Name, ["type"] = "Sprite", ["entry"] = entry };
    }

    /// <summary>
    /// The faces come from asset.ExtraFiles, which BundleSource.Read fills for both a .font.json
    /// and a bare font file. The .font.json in the archive is written anew: the face "A.ttf" of the
    /// font "ui" becomes the name "A" with the entry "assets/ui/A.ttf".
    /// </summary>
    void AddFont(SourceAsset asset)
    {
        var faces = new List<Dictionary<string, string>>();
        var loaded = new List<FontFace>();
        foreach (var face in asset.ExtraFiles)
        {
            var data = File.ReadAllBytes(face);
            loaded.Add(new FontFace(Path.GetFileNameWithoutExtension(face), data));
            var entry = $"assets/{asset.Name}/{Path.GetFileName(face)}";
            m_entries.Add((entry, data));
            faces.Add(new Dictionary<string, string> { ["name"] = Path.GetFileNameWithoutExtension(face), ["entry"] = entry });
        }
        // Reached when the font file lists no faces or when none of those it lists was found.
        if (faces.Count == 0)
        {
            m_problems.Add($"{asset.File}: a font needs at least one face");
            return;
        }
        // The engine's font checks every face, so a bad one is found here and not on a player's device.
        Object.DestroyImmediate(new Font(asset.Name, loaded));
        AddRecord(asset.Name, "Font", $"assets/{asset.Name}.font.json", JsonSerializer.SerializeToUtf8Bytes(new { faces }));
    }

    void CheckMaterial(SourceAsset asset, string text, Catalogue.Resolver resolver)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        // A missing shader is reported without leaving the method, so that the textures are still
        // checked.
        if (!root.TryGetProperty("shader", out var shader) || string.IsNullOrEmpty(shader.GetString()))
            m_problems.Add($"{asset.File}, field 'shader': a material needs a shader name");
        if (root.TryGetProperty("textures", out var textures))
        {
            // A texture without a "bundle" key passes null as its bundle. One without "asset"
            // throws KeyNotFoundException, which Build turns into a problem of this file.
            foreach (var texture in textures.EnumerateObject())
                resolver.Resolve(texture.Value.TryGetProperty("bundle", out var b) ? b.GetString() : null, texture.Value.GetProperty("asset").GetString() ?? "", typeof(Texture));
        }
    }

    void AddDataObject(SourceAsset asset, string text, Catalogue.Resolver resolver)
    {
        var typeName = asset.DataType ?? "";
        var type = FindDataType(typeName);
        if (type is null)
        {
            m_problems.Add($"{asset.File}, field 'type': unknown data object type '{typeName}'");
            return;
        }
        using var document = JsonDocument.Parse(text);
        // The raw text is kept, so values are stored as the source spells them.
        // {"type":"T","fields":{"a":1}} becomes {"fields":{"a":1}}, and the type moves to the
        // index record; without "fields" an empty object is stored.
        var fields = document.RootElement.TryGetProperty("fields", out var f) ? f.GetRawText() : "{}";
        var payload = $"{{\"fields\":{fields}}}";
        var instance = ScriptableObject.CreateInstance(type);
        // Reads the payload and not the source text, so the check covers exactly what is stored.
        new SceneDataReader(asset.File, resolver).ReadDataObject(payload, instance);
        Object.DestroyImmediate(instance);
        AddRecord(asset.Name, typeName, $"assets/{asset.Name}.asset.json", Encoding.UTF8.GetBytes(payload));
    }

    void AddTerrain(SourceAsset asset, string text, Catalogue.Resolver resolver)
    {
        // The terrain text is converted to the JSON of the asset's fields. Null leaves nothing to
        // check or record.
        if (TerrainSource.Fields(asset.File, text, m_problems) is not { } fields)
            return;
        var payload = $"{{\"fields\":{fields}}}";
        // Read back as the engine will, so that a set the reader cannot take fails the build, not the game.
        var instance = ScriptableObject.CreateInstance<TiledPolygonsAsset>();
        new SceneDataReader(asset.File, resolver).ReadDataObject(payload, instance);
        Object.DestroyImmediate(instance);
        AddRecord(asset.Name, nameof(TiledPolygonsAsset), $"assets/{asset.Name}.asset.json", Encoding.UTF8.GetBytes(payload));
    }

    // The source is the data object's fields; it is read back as the engine will and checked, so that a clip or a
    // skeleton the game could not play fails the build instead.
    void AddAnimationData<T>(SourceAsset asset, string text, Catalogue.Resolver resolver, Func<T, IReadOnlyList<string>> problems)
        where T : ScriptableObject, new()
    {
        using var document = JsonDocument.Parse(text);
        // Here the whole source is the fields object, unlike a data object, which carries "type"
        // and "fields" at its root.
        var payload = $"{{\"fields\":{document.RootElement.GetRawText()}}}";
        var instance = ScriptableObject.CreateInstance<T>();
        try
        {
            new SceneDataReader(asset.File, resolver).ReadDataObject(payload, instance);
            // These problems do not stop the record from being added; Build discards the bundle
            // because the problem count has grown.
            foreach (var problem in problems(instance))
                m_problems.Add($"{asset.File}: {problem}");
        }
        finally
        {
            Object.DestroyImmediate(instance);
        }
        AddRecord(asset.Name, typeof(T).Name, $"assets/{asset.Name}.asset.json", Encoding.UTF8.GetBytes(payload));
    }

    /// <summary>
    /// Reports its own failures and returns null, so callers need just skip the picture. It cannot
    /// leave them to Build's handler, because PackSprites runs outside that try block.
    /// </summary>
    ImageResult? Decode(SourceAsset asset)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(asset.File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_problems.Add($"{asset.File}: cannot be read ({e.Message})");
            return null;
        }
        try
        {
            // Asks for four channels whatever the file holds, since PackSprites computes its
            // offsets with four bytes a pixel.
            return ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        // The decoder reads damaged data as it comes, so a bad file can fail in any of these ways.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            m_problems.Add($"{asset.File}: not a readable PNG: {PictureFault.Reason(bytes, e.Message)}");
            return null;
        }
    }

    static byte[] EncodePng(byte[] pixels, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Keeps the index and the archive in step by adding a record and the entry it points to
    /// together. Keys in extra are merged last and would replace name, type or entry if they had
    /// the same key.
    /// </summary>
    void AddRecord(string name, string type, string entry, byte[] payload, Dictionary<string, object>? extra = null)
    {
        var record = new Dictionary<string, object> { ["name"] = name, ["type"] = type, ["entry"] = entry };
        foreach (var (key, value) in extra ?? [])
            record[key] = value;
        m_index.Add(record);
        m_entries.Add((entry, payload));
    }

    static void DestroyAll(IEnumerable<GameObject> roots)
    {
        foreach (var root in roots)
            Object.DestroyImmediate(root);
    }
}
