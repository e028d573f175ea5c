/*
 * Maps a .NET culture to one SystemLanguage value, which Application.systemLanguage reads when no
 * language is configured. The culture's language code is looked up in a fixed table, so region is
 * ignored: "pt-BR" and "pt-PT" both give Portuguese. Chinese is the exception, since its code does
 * not tell the script; there the culture and its parents are searched for a traditional-script
 * name. Nothing is cached, so a changed culture shows at the next call.
 */
using System.Globalization;

namespace Ky.Engine.Platform;

/// <summary>The <see cref="SystemLanguage"/> of a desktop culture, as a phone would report its language setting.</summary>
internal static class CultureLanguage
{
    /// <summary>
    /// Several codes may share a language, as "nb", "nn" and "no" do. Chinese has no entry because
    /// Of branches on "zh" before the lookup. A code repeated here would silently overwrite the
    /// earlier entry.
    /// </summary>
    static readonly Dictionary<string, SystemLanguage> s_byCode = new(StringComparer.Ordinal)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    // The regions that write Chinese in traditional characters when the culture does not name its script.
    static readonly HashSet<string> s_traditionalChinese = new(StringComparer.OrdinalIgnoreCase) { "zh-Hant", "zh-CHT", "zh-TW", "zh-HK", "zh-MO" };

    /// <summary>The language of <paramref name="culture"/>; <see cref="SystemLanguage.Unknown"/> for the invariant culture and unlisted languages.</summary>
    public static SystemLanguage Of(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        if (code == "zh")
            return IsTraditional(culture) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        // The invariant culture's code is "iv", which has no entry, so it falls to Unknown.
        return s_byCode.GetValueOrDefault(code, SystemLanguage.Unknown);
    }

    static bool IsTraditional(CultureInfo culture)
    {
        // Climbs from specific to general: "zh-Hant-TW" matches at its parent "zh-Hant", while
        // "zh-Hans-HK" passes "zh-Hans" and "zh" unmatched and counts as simplified. The empty
        // name must end the loop, as the invariant culture is its own parent.
        for (var c = culture; c.Name.Length > 0; c = c.Parent)
        {
            if (s_traditionalChinese.Contains(c.Name))
                return true;
        }
        return false;
    }
}
