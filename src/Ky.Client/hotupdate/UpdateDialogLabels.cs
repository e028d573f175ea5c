using Ky.Boot;
using Ky.Engine.Platform;

namespace Ky.HotUpdate;

/// <summary>
/// The button labels of the start-up dialog by language: Chinese, English, Vietnamese and Traditional Chinese have
/// theirs; in any other language both labels are empty.
/// </summary>
public static class UpdateDialogLabels
{
    /// <summary>The OK label in the client's current language (<see cref="AbLanguageManager.LocalLanguage"/>).</summary>
    public static string CurrentOk => Ok(AbLanguageManager.LocalLanguage);

    /// <summary>The Cancel label in the client's current language (<see cref="AbLanguageManager.LocalLanguage"/>).</summary>
    public static string CurrentCancel => Cancel(AbLanguageManager.LocalLanguage);

    /// <summary>The OK label in <paramref name="language"/>; empty for a language without one.</summary>
    public static string Ok(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => StringTable.STR_4,
        SystemLanguage.English or SystemLanguage.Vietnamese => "OK",
        SystemLanguage.ChineseTraditional => "確定",
        _ => "",
    };

    /// <summary>The Cancel label in <paramref name="language"/>; empty for a language without one.</summary>
    public static string Cancel(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => StringTable.STR_5,
        SystemLanguage.English => "Cancel",
        SystemLanguage.Vietnamese => "Hủy",
        _ => "",
    };
}
