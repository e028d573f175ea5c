using System.Globalization;
using Ky.Engine.Platform;

namespace Ky.HotUpdate;

/// <summary>
/// The start-up screen's texts in the start-up languages (Chinese, Traditional Chinese, Vietnamese, English); a
/// language without a text gets an empty one. Sizes and counts are formatted with the invariant culture.
/// </summary>
internal static class StartupTexts
{
    public static string CheckingVersion(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "正在检查版本，请稍候...",
        SystemLanguage.English => "Checking version,please wait...",
        SystemLanguage.Vietnamese => "Đang kiểm tra phiên bản, xin chờ đợi...",
        SystemLanguage.ChineseTraditional => "正在檢查版本，請稍候...",
        _ => "",
    };

    /// <summary>The size question before a large download on a mobile network; {0} is the size text, such as "250.0M".</summary>
    public static string SizeQuestion(SystemLanguage language, bool isBase, string size) => Fill(language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => isBase ? "为了更好的游戏体验，需要更新下载{0}的基础增量包。" : "為了更好的游戏体验，需要更新下载{0}的基础资源包。",
        SystemLanguage.ChineseTraditional => isBase ? "為了更好的遊戲體驗，需要更新下載{0}的基础增量包。" : "為了更好的遊戲體驗，需要更新下載{0}的基礎資源包。",
        SystemLanguage.English => isBase ? "Resources detected. Need to download {0} basic resource pack." : "For a better gaming experience, you need to update the incremental package for download {0}.",
        SystemLanguage.Vietnamese => isBase ? "Để trải nghiệm game tốt hơn, cần cập nhật gói dữ liệu {0}" : "Để có trải nghiệm game tốt hơn, cần tải gói cập nhật {0}.",
        _ => "",
    }, size);

    /// <summary>The download's progress line: megabytes done and in all, two decimals each.</summary>
    public static string Downloading(SystemLanguage language, bool isBase, float doneMb, float totalMb) => Fill(language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => isBase ? "请稍候，正在下载基础资源包...{0:N2}/{1:N2}MB" : "请稍候，正在下载资源包...{0:N2}/{1:N2}MB",
        SystemLanguage.English => isBase ? "Downloading basic resource pack...{0:N2}/{1:N2}MB" : "Downloading resource pack,please wait...{0:N2}/{1:N2}MB",
        SystemLanguage.Vietnamese => isBase ? "Xin chờ, đang tải gói cập nhật...{0:N2}/{1:N2}MB" : "Xin chờ, đang tải gói dữ liệu...{0:N2}/{1:N2}MB",
        SystemLanguage.ChineseTraditional => isBase ? "請稍候，正在下載基礎資源包...{0:N2}/{1:N2}MB" : "請稍候，正在下載資源包...{0:N2}/{1:N2}MB",
        _ => "",
    }, doneMb, totalMb);

    /// <summary>The line while Lua loads, before its percentage; null for a language without one (the line is then emptied).</summary>
    public static string? LoadingLocal(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "请稍候，正在加载本地资源(不消耗流量)...",
        SystemLanguage.English => "Loading resources, Please wait...(Costs no cellular data)",
        SystemLanguage.Vietnamese => "Xin chờ, đang tải dữ liệu (Không tốn Data)...",
        SystemLanguage.ChineseTraditional => "請稍候，正在加載本地資源(不消耗流量)...",
        _ => null,
    };

    /// <summary>The line when the version document's signature is missing or wrong: the update is refused and the installed content starts.</summary>
    public static string UnsignedUpdate(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "版本信息未通过签名校验，已拒绝更新，使用本地资源进入游戏",
        SystemLanguage.ChineseTraditional => "版本資訊未通過簽名校驗，已拒絕更新，使用本地資源進入遊戲",
        SystemLanguage.Vietnamese => "Chữ ký phiên bản không hợp lệ, đã từ chối cập nhật, vào game bằng dữ liệu hiện có",
        _ => "The update is not signed by the studio, so it was refused; starting with the installed content",
    };

    static string Fill(string pattern, params object[] values) =>
        pattern.Length == 0 ? pattern : string.Format(CultureInfo.InvariantCulture, pattern, values);
}
