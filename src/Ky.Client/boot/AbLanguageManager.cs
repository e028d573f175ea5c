using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Scripting;

namespace Ky.Boot;

/// <summary>
/// The language the client runs in and the content folder of each language. The player's choice is a stored
/// setting; before there is one, the device language counts. Only Chinese, English and Traditional Chinese are
/// open; any other falls back to English. Class-level only; main thread only.
/// </summary>
[LuaBind]
public sealed class AbLanguageManager : Behaviour
{
    /// <summary>The stored-settings key of the chosen language, an integer.</summary>
    public const string LocalKey = "Language_Key";

    /// <summary>The folder of every language outside the table.</summary>
    public const string DefaultLang = "/en/";

    /// <summary>The languages the client runs in.</summary>
    public static readonly SystemLanguage[] OpenLang = [SystemLanguage.Chinese, SystemLanguage.English, SystemLanguage.ChineseTraditional];

    static readonly string[] s_folders =
    [
        "/af/", "/ar/", "/eu/", "/be/", "/bg/", "/ca/", "/zh/", "/cs/", "/da/", "/nl/",
        "/en/", "/et/", "/fo/", "/fu/", "/fr/", "/de/", "/el/", "/he/", "/hu/", "/is/",
        "/id/", "/it/", "/ja/", "/ko/", "/lv/", "/lt/", "/nn/", "/pl/", "/pt/", "/ro/",
        "/ru/", "/sr/", "/sk/", "/sl/", "/es/", "/sv/", "/th/", "/tr/", "/uk/", "/vi/",
        "/zh/", "/tc/",
    ];

    /// <summary>The language before the last change; Unknown until the language is first read or set.</summary>
    [LuaHide] // the state behind BeforeLanguage, which scripts use
    public static SystemLanguage m_beforeLanguage = SystemLanguage.Unknown;

    /// <summary>
    /// Get: the chosen (or device) language, Chinese mapped to Chinese on PC builds and to Traditional Chinese on
    /// phones, and English for a language that is not open. Set: remembers the stored choice as it was, unmapped,
    /// as the language before, and stores the new one.
    /// </summary>
    public static SystemLanguage LocalLanguage
    {
        get
        {
            var language = MapChinese(Chosen());
            if (Array.IndexOf(OpenLang, language) < 0)
                language = SystemLanguage.English;
            InitBeforeLanguage(language);
            return language;
        }
        set
        {
            m_beforeLanguage = Chosen();
            StoredSettings.SetInt(LocalKey, (int)value);
        }
    }

    public static SystemLanguage BeforeLanguage { get => m_beforeLanguage; set => m_beforeLanguage = value; }

    /// <summary>Sets the language before to <paramref name="lang"/> while it is still unknown.</summary>
    public static void InitBeforeLanguage(SystemLanguage lang)
    {
        if (m_beforeLanguage == SystemLanguage.Unknown)
            m_beforeLanguage = lang;
    }

    /// <summary>Whether the language changed since it was last set, with language folders on; false with them off.</summary>
    public static bool ChangeLanguage() => GameConfig.localConfig.openLocalization && m_beforeLanguage != LocalLanguage;

    /// <summary>The content folder of <paramref name="language"/>, such as "/zh/"; "/en/" for Unknown and values outside the table.</summary>
    public static string GetLanguageDir(SystemLanguage language) =>
        (int)language >= 0 && (int)language < s_folders.Length ? s_folders[(int)language] : DefaultLang;

    public static string GetCurLanguageDir() => GetLanguageDir(LocalLanguage);

    static SystemLanguage Chosen() =>
        StoredSettings.HasKey(LocalKey) ? (SystemLanguage)StoredSettings.GetInt(LocalKey) : Application.systemLanguage;

    static SystemLanguage MapChinese(SystemLanguage language) =>
        language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified
            ? GameConfig.localConfig.isPC ? SystemLanguage.Chinese : SystemLanguage.ChineseTraditional
            : language;
}
