using System.Globalization;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// Where localized texts come from: a Lua function, registered by the game, that maps a numeric text id to the
/// text of the current language. Main thread only.
/// </summary>
[LuaBind]
public static class LocalizationImporter
{
    /// <summary>The text given for a key with no text.</summary>
    public const string EmptyList = "";

    static readonly Dictionary<string, string> s_languageStrings = new(StringComparer.Ordinal);
    static LuaFunction? s_table;

    /// <summary>Makes <paramref name="target"/> the source of texts: called with a text id, it answers the text.</summary>
    public static void RegisterLuaFunction(LuaFunction? target) => s_table = target;

    /// <summary>Drops the registered function.</summary>
    public static void OnDestroy() => s_table = null;

    /// <summary>Forgets the texts kept on this side.</summary>
    public static void Refresh() => s_languageStrings.Clear();

    /// <summary>Whether <paramref name="currentString"/> is nothing but one line break: "\r", "\n" or the platform's line separator.</summary>
    public static bool IsLineBreak(string? currentString) => currentString switch
    {
        { Length: 1 } one => one[0] is '\r' or '\n',
        { Length: 2 } two => two == Environment.NewLine,
        _ => false,
    };

    /// <summary>
    /// The text of <paramref name="key"/>, a decimal text id: the registered function's answer as a string, or,
    /// without one, the text kept on this side (none is, so the empty string). Empty for an empty key.
    /// </summary>
    /// <exception cref="FormatException">The key is not a decimal 32-bit number.</exception>
    public static string GetLanguages(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return EmptyList;
        if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            throw new FormatException($"The localization key '{key}' is not a text id: a decimal number is expected.");
        if (s_table is not null)
        {
            var results = s_table.Call(id);
            return results.Length > 0 && results[0] is { } text ? Convert.ToString(text, CultureInfo.InvariantCulture) ?? EmptyList : EmptyList;
        }
        return s_languageStrings.TryGetValue(key, out var kept) ? kept : EmptyList;
    }

    internal static void Reset()
    {
        s_table = null;
        s_languageStrings.Clear();
    }
}
