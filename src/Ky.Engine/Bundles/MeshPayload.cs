/*
 * Turns mesh JSON into a Mesh, refusing bad input with a message that names the spot. Read parses
 * the text, rejects unknown keys, and converts vertices, uv and colors through Items, which checks
 * the width of each item and calls a small maker for it. Indices then checks the triangles against
 * the number of vertices, and PerVertex compares the lengths of the optional arrays. The Mesh is
 * created only after these checks pass, so a bad payload leaves no half-filled object.
 */
using System.Text.Json;
using Ky.Engine.Core;
using Ky.Engine.Rendering;

namespace Ky.Engine.Bundles;

/// <summary>
/// Reads the payload of a <c>Mesh</c> asset: <c>{"vertices": [[x, y, z], ...], "uv": [[u, v], ...],
/// "colors": [[r, g, b, a], ...], "triangles": [i, ...]}</c>, uv and colors optional. The engine loads mesh
/// assets with it and the content builder checks mesh sources with it, so both take exactly the same files.
/// </summary>
public static class MeshPayload
{
    static readonly JsonDocumentOptions s_jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Read refuses keys outside this set, so a misspelt optional key such as "color" fails instead
    /// of silently giving a mesh without colours.
    /// </summary>
    static readonly HashSet<string> s_keys = ["vertices", "uv", "colors", "triangles"];

    /// <summary>A new mesh made from <paramref name="json"/>.</summary>
    /// <exception cref="InvalidDataException">The payload is not a mesh; the message names the key and item at fault.</exception>
    public static Mesh Read(ReadOnlyMemory<byte> json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_jsonOptions);
        }
        catch (JsonException e)
        {
            // The exception counts lines and positions from zero, hence the + 1; the position is
            // in bytes, not characters.
            throw new InvalidDataException($"bad JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {e.Message}", e);
        }
        // The elements are views into the document, so their values are copied into arrays before
        // it is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("a mesh is a JSON object with \"vertices\" and \"triangles\"");
            foreach (var property in root.EnumerateObject())
            {
                if (!s_keys.Contains(property.Name))
                    throw new InvalidDataException($"unknown key '{property.Name}'; a mesh has vertices, uv, colors and triangles");
            }
            var vertices = Items(Required(root, "vertices"), "vertices", 3, (n, _) => new Vector3(n[0], n[1], n[2]));
            var uv = root.TryGetProperty("uv", out var uvElement) ? Items(uvElement, "uv", 2, (n, _) => new Vector2(n[0], n[1])) : [];
            var colors = root.TryGetProperty("colors", out var colorElement) ? Items(colorElement, "colors", 4, Colour) : [];
            // This has to follow the reading of the vertices, whose count is the upper bound for
            // the indices.
            var triangles = Indices(Required(root, "triangles"), vertices.Length);
            PerVertex(uv.Length, vertices.Length, "uv");
            PerVertex(colors.Length, vertices.Length, "colors");

            // Checked above with messages that name the payload's keys, so these assignments cannot throw.
            return new Mesh { vertices = vertices, uv = uv, colors = colors, triangles = triangles };
        }
    }

    static JsonElement Required(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) ? value : throw new InvalidDataException($"a mesh needs \"{key}\"");

    /// <summary>
    /// The maker also receives the item's index, which Colour needs for its message; the vector
    /// makers ignore it.
    /// </summary>
    static T[] Items<T>(JsonElement array, string key, int width, Func<float[], int, T> make)
    {
        if (array.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{key}: expected an array of [{width} numbers] items");
        var items = new T[array.GetArrayLength()];
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != width)
                throw new InvalidDataException($"{key}[{i}]: expected an array of {width} numbers");
            var numbers = item.EnumerateArray().Select(n => Number(n, key, i)).ToArray();
            items[i] = make(numbers, i);
            i++;
        }
        return items;
    }

    static float Number(JsonElement value, string key, int item)
    {
        // Reading a double first makes overflow visible: 1e39 fits a double but exceeds
        // float.MaxValue, so it is refused rather than cast to infinity.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue)
            throw new InvalidDataException($"{key}[{item}]: {value.GetRawText()} is not a number a float can hold");
        return (float)d;
    }

    static Color Colour(float[] n, int item)
    {
        // Channels are not clamped: a single 1.2 rejects the whole payload.
        if (n.Any(c => c is < 0f or > 1f))
            throw new InvalidDataException($"colors[{item}]: a channel is outside 0..1");
        return new Color(n[0], n[1], n[2], n[3]);
    }

    static int[] Indices(JsonElement array, int vertexCount)
    {
        if (array.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("triangles: expected an array of vertex indices");
        var count = array.GetArrayLength();
        // Seven indices leave a remainder of 1 and are refused; zero indices pass and give a mesh
        // without triangles.
        if (count % 3 != 0)
            throw new InvalidDataException($"triangles: {count} indices is not three per triangle");
        var indices = new int[count];
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var index))
                throw new InvalidDataException($"triangles[{i}]: {item.GetRawText()} is not a vertex index");
            // The cast to uint folds both bounds into one test: -1 becomes 4294967295, which is
            // beyond any vertex count. With 4 vertices, 0 to 3 pass.
            if ((uint)index >= (uint)vertexCount)
                throw new InvalidDataException($"triangles[{i}]: index {index} is outside the {vertexCount} vertices");
            indices[i++] = index;
        }
        return indices;
    }

    static void PerVertex(int count, int vertexCount, string key)
    {
        // Zero stands for "not given", so an empty array counts the same as a missing key. For 4
        // vertices, 0 or 4 items pass and 3 throw.
        if (count != 0 && count != vertexCount)
            throw new InvalidDataException($"{key}: {count} given for {vertexCount} vertices; give one per vertex or leave it out");
    }
}
