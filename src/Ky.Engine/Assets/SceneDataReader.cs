/*
 * Builds engine objects from JSON in two passes. The public methods parse the text, empty the
 * fixup list and walk the elements: ReadObject makes a GameObject and recurses into its children,
 * ReadComponent adds components, ReadFields matches keys to serialized fields, and ReadValue
 * converts each value by the field's declared type. A reference may point to an object further
 * down the file, so ReadReference queues a Fixup for it and ResolveFixups assigns the target after
 * the walk. The fixup list belongs to the reader, so one read must end before the next begins.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Ky.Engine.Core;

namespace Ky.Engine.Assets;

/// <summary>
/// Reads templates, scenes and data objects written as JSON (see docs/content-format.md) into engine
/// objects. Fields are the serialized set that <see cref="Object.Instantiate{T}(T)"/> copies. References
/// inside the tree are resolved once the whole tree is built; asset references go to the resolver.
/// Every error is a <see cref="SceneDataException"/> naming the file, the object path and the field.
/// Main thread only.
/// </summary>
public sealed class SceneDataReader
{
    /// <summary>
    /// Without these two options the parser would refuse comments and trailing commas with a
    /// JsonException.
    /// </summary>
    static readonly JsonDocumentOptions s_jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// CheckKeys compares keys with these sets by exact case and reports any other, so a misspelt
    /// optional key fails instead of being ignored. A new key has to be added here as well as read
    /// below.
    /// </summary>
    static readonly HashSet<string> s_objectKeys = ["name", "layer", "active", "rect", "transform", "components", "children"];
    static readonly HashSet<string> s_componentKeys = ["type", "enabled", "fields"];
    static readonly HashSet<string> s_transformKeys = ["position", "rotation", "scale"];
    static readonly HashSet<string> s_rectKeys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "z", "rotation", "scale"];

    readonly string m_file;
    readonly IAssetResolver m_resolver;
    /// <summary>
    /// References waiting for the tree to be complete. A read that throws can leave entries behind,
    /// which is why each read clears the list before its walk.
    /// </summary>
    readonly List<Fixup> m_fixups = new();

    /// <param name="file">The name shown in errors, usually the source or entry path.</param>
    /// <param name="resolver">Answers asset references.</param>
    public SceneDataReader(string file, IAssetResolver resolver)
    {
        m_file = file ?? throw new ArgumentNullException(nameof(file));
        m_resolver = resolver ?? throw new ArgumentNullException(nameof(resolver));
    }

    /// <summary>Reads a template: a tree outside every scene, inactive in the hierarchy until instantiated.</summary>
    public GameObject ReadTemplate(string json)
    {
        // Elements read their text from the document, so the whole walk has to finish before it is
        // disposed at the end of the method.
        using var document = Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw Error("", null, "a template is one JSON object");
        m_fixups.Clear();
        var root = ReadObject(document.RootElement, null, "", inScene: false);
        // Paths start below the root, whose own name is not part of them: "Panel/Title" is looked
        // up under the root, and an empty path is the root itself.
        ResolveFixups(path => FindFromRoot(root, path));
        return root;
    }

    /// <summary>Reads a scene's root objects into the scene being built (or the active scene).</summary>
    public IReadOnlyList<GameObject> ReadScene(string json) => ReadSceneRoots(json, inScene: true);

    /// <summary>Reads a scene's root objects outside every scene, as templates are (for tools that check scene data).</summary>
    public IReadOnlyList<GameObject> ReadSceneObjects(string json) => ReadSceneRoots(json, inScene: false);

    List<GameObject> ReadSceneRoots(string json, bool inScene)
    {
        using var document = Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
            throw Error("", null, "a scene is a JSON array of root objects");
        m_fixups.Clear();
        var roots = new List<GameObject>();
        foreach (var element in document.RootElement.EnumerateArray())
            roots.Add(ReadObject(element, null, "", inScene));
        // Runs after the last root is built, so an object of the first root may refer to one in a
        // later root.
        ResolveFixups(path => FindFromScene(roots, path));
        return roots;
    }

    /// <summary>Sets the serialized fields of a data object from <c>{"fields": {...}}</c>.</summary>
    public void ReadDataObject(string json, ScriptableObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        using var document = Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw Error("", null, "a data object is a JSON object with \"fields\"");
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name != "fields")
                throw Error("", property.Name, "unknown key; a data object has only \"fields\"");
        }
        m_fixups.Clear();
        // Without "fields" the target keeps the values it has.
        if (root.TryGetProperty("fields", out var fields))
            ReadFields(fields, target, "");
        // A data object has no tree to search, so a queued reference is an error here. ReadFields
        // has already written the other fields to the target by then.
        if (m_fixups.Count > 0)
            throw Error("", m_fixups[0].Field, "a data object cannot refer to scene objects");
    }

    JsonDocument Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json, s_jsonOptions);
        }
        catch (JsonException e)
        {
            throw Error("", null, $"bad JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Attaches the new object to its parent itself, so the result matters just for roots. The path
    /// grows by one name per level, "Menu" and then "Menu/Title", and serves error messages.
    /// </summary>
    GameObject ReadObject(JsonElement element, GameObject? parent, string parentPath, bool inScene)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Error(parentPath, null, "an object must be a JSON object");
        // Read before everything else because the path needs it; errors up to this point can name
        // no more than the parent.
        if (!element.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
            throw Error(parentPath, "name", "every object needs a name (a string)");
        var name = nameElement.GetString()!;
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        CheckKeys(element, s_objectKeys, path);

        var hasRect = element.TryGetProperty("rect", out var rect);
        var hasTransform = element.TryGetProperty("transform", out var placement);
        if (hasRect && hasTransform)
            throw Error(path, "rect", "an object has either \"rect\" or \"transform\", not both");

        var isRoot = parent is null;
        // The presence of "rect" decides the kind of transform at construction, and the cast to
        // RectTransform below relies on it. Just a root is given a scene; a child is created
        // without one and joined to its parent at once, before its components are added.
        var gameObject = new GameObject(name, isRoot && inScene ? SceneManager.SceneForNewObjects : null, rectTransform: hasRect);
        if (!isRoot)
            parent!.TransformRaw.AttachChildRaw(gameObject.TransformRaw);

        if (element.TryGetProperty("layer", out var layer))
        {
            var value = ReadInt(layer, path, "layer");
            // The cast folds both bounds into one comparison: -1 becomes 4294967295, which is
            // above 31 as well.
            if ((uint)value > 31)
                throw Error(path, "layer", "a layer is a number from 0 to 31");
            gameObject.LayerRaw = value;
        }
        // Set before the components are read, so an object written as inactive already is so when
        // AddComponent runs.
        if (element.TryGetProperty("active", out var active))
            gameObject.SetActiveSelfWithoutCallbacks(ReadBool(active, path, "active"));
        if (hasRect)
            ReadRect(rect, (RectTransform)gameObject.TransformRaw, path);
        else if (hasTransform)
            ReadTransform(placement, gameObject.TransformRaw, path);

        if (element.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw Error(path, "components", "must be an array");
            foreach (var component in components.EnumerateArray())
                ReadComponent(component, gameObject, path);
        }
        if (element.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw Error(path, "children", "must be an array");
            // The returned child is not needed, as it is already attached to gameObject.
            foreach (var child in children.EnumerateArray())
                ReadObject(child, gameObject, path, inScene);
        }
        return gameObject;
    }

    /// <summary>
    /// Adds the component first and then fills the live instance, so fields that the JSON leaves
    /// out keep what AddComponent left in them.
    /// </summary>
    void ReadComponent(JsonElement element, GameObject owner, string path)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Error(path, "components", "each component is an object with a \"type\" name");
        CheckKeys(element, s_componentKeys, path);
        var typeName = typeElement.GetString()!;
        Type? type;
        try
        {
            // The lookup reports an ambiguous name by an exception and an unknown one by null;
            // both become a SceneDataException on "type".
            type = TypeDirectory.Find(typeName, typeof(Component));
        }
        catch (AmbiguousMatchException e)
        {
            throw Error(path, "type", e.Message, e);
        }
        if (type is null)
            throw Error(path, "type", $"unknown component type '{typeName}'");
        // Covers RectTransform too. The object already got its transform when it was constructed.
        if (typeof(Transform).IsAssignableFrom(type))
            throw Error(path, "type", "the transform is written as \"rect\" or \"transform\", not as a component");
        var component = owner.AddComponent(type);
        if (element.TryGetProperty("enabled", out var enabled))
        {
            if (component is not Behaviour behaviour)
                throw Error(path, "enabled", $"{typeName} is not a behaviour and cannot be disabled");
            behaviour.SetEnabledWithoutCallbacks(ReadBool(enabled, path, "enabled"));
        }
        // The type name is passed for messages: a bad "speed" of a Door is then reported as
        // "Door.speed".
        if (element.TryGetProperty("fields", out var fields))
            ReadFields(fields, component, path, typeName);
    }

    /// <summary>
    /// Serves components, data objects and nested classes alike. The owner is a prefix for error
    /// messages and plays no part in the lookup, which compares the bare key with the field names
    /// by exact case.
    /// </summary>
    void ReadFields(JsonElement fields, object target, string path, string? owner = null)
    {
        if (fields.ValueKind != JsonValueKind.Object)
            throw Error(path, "fields", "must be an object of field values");
        var type = target.GetType();
        var serialized = SerializedType.For(type).Fields;
        foreach (var property in fields.EnumerateObject())
        {
            var fieldName = owner is null ? property.Name : $"{owner}.{property.Name}";
            var field = serialized.FirstOrDefault(f => f.Name == property.Name)
                ?? throw Error(path, fieldName, $"{type.Name} has no serialized field of this name");
            // For a reference into the tree this returns null, which the next line stores; the
            // callback overwrites it once ResolveFixups has found the object. Other values are
            // final at once.
            var value = ReadValue(property.Value, field.FieldType, path, fieldName, v => field.Set(target, v));
            field.Set(target, value);
        }
    }

    /// <summary>Converts a JSON value to <paramref name="type"/>; a scene reference is set later through <paramref name="assignLater"/>.</summary>
    object? ReadValue(JsonElement value, Type type, string path, string field, Action<object?>? assignLater)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null fits reference types and Nullable: an int? field takes it, an int field is an
            // error. Callers that ask for a plain struct can therefore unbox the result without a
            // null check.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw Error(path, field, $"null is not a {type.Name}");
            return null;
        }
        // From here an int? is read as an int; reflection accepts the boxed int for the nullable
        // field.
        type = Nullable.GetUnderlyingType(type) ?? type;
        // The catch is for calls that report bad input by FormatException: GetBytesFromBase64 on
        // malformed text, and GetInt64 in ReadEnum on a number such as 1.5. A SceneDataException
        // from a nested value passes through with its own, more exact field.
        try
        {
            if (type == typeof(string))
                return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Error(path, field, "expected a string");
            if (type == typeof(bool))
                return ReadBool(value, path, field);
            if (type.IsEnum)
                return ReadEnum(value, type, path, field);
            if (type.IsPrimitive || type == typeof(decimal))
                return ReadNumber(value, type, path, field);
            if (type == typeof(Vector2)) { var n = Floats(value, path, field, 2, 2); return new Vector2(n[0], n[1]); }
            if (type == typeof(Vector3)) { var n = Floats(value, path, field, 3, 3); return new Vector3(n[0], n[1], n[2]); }
            if (type == typeof(Vector4)) { var n = Floats(value, path, field, 4, 4); return new Vector4(n[0], n[1], n[2], n[3]); }
            if (type == typeof(Rect)) { var n = Floats(value, path, field, 4, 4); return new Rect(n[0], n[1], n[2], n[3]); }
            if (type == typeof(Quaternion))
                return ReadRotation(value, path, field);
            // Three numbers give an opaque colour, as alpha falls back to 1: [1, 0, 0] is solid
            // red.
            if (type == typeof(Color)) { var n = Floats(value, path, field, 3, 4); return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f); }
            if (type == typeof(Color32)) return ReadColor32(value, path, field);
            // The text form of a byte array: "AQID" gives the bytes 1, 2, 3. A JSON array of
            // numbers does not match here and goes to ReadArray.
            if (type == typeof(byte[]) && value.ValueKind == JsonValueKind.String)
                return value.GetBytesFromBase64();
            // A field of an engine object type holds a reference; the object's own fields are not
            // read in its place.
            if (typeof(Object).IsAssignableFrom(type))
                return ReadReference(value, type, path, field, assignLater);
            if (type.IsArray)
                return ReadArray(value, type.GetElementType()!, path, field);
            if (SerializedType.IsList(type))
                return ReadList(value, type, path, field);
            if (value.ValueKind == JsonValueKind.Object && SerializedType.IsSerializable(type))
                return ReadNested(value, type, path, field);
        }
        catch (FormatException e)
        {
            throw Error(path, field, e.Message, e);
        }
        throw Error(path, field, $"a {type.Name} cannot be read from {value.ValueKind}");
    }

    /// <summary>
    /// An asset is resolved at once, since it lies outside the tree; a "ref" is queued. The key
    /// present picks the form, "asset" being tested first, so a "ref" beside an "asset" is refused
    /// as an unknown key.
    /// </summary>
    Object? ReadReference(JsonElement value, Type type, string path, string field, Action<object?>? assignLater)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw Error(path, field, "a reference is {\"ref\": path} or {\"asset\": name}");
        if (value.TryGetProperty("asset", out var asset))
        {
            foreach (var key in value.EnumerateObject())
            {
                if (key.Name is not ("asset" or "bundle"))
                    throw Error(path, field, $"unknown key '{key.Name}' in an asset reference");
            }
            var bundle = value.TryGetProperty("bundle", out var bundleElement) ? bundleElement.GetString() : null;
            // Without a "bundle" key the resolver gets null, which stands for the bundle being
            // read.
            var found = m_resolver.Resolve(bundle, asset.GetString() ?? string.Empty, type);
            // A missing asset is no error here: null passes through and leaves the field empty.
            // Just an asset of the wrong type stops the read.
            if (found is not null && !type.IsInstanceOfType(found))
                throw Error(path, field, $"the asset '{asset.GetString()}' is a {found.GetType().Name}, not a {type.Name}");
            return found;
        }
        if (value.TryGetProperty("ref", out var reference))
        {
            foreach (var key in value.EnumerateObject())
            {
                if (key.Name is not ("ref" or "component"))
                    throw Error(path, field, $"unknown key '{key.Name}' in a reference");
            }
            // The callback is null directly inside a struct. The boxed struct is copied into its
            // field before fixups run, so a later write would reach the box and not the field.
            if (assignLater is null)
                throw Error(path, field, "a reference to a scene object cannot stand inside a struct");
            var component = value.TryGetProperty("component", out var componentElement) ? componentElement.GetString() : null;
            // Keeps the place of the reference along with its target, so that a failed lookup can
            // still name the field that holds it.
            m_fixups.Add(new Fixup(reference.GetString() ?? string.Empty, component, type, path, field, assignLater));
            return null;
        }
        throw Error(path, field, "a reference is {\"ref\": path} or {\"asset\": name}");
    }

    Array ReadArray(JsonElement value, Type elementType, string path, string field)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Error(path, field, "expected an array");
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The callback needs a variable of its own for each pass. It would otherwise share
            // index, which stands at 3 after an array of three, past the last slot.
            var slot = index;
            array.SetValue(ReadValue(item, elementType, path, $"{field}[{slot}]", v => array.SetValue(v, slot)), slot);
            index++;
        }
        return array;
    }

    IList ReadList(JsonElement value, Type listType, string path, string field)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Error(path, field, "expected an array");
        var elementType = listType.GetGenericArguments()[0];
        // The length is passed as capacity; the list still starts empty and grows by Add.
        var list = (IList)Activator.CreateInstance(listType, value.GetArrayLength())!;
        foreach (var item in value.EnumerateArray())
        {
            // The count before Add is the index this item is about to take. A queued reference
            // adds null there, so the slot exists when the callback writes to it.
            var slot = list.Count;
            list.Add(ReadValue(item, elementType, path, $"{field}[{slot}]", v => list[slot] = v));
        }
        return list;
    }

    object ReadNested(JsonElement value, Type type, string path, string field)
    {
        if (!type.IsValueType)
        {
            // The parameterless constructor, private ones included, is run on the blank instance
            // so that field initialisers take effect. A class without one starts with all its
            // fields zero or null.
            var instance = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.Invoke(instance, null);
            ReadFields(value, instance, path, field);
            return instance;
        }
        // Structs are filled through a boxed copy; a reference inside one could not be fixed up later.
        var boxed = Activator.CreateInstance(type)!;
        foreach (var property in value.EnumerateObject())
        {
            // Struct fields are looked up directly: a public one is accepted, a non-public one
            // just with SerializeFieldAttribute.
            var member = type.GetField(property.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (member is null || (!member.IsPublic && !member.IsDefined(typeof(SerializeFieldAttribute), false)))
                throw Error(path, $"{field}.{property.Name}", $"{type.Name} has no serialized field of this name");
            // SetValue changes the box itself, so the values add up over the loop. The null
            // callback bars references in the struct's own fields; an array, list or class within
            // it supplies its own callbacks, so references there still work.
            member.SetValue(boxed, ReadValue(property.Value, member.FieldType, path, $"{field}.{property.Name}", null));
        }
        return boxed;
    }

    void ReadTransform(JsonElement element, Transform transform, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Error(path, "transform", "must be an object");
        CheckKeys(element, s_transformKeys, path, "transform");
        // A key that is absent leaves that part of the transform as it was constructed, here and
        // below.
        if (element.TryGetProperty("position", out var position))
            transform.SetLocalPosition((Vector3)ReadValue(position, typeof(Vector3), path, "transform.position", null)!);
        if (element.TryGetProperty("rotation", out var rotation))
            transform.localRotation = ReadRotation(rotation, path, "transform.rotation");
        if (element.TryGetProperty("scale", out var scale))
            transform.localScale = (Vector3)ReadValue(scale, typeof(Vector3), path, "transform.scale", null)!;
    }

    void ReadRect(JsonElement element, RectTransform rect, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Error(path, "rect", "must be an object");
        CheckKeys(element, s_rectKeys, path, "rect");
        // An absent key gives back the current value, so assigning the result changes nothing.
        Vector2 Read(string key, Vector2 fallback) =>
            element.TryGetProperty(key, out var value) ? (Vector2)ReadValue(value, typeof(Vector2), path, "rect." + key, null)! : fallback;
        rect.anchorMin = Read("anchorMin", rect.anchorMin);
        rect.anchorMax = Read("anchorMax", rect.anchorMax);
        rect.pivot = Read("pivot", rect.pivot);
        rect.sizeDelta = Read("sizeDelta", rect.sizeDelta);
        // Its fallback is read after the anchors, pivot and size are set, so it is the position
        // that goes with the new layout.
        var anchored = Read("anchoredPosition", rect.anchoredPosition);
        // Unlike the other keys, an absent "z" gives 0 and not the current depth.
        var z = element.TryGetProperty("z", out var zElement) ? (float)ReadNumber(zElement, typeof(float), path, "rect.z") : 0f;
        rect.anchoredPosition3D = new Vector3(anchored.x, anchored.y, z);
        if (element.TryGetProperty("rotation", out var rotation))
            rect.localRotation = ReadRotation(rotation, path, "rect.rotation");
        if (element.TryGetProperty("scale", out var scale))
            rect.localScale = (Vector3)ReadValue(scale, typeof(Vector3), path, "rect.scale", null)!;
    }

    /// <summary>
    /// The length picks the form: three numbers are Euler angles, four a quaternion. The latter is
    /// normalised because rounded decimals are seldom of unit length: [0, 0.7, 0, 0.7] has length
    /// 0.99 and becomes about [0, 0.707, 0, 0.707].
    /// </summary>
    Quaternion ReadRotation(JsonElement value, string path, string field)
    {
        var n = Floats(value, path, field, 3, 4);
        return n.Length == 3 ? Quaternion.Euler(n[0], n[1], n[2]) : new Quaternion(n[0], n[1], n[2], n[3]).normalized;
    }

    Color32 ReadColor32(JsonElement value, string path, string field)
    {
        var n = Floats(value, path, field, 3, 4);
        // The range test comes before the cast, which would otherwise cut the value down to a
        // byte: 256 and -1 fail on range, 127.5 on the comparison with its floor, and 255 passes.
        byte Channel(float f) => f is >= 0 and <= 255 && f == MathF.Floor(f) ? (byte)f : throw Error(path, field, "colour bytes are whole numbers from 0 to 255");
        return new Color32(Channel(n[0]), Channel(n[1]), Channel(n[2]), n.Length > 3 ? Channel(n[3]) : (byte)255);
    }

    float[] Floats(JsonElement value, string path, string field, int min, int max)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array. Callers
        // rely on the length check: they index up to min freely and test Length for the optional
        // last number.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
            throw Error(path, field, min == max ? $"expected an array of {min} numbers" : $"expected an array of {min} to {max} numbers");
        return value.EnumerateArray().Select(v => (float)ReadNumber(v, typeof(float), path, field)).ToArray();
    }

    /// <summary>
    /// Returns a box of exactly the requested type, as callers unbox it with a plain (int) or
    /// (float) cast, which fails on any other number type.
    /// </summary>
    object ReadNumber(JsonElement value, Type type, string path, string field)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw Error(path, field, $"expected a number ({type.Name})");
        // An arm gives null when the number does not fit, such as 300 for a byte or 1.5 for an
        // int. A float is read as a double and checked first, so 1e39 is refused instead of
        // turning into infinity. Primitives without an arm, such as char, reach the default.
        object? result = Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => value.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => value.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => value.TryGetInt16(out var s) ? s : null,
            TypeCode.SByte => value.TryGetSByte(out var sb) ? sb : null,
            TypeCode.Byte => value.TryGetByte(out var b) ? b : null,
            TypeCode.UInt16 => value.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt32 => value.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => value.TryGetUInt64(out var ul) ? ul : null,
            TypeCode.Single => value.TryGetDouble(out var f) && Math.Abs(f) <= float.MaxValue ? (float)f : null,
            TypeCode.Double => value.TryGetDouble(out var d) ? d : null,
            TypeCode.Decimal => value.TryGetDecimal(out var m) ? m : null,
            _ => throw Error(path, field, $"a {type.Name} cannot be read from a number"),
        };
        return result ?? throw Error(path, field, $"{value.GetRawText()} is not a valid {type.Name}");
    }

    bool ReadBool(JsonElement value, string path, string field) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, field, "expected true or false"),
    };

    int ReadInt(JsonElement value, string path, string field) => (int)ReadNumber(value, typeof(int), path, field);

    object ReadEnum(JsonElement value, Type type, string path, string field)
    {
        // A number is converted as it stands, whether or not the enum names it, so combined flags
        // can be written this way.
        if (value.ValueKind == JsonValueKind.Number)
            return Enum.ToObject(type, value.GetInt64());
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        // Enum.TryParse also accepts digits in a string, so the int test refuses "2". Names must
        // match in case, and a comma-separated list such as "A, B" is parsed as a combination.
        if (text is not null && Enum.TryParse(type, text, ignoreCase: false, out var parsed) && !int.TryParse(text, out _))
            return parsed;
        throw Error(path, field, $"'{value}' is not one of {type.Name}: {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// The prefix names the enclosing key in the message: an unknown "pivto" inside "rect" is
    /// reported as "rect.pivto".
    /// </summary>
    void CheckKeys(JsonElement element, HashSet<string> allowed, string path, string? prefix = null)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!allowed.Contains(property.Name))
                throw Error(path, prefix is null ? property.Name : $"{prefix}.{property.Name}", $"unknown key; expected one of {string.Join(", ", allowed)}");
        }
    }

    /// <summary>
    /// Second pass: finds each queued target and writes it where null was left. The lookup is
    /// passed in because paths in a template and in a scene start at different places.
    /// </summary>
    void ResolveFixups(Func<string, GameObject?> find)
    {
        foreach (var fixup in m_fixups)
        {
            var target = find(fixup.Path)
                ?? throw Error(fixup.ObjectPath, fixup.Field, $"the reference '{fixup.Path}' finds no object");
            Object? value;
            // A named component comes first. Otherwise a field that can hold a GameObject, which
            // includes one declared as Object, gets the object itself, and any other field gets
            // the component of its own type.
            if (fixup.Component is not null)
            {
                value = target.GetComponent(fixup.Component)
                    ?? throw Error(fixup.ObjectPath, fixup.Field, $"'{fixup.Path}' has no component '{fixup.Component}'");
            }
            else if (fixup.Type.IsAssignableFrom(typeof(GameObject)))
            {
                value = target;
            }
            else
            {
                value = target.GetComponent(fixup.Type)
                    ?? throw Error(fixup.ObjectPath, fixup.Field, $"'{fixup.Path}' has no {fixup.Type.Name}");
            }
            // A component picked by name need not fit the field, and a mismatch is reported here
            // with its path, before the assignment.
            if (!fixup.Type.IsInstanceOfType(value))
                throw Error(fixup.ObjectPath, fixup.Field, $"'{fixup.Path}' gives a {value.GetType().Name}, not a {fixup.Type.Name}");
            fixup.Assign(value);
        }
        m_fixups.Clear();
    }

    static GameObject? FindFromRoot(GameObject root, string path) =>
        path.Length == 0 ? root : root.TransformRaw.Find(path)?.Owner;

    static GameObject? FindFromScene(List<GameObject> roots, string path)
    {
        // The first name picks the root and the rest is searched below it: "Menu/Panel/Title"
        // finds the root "Menu", then "Panel/Title" under it. Where roots share a name, the first
        // in file order is used.
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var root = roots.FirstOrDefault(r => r.RawName == first);
        return root is null ? null : slash < 0 ? root : root.TransformRaw.Find(path[(slash + 1)..])?.Owner;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// expressions and the compiler knows that the path ends there.
    /// </summary>
    SceneDataException Error(string path, string? field, string problem, Exception? inner = null) => new(m_file, path, field, problem, inner);

    /// <summary>
    /// Path and Component say what to look for, while ObjectPath and Field say where the reference
    /// stands, for errors. Assign writes to the field, array slot or list slot being filled, and
    /// Type is the declared type of that place.
    /// </summary>
    sealed record Fixup(string Path, string? Component, Type Type, string ObjectPath, string Field, Action<object?> Assign);
}
