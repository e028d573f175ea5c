/*
 * Pins the start-up texts by reflection and checks how their placeholders are filled. One list of
 * name and value pairs feeds both the theory that compares each constant and the fact that
 * compares the order of the whole table. The remaining tests call StringTable.Format with texts
 * from the table and with a malformed pattern. A change to a constant in StringTable therefore
 * needs the same change in the list here.
 */
using System.Globalization;
using System.Reflection;
using Ky.HotUpdate;

namespace Ky.Client.Tests.HotUpdate;

public sealed class StringTableTests
{
    // Every entry in declared order, as the start-up screen must show it.
    static readonly object[][] s_entries =
    [
        ["STR_4", "确定"],
        ["STR_5", "取消"],
        ["STR_6", "网络环境检测(不需要额外流量，请耐心等待)..."],
        ["STR_7", "检测网络({0}/{1})"],
        ["STR_8", "解析资源服域名失败，请稍后再尝试"],
        ["STR_9", "无法连接资源服，请稍后再尝试"],
        ["STR_10", "资源服务器脚本运行失败"],
        ["STR_11", "获取安装包信息失败"],
        ["STR_13", "没有检测到可用网络，请检查网络是否正常！"],
        ["STR_17", "更新包下载完毕，即将安装新版本！"],
        ["STR_21", "正在连接资源服务器..."],
        ["STR_26", "游戏会话关闭，请检查您的网络！"],
        ["STR_39", "游戏资源有新版本,是否需要更新？"],
        ["STR_40", "更新包下载失败，程序即将退出！"],
        ["STR_47", "资源更新中(不需要额外流量，请耐心等待)..."],
        ["STR_48", "当前资源加载:{0:F1} MB,   总大小:{1:F1} MB,   速度:{2:F2} KB/s "],
        ["STR_49", "开始下载更新包..."],
        ["STR_56", "开始本地验证..."],
        ["STR_57", "开始网络验证..."],
        ["STR_60", "正在验证更新文件(不消耗流量，请耐心等待)..."],
        ["STR_61", "正在获取服务器版本(不消耗流量，请耐心等待)..."],
        ["STR_72", "更新正在进行中，是否中断更新？"],
        ["STR_77", "游戏资源有新版本(下载大小{0:F1} MB)\n是否开始下载？"],
        ["STR_79", "当前网络非WIFI环境，可能会产生流量费用\n是否继续下载？"],
        ["STR_80", "检测网络..."],
        ["STR_82", "更新文件出现错误，请稍候再试"],
        ["STR_83", "配置文件读取错误！"],
        ["STR_84", "获取当前应用程序版本信息失败！"],
        ["STR_85", "本地版本列表读取错误，无法更新！"],
        ["STR_86", "服务器版本列表读取错误，无法更新！"],
        ["STR_87", "您取消了更新游戏包，程序即将退出！"],
        ["STR_90", "您的网络不给力，请稍候再试！"],
        ["STR_92", "连接超时,请重新登录！"],
        ["STR_93", "服务器无法连接，请重新选服！"],
        ["STR_94", "资源服务器无法访问"],
        ["STR_96", "下载资源文件出错"],
        ["STR_97", "连接资源服务器错误"],
        ["STR_98", "打包配置文件错误:U8_AUTH_URL字段是空"],
        ["STR_99", "打包配置文件错误:newgame_spid字段是空"],
        ["STR_100", "游戏版本过低,请更新后再进入游戏!"],
        ["STR_1000", "正在解压资源(不需要额外流量，请耐心等待)"],
        ["STR_1001", "首次启动游戏解压资源{0}/{1}(不需要额外流量，请耐心等待)"],
        ["STR_1002", "解压资源失败,请检查磁盘是否有足够空间"],
        ["STR_1003", "检测到您当前语言为简体中文\n为更好体验游戏您需要下载简体中文"],
        ["STR_1004", "提示"],
        ["STR_U8SDK", "0"],
        ["STR_Path", ""],
        ["STR_BindingFile", "0"],
        ["STR_LoadingPic", "0"],
        ["STR_ZipKey", ""],
        ["STR_ZipCount", "0"],
        ["gameLogoID", 1],
        ["gameLoadingID", 1],
    ];

