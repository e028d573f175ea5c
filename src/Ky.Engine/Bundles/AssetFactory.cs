/*
 * Builds an engine object from the bytes of one bundle entry. ObjectTypeOf maps the type name
 * written in the index to a CLR type, while Create switches on that same name to pick a reader and
 * then puts the asset's name on the result. Sprites, fonts, materials, templates and data objects
 * are also given the bundle or its resolver, because their payloads can point to further entries
 * or assets, so building one may load others on the way. The fixed type table is the only state.
 */
using System.Text;
using System.Text.Json;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;

namespace Ky.Engine.Bundles;

/// <summary>Turns the payloads of a bundle into asset objects, by the type the index gives.</summary>
internal static class AssetFactory
{
    /// <summary>
    /// The names here go together with the arms of the switch in Create: a name without an arm
    /// there falls through to CreateDataObject. Matching is ordinal, so "sprite" is not "Sprite".
    /// </summary>
    static readonly Dictionary<string, Type> s_engineTypes = new(StringComparer.Ordinal)
    {
        ["GameObject"] = typeof(GameObject),
        ["Texture2D"] = typeof(Texture2D),
        ["Sprite"] = typeof(Sprite),
        ["Font"] = typeof(Font),
        ["TextAsset"] = typeof(TextAsset),
        ["AudioClip"] = typeof(AudioClip),
        ["Material"] = typeof(Material),
        ["Mesh"] = typeof(Mesh),
        ["AssetBundleManifest"] = typeof(AssetBundleManifest),
    };

    internal const string SceneType = "Scene";

    /// <summary>The object type of an index type name; null for scenes and unknown data object types.</summary>
    internal static Type? ObjectTypeOf(string typeName)
    {
        if (s_engineTypes.TryGetValue(typeName, out var type))
            return type;
        // Scenes are answered before the search below, so a data object class that happens to be
        // named Scene is not picked up.
        if (typeName == SceneType)
            return null;
        try
        {
            return TypeDirectory.Find(typeName, typeof(ScriptableObject));
        }
        catch (System.Reflection.AmbiguousMatchException)
        {
            // An ambiguous name leaves no way to choose a class, so it gives the same null as an
            // unknown type; CreateDataObject refuses an entry whose ObjectType is null.
            return null;
        }
    }

    /// <summary>Makes the asset of <paramref name="entry"/>; throws <see cref="InvalidDataException"/> for a bad payload.</summary>
    internal static Object Create(AssetBundle bundle, AssetEntry entry, byte[] payload)
    {
        Object asset = entry.TypeName switch
        {
            "GameObject" => new SceneDataReader(Where(bundle, entry), bundle.Resolver).ReadTemplate(Text(payload)),
            "Texture2D" => CreateTexture(entry, payload),
            "Sprite" => CreateSprite(bundle, entry, payload),
            "Font" => CreateFont(bundle, entry, payload),
            "TextAsset" => new TextAsset(payload),
            "AudioClip" => CreateClip(entry, payload),
            "Material" => CreateMaterial(bundle, entry, payload),
            "Mesh" => MeshPayload.Read(payload),
            "AssetBundleManifest" => AssetBundleManifest.Read(Text(payload)),
            _ => CreateDataObject(bundle, entry, payload),
        };
        // Naming happens after the switch, so a new arm need not do it.
        asset.RawName = entry.Name;
        return asset;
    }

    internal static string Where(AssetBundle bundle, AssetEntry entry) => $"{bundle.BundleNameRaw}:{entry.Entry}";

    static string Text(byte[] payload) => Encoding.UTF8.GetString(payload);

    static Texture2D CreateTexture(AssetEntry entry, byte[] payload)
    {
        var texture = new Texture2D(1, 1);
        if (!texture.LoadImage(payload))
            throw new InvalidDataException("the payload is not a PNG or JPEG image");
        // A setting missing from the index is null and leaves the texture's own default in place;
        // a given one must spell the enum member in its exact case.
        if (entry.FilterMode is { } filter)
            texture.filterMode = Enum.Parse<FilterMode>(filter);
        if (entry.WrapMode is { } wrap)
            texture.wrapMode = Enum.Parse<TextureWrapMode>(wrap);
        return texture;
    }

