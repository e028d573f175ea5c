using System.Text.Encodings.Web;
using System.Text.Json;
using Ky.Engine.Core;

namespace Ky.Engine.Platform;

/// <summary>
/// The game's persistent key-value store, kept in "settings.json" of <see cref="Application.persistentDataPath"/>.
/// A key holds one int, float or string: setting it as another type replaces the value, and reading it as
/// another type gives the default. Changes stay in memory until <see cref="Save"/>. The file is read on
/// first use, from the data folder configured then. Main thread only.
/// </summary>
/// <remarks>
/// Floats keep their exact bits, -0 included; NaN and the infinities are kept too (a NaN's payload is not).
/// A damaged file is moved aside with a warning and the store starts empty: to "settings.json.corrupt", or where
/// that is taken by an earlier one, to "settings.json.corrupt.2", ".3" and so on, so every damaged copy is kept.
/// When the folder cannot be read the store works in memory and never writes, so as not to overwrite what it
/// could not read.
/// </remarks>
public static class StoredSettings
{
    const string FileName = "settings.json";
    const int Format = 1;
    const string IntType = "int";
    const string FloatType = "float";
    const string StringType = "string";

    static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        // The file is never part of a web page, so its text may stay readable rather than escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Each value is a boxed int, float or string; null until first use.
    static Dictionary<string, object>? s_values;
    // Null while the store works in memory only.
    static string? s_file;
    static bool s_changed;
    // The save failure last logged: a game that saves often logs a lasting failure once, not at every save.
    static string? s_saveFailure;

    static Dictionary<string, object> Values => s_values ??= Load();

    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public static int GetInt(string key, int defaultValue = 0) => Get(key) is int value ? value : defaultValue;

    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public static void SetInt(string key, int value) => Set(key, value);

    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key) is float value ? value : defaultValue;

    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public static void SetFloat(string key, float value) => Set(key, value);

    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public static string GetString(string key, string defaultValue = "") => Get(key) is string value ? value : defaultValue;

    /// <summary>Stores <paramref name="value"/>; null is stored as "".</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public static void SetString(string key, string? value) => Set(key, value ?? string.Empty);

    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public static bool HasKey(string key) => Get(key) is not null;

    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.Remove(key))
            s_changed = true;
    }

    public static void DeleteAll()
    {
        if (Values.Count == 0)
            return;
        Values.Clear();
        s_changed = true;
    }

    /// <summary>
    /// Writes the store to its file if anything changed since it was read or last saved. The file is
    /// replaced whole, so a crash leaves the old one or the new one. A failure is logged as an error (once while
    /// it repeats) and the next call tries again.
    /// </summary>
    /// <returns>
    /// False when changes are left unsaved: the file could not be written, or the store works in memory only
    /// because its file could not be read; true otherwise.
    /// </returns>
    public static bool Save()
    {
        if (!s_changed || s_values is null)
            return true;
        if (s_file is null)
            return false;
        var temporary = s_file + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, s_writerOptions))
                    Write(writer, s_values);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, s_file, overwrite: true);
            s_changed = false;
            s_saveFailure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var failure = $"Cannot save the settings to {s_file}: {e.Message}";
            if (failure != s_saveFailure)
                Log.Error(failure);
            s_saveFailure = failure;
            try
            {
                File.Delete(temporary);
            }
            catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
            {
                // The next save overwrites it; a stale temporary file is never read.
            }
            return false;
        }
    }

    /// <summary>Forgets the store without saving; the next use reads the file again.</summary>
    internal static void Reset()
    {
        s_values = null;
        s_file = null;
        s_changed = false;
        s_saveFailure = null;
    }

    static object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.GetValueOrDefault(key);
    }

    static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var values = Values;
        if (values.TryGetValue(key, out var old) && Same(old, value))
            return;
        values[key] = value;
        s_changed = true;
    }

    // Floats compare by bits: 0 and -0 are different values to keep, and NaN is the same as NaN.
    static bool Same(object a, object b) => a is float x && b is float y
        ? BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y)
        : a.Equals(b);

    static Dictionary<string, object> Load()
    {
        var file = Path.Combine(Application.persistentDataPath, FileName);
        s_file = null;
        s_changed = false;
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (FileNotFoundException)
        {
            s_file = file;
            return new Dictionary<string, object>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the settings file {file}, so the settings are kept in memory only: {e.Message}");
            return new Dictionary<string, object>();
        }
        try
        {
            var values = Parse(text);
            s_file = file;
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            try
            {
                var aside = MoveAside(file);
                s_file = file;
                Log.Warning($"The settings file {file} is damaged ({e.Message}); it was moved to {aside} and the settings start empty.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The settings file {file} is damaged ({e.Message}) and cannot be moved aside ({moveError.Message}), so the settings are kept in memory only.");
            }
            return new Dictionary<string, object>();
        }
    }

    /// <summary>Moves the damaged file to the first free name of "X.corrupt", "X.corrupt.2", ...; never over an earlier copy.</summary>
    static string MoveAside(string file)
    {
        for (var number = 1; ; number++)
        {
            var aside = number == 1 ? file + ".corrupt" : $"{file}.corrupt.{number}";
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            File.Move(file, aside, overwrite: false);
            return aside;
        }
    }

    // {"format": 1, "values": {"<key>": {"type": "int" | "float" | "string", "value": <value>}}}, keys in
    // ordinal order; a float that JSON numbers cannot hold is the string "NaN", "Infinity" or "-Infinity".
    static void Write(Utf8JsonWriter writer, Dictionary<string, object> values)
    {
        writer.WriteStartObject();
        writer.WriteNumber("format", Format);
        writer.WriteStartObject("values");
        foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (value)
            {
                case int i:
                    writer.WriteString("type", IntType);
                    writer.WriteNumber("value", i);
                    break;
                case float f:
                    writer.WriteString("type", FloatType);
                    if (float.IsFinite(f))
                        writer.WriteNumber("value", f);
                    else
                        writer.WriteString("value", float.IsNaN(f) ? "NaN" : f > 0f ? "Infinity" : "-Infinity");
                    break;
                case string s:
                    writer.WriteString("type", StringType);
                    writer.WriteString("value", s);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="InvalidDataException">The JSON is not a settings file of a known format.</exception>
    static Dictionary<string, object> Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the top level is not an object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
            throw new InvalidDataException("it has no format number");
        if (!format.TryGetInt32(out var number) || number != Format)
            throw new InvalidDataException($"format {format.GetRawText()} is not known");
        if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("it has no object of values");
        var values = new Dictionary<string, object>();
        foreach (var entry in entries.EnumerateObject())
            values[entry.Name] = ParseValue(entry.Name, entry.Value);
        return values;
    }

    static object ParseValue(string key, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
            throw new InvalidDataException($"the entry of key '{key}' is not an object with a type and a value");
        var typeName = type.GetString();
        var parsed = typeName switch
        {
            IntType => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : null,
            FloatType => ParseFloat(value),
            StringType => value.ValueKind == JsonValueKind.String ? value.GetString() : null,
            _ => throw new InvalidDataException($"key '{key}' has the unknown type '{typeName}'"),
        };
        return parsed ?? throw new InvalidDataException($"the value of key '{key}' is not of type {typeName}");
    }

    static object? ParseFloat(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number when value.TryGetSingle(out var f) => f,
        JsonValueKind.String => value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        },
        _ => null,
    };
}