    /// <summary>
    /// Turns each pair into a theory row, so a wrong text fails under its own name. The value stays
    /// an object because the last two entries hold the integer 1 and the others hold strings.
    /// </summary>
    public static TheoryData<string, object> Entries()
    {
        TheoryData<string, object> data = [];
        foreach (var entry in s_entries)
            data.Add((string)entry[0], entry[1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void EachEntryHoldsItsText(string name, object expected)
    {
        // GetField returns null for a name that is missing, not public or not static, which the
        // next assertion reports.
        var field = typeof(StringTable).GetField(name, BindingFlags.Public | BindingFlags.Static);

        Assert.NotNull(field);
        // IsLiteral is true for a const and false for a static readonly field; GetRawConstantValue
        // below works on literals only.
        Assert.True(field.IsLiteral, name + " is a constant");
        Assert.Equal(expected, field.GetRawConstantValue());
    }

    [Fact]
    public void TheTableHasExactlyTheseEntriesInThisOrder()
    {
        // Reflection promises no order for GetFields, so the fields are sorted by metadata token,
        // which follows their declaration.
        var declared = typeof(StringTable).GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(field => field.MetadataToken)
            .Select(field => field.Name);

        // Compares whole sequences, so a constant that is added, removed or moved fails here even
        // when each listed text is right.
        Assert.Equal(s_entries.Select(entry => (string)entry[0]), declared);
    }

    [Fact]
    public void TwoLineTextsBreakWithALineFeed()
    {
        Assert.Equal(["游戏资源有新版本(下载大小{0:F1} MB)", "是否开始下载？"], StringTable.STR_77.Split('\n'));
        // The searched text is a backslash followed by the letter n, which would show on screen
        // instead of breaking the line.
        Assert.DoesNotContain("\\n", StringTable.STR_79, StringComparison.Ordinal);
        Assert.DoesNotContain('\r', StringTable.STR_1003);
    }

    /// <summary>
    /// German and French write a decimal comma, so formatting with the current culture would give
    /// "1,5 MB" where "1.5 MB" is expected.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void PlaceholdersAreFilledTheSameInEveryCulture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // F1 rounds 1.54 to 1.5 and 12.26 to 12.3, F2 rounds 1234.567 to 1234.57, and neither
            // puts in a group separator.
            Assert.Equal("当前资源加载:1.5 MB,   总大小:12.3 MB,   速度:1234.57 KB/s ", StringTable.Format(StringTable.STR_48, 1.54, 12.26, 1234.567));
            Assert.Equal("游戏资源有新版本(下载大小0.1 MB)\n是否开始下载？", StringTable.Format(StringTable.STR_77, 0.05));
            Assert.Equal("检测网络(2/3)", StringTable.Format(StringTable.STR_7, 2, 3));
            Assert.Equal("首次启动游戏解压资源1000/20000(不需要额外流量，请耐心等待)", StringTable.Format(StringTable.STR_1001, 1000, 20000));
        }
        finally
        {
            // Restored even when an assertion fails, so the changed culture does not leak into
            // code that runs later on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void ATextWithoutPlaceholdersComesBackAsItIs()
    {
        Assert.Equal(StringTable.STR_97, StringTable.Format(StringTable.STR_97));
    }

    /// <summary>
    /// STR_48 needs three values and gets two, STR_7 needs two and gets none, and "{0" never closes
    /// its placeholder. The second case shows that a call without values still has its placeholders
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(StringTable.STR_48, 2)]
    [InlineData(StringTable.STR_7, 0)]
    [InlineData("{0", 1)]
    public void APatternThatCannotBeFilledIsOneClearError(string pattern, int count)
    {
        var values = Enumerable.Repeat<object?>(1.0, count).ToArray();

        var error = Assert.Throws<ArgumentException>(() => StringTable.Format(pattern, values));

        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message when it has one.
        Assert.StartsWith($"The start-up message \"{pattern}\" cannot be filled with {count} value(s).", error.Message, StringComparison.Ordinal);
    }
}