    static Sprite CreateSprite(AssetBundle bundle, AssetEntry entry, byte[] payload)
    {
        using var document = JsonDocument.Parse(payload);
        var root = document.RootElement;
        var textureName = root.GetProperty("texture").GetString() ?? string.Empty;
        // The texture comes from the bundle's own LoadAsset and not from the resolver, so a sprite
        // cannot take its texture from another bundle as a material can.
        var texture = bundle.LoadAsset<Texture2D>(textureName)
            ?? throw new InvalidDataException($"the sprite's texture '{textureName}' is not in the bundle");
        var rect = Numbers(root.GetProperty("rect"), 4);
        // Missing keys fall back to a pivot of (0.5, 0.5), a zero border and 100 pixels per unit.
        var pivot = root.TryGetProperty("pivot", out var p) ? Numbers(p, 2) : [0.5f, 0.5f];
        var border = root.TryGetProperty("border", out var b) ? Numbers(b, 4) : [0f, 0f, 0f, 0f];
        var pixelsPerUnit = root.TryGetProperty("pixelsPerUnit", out var ppu) ? ppu.GetSingle() : 100f;
        var sprite = Sprite.Create(texture, new Rect(rect[0], rect[1], rect[2], rect[3]), new Vector2(pivot[0], pivot[1]), pixelsPerUnit, new Vector4(border[0], border[1], border[2], border[3]));
        sprite.packed = root.TryGetProperty("packed", out var packed) && packed.GetBoolean();
        return sprite;
    }

    static Font CreateFont(AssetBundle bundle, AssetEntry entry, byte[] payload)
    {
        using var document = JsonDocument.Parse(payload);
        var faces = new List<FontFace>();
        foreach (var face in document.RootElement.GetProperty("faces").EnumerateArray())
        {
            var faceName = face.GetProperty("name").GetString() ?? string.Empty;
            // The payload holds only the names of archive entries; the font data itself is read
            // from the bundle here, and the faces keep the order of the list.
            faces.Add(new FontFace(faceName, bundle.ReadEntry(face.GetProperty("entry").GetString() ?? string.Empty)));
        }
        return new Font(entry.Name, faces);
    }

    static AudioClip CreateClip(AssetEntry entry, byte[] payload)
    {
        return AudioClip.FromEncoded(entry.Name, payload, entry.Preload);
    }

    static Material CreateMaterial(AssetBundle bundle, AssetEntry entry, byte[] payload)
    {
        using var document = JsonDocument.Parse(payload);
        var root = document.RootElement;
        var shader = Shader.Find(root.GetProperty("shader").GetString() ?? string.Empty)
            ?? throw new InvalidDataException("a material needs a shader name");
        var material = new Material(shader);
        if (root.TryGetProperty("renderQueue", out var queue))
            material.renderQueue = queue.GetInt32();
        if (root.TryGetProperty("color", out var color))
        {
            var c = Numbers(color, 4);
            material.color = new Color(c[0], c[1], c[2], c[3]);
        }
        foreach (var (name, value) in Properties(root, "floats"))
            material.SetFloat(name, value.GetSingle());
        foreach (var (name, value) in Properties(root, "ints"))
            material.SetInt(name, value.GetInt32());
        foreach (var (name, value) in Properties(root, "colors"))
        {
            var c = Numbers(value, 4);
            material.SetColor(name, new Color(c[0], c[1], c[2], c[3]));
        }
        foreach (var (name, value) in Properties(root, "vectors"))
        {
            var v = Numbers(value, 4);
            material.SetVector(name, new Vector4(v[0], v[1], v[2], v[3]));
        }
        foreach (var (name, value) in Properties(root, "textures"))
        {
            var asset = value.GetProperty("asset").GetString() ?? string.Empty;
            var bundleName = value.TryGetProperty("bundle", out var b) ? b.GetString() : null;
            // Without a "bundle" key bundleName is null, which the resolver takes as this bundle.
            // A bundle that is not loaded resolves to null, so the material is still made, with no
            // texture under that name.
            material.SetTexture(name, bundle.Resolver.Resolve(bundleName, asset, typeof(Texture)) as Texture);
        }
        return material;
    }

    static ScriptableObject CreateDataObject(AssetBundle bundle, AssetEntry entry, byte[] payload)
    {
        var type = entry.ObjectType ?? throw new InvalidDataException($"the data object type '{entry.TypeName}' is not loaded");
        // The instance must exist before the payload is read, because ReadDataObject works on the
        // object it is given.
        var data = ScriptableObject.CreateInstance(type);
        new SceneDataReader(Where(bundle, entry), bundle.Resolver).ReadDataObject(Text(payload), data);
        return data;
    }

    /// <summary>
    /// A missing group gives an empty list, so the caller's loop does nothing. The values still
    /// read from the parsed document and must be used before it is disposed.
    /// </summary>
    static List<(string Name, JsonElement Value)> Properties(JsonElement root, string key) =>
        root.TryGetProperty(key, out var group) ? group.EnumerateObject().Select(p => (p.Name, p.Value)).ToList() : [];

    /// <summary>
    /// The exact count is checked here because callers index the result directly: [1, 2, 3] where 4
    /// are wanted throws "expected 4 numbers, found 3".
    /// </summary>
    static float[] Numbers(JsonElement element, int count)
    {
        var values = element.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        if (values.Length != count)
            throw new InvalidDataException($"expected {count} numbers, found {values.Length}");
        return values;
    }
}
