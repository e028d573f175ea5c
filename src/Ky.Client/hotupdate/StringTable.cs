using System.Globalization;

namespace Ky.HotUpdate;

/// <summary>
/// The start-up messages, shown on the start-up screen and in its dialog before the UI framework and the Lua game
/// run, so they cannot come from the game's own texts. They are Simplified Chinese only. The texts holding {0},
/// {1} or {2} are format patterns: fill them with <see cref="Format"/>. The last entries are settings of the
/// package kept beside the texts.
/// </summary>
public static class StringTable
{
    public const string STR_4 = "确定";
    public const string STR_5 = "取消";
    public const string STR_6 = "网络环境检测(不需要额外流量，请耐心等待)...";
    public const string STR_7 = "检测网络({0}/{1})";
    public const string STR_8 = "解析资源服域名失败，请稍后再尝试";
    public const string STR_9 = "无法连接资源服，请稍后再尝试";
    public const string STR_10 = "资源服务器脚本运行失败";
    public const string STR_11 = "获取安装包信息失败";
    public const string STR_13 = "没有检测到可用网络，请检查网络是否正常！";
    public const string STR_17 = "更新包下载完毕，即将安装新版本！";
    public const string STR_21 = "正在连接资源服务器...";
    public const string STR_26 = "游戏会话关闭，请检查您的网络！";
    public const string STR_39 = "游戏资源有新版本,是否需要更新？";
    public const string STR_40 = "更新包下载失败，程序即将退出！";
    public const string STR_47 = "资源更新中(不需要额外流量，请耐心等待)...";
    public const string STR_48 = "当前资源加载:{0:F1} MB,   总大小:{1:F1} MB,   速度:{2:F2} KB/s ";
    public const string STR_49 = "开始下载更新包...";
    public const string STR_56 = "开始本地验证...";
    public const string STR_57 = "开始网络验证...";
    public const string STR_60 = "正在验证更新文件(不消耗流量，请耐心等待)...";
    public const string STR_61 = "正在获取服务器版本(不消耗流量，请耐心等待)...";
    public const string STR_72 = "更新正在进行中，是否中断更新？";
    public const string STR_77 = "游戏资源有新版本(下载大小{0:F1} MB)\n是否开始下载？";
    public const string STR_79 = "当前网络非WIFI环境，可能会产生流量费用\n是否继续下载？";
    public const string STR_80 = "检测网络...";
    public const string STR_82 = "更新文件出现错误，请稍候再试";
    public const string STR_83 = "配置文件读取错误！";
    public const string STR_84 = "获取当前应用程序版本信息失败！";
    public const string STR_85 = "本地版本列表读取错误，无法更新！";
    public const string STR_86 = "服务器版本列表读取错误，无法更新！";
    public const string STR_87 = "您取消了更新游戏包，程序即将退出！";
    public const string STR_90 = "您的网络不给力，请稍候再试！";
    public const string STR_92 = "连接超时,请重新登录！";
    public const string STR_93 = "服务器无法连接，请重新选服！";
    public const string STR_94 = "资源服务器无法访问";
    public const string STR_96 = "下载资源文件出错";
    public const string STR_97 = "连接资源服务器错误";
    public const string STR_98 = "打包配置文件错误:U8_AUTH_URL字段是空";
    public const string STR_99 = "打包配置文件错误:newgame_spid字段是空";
    public const string STR_100 = "游戏版本过低,请更新后再进入游戏!";
    public const string STR_1000 = "正在解压资源(不需要额外流量，请耐心等待)";
    public const string STR_1001 = "首次启动游戏解压资源{0}/{1}(不需要额外流量，请耐心等待)";
    public const string STR_1002 = "解压资源失败,请检查磁盘是否有足够空间";
    public const string STR_1003 = "检测到您当前语言为简体中文\n为更好体验游戏您需要下载简体中文";
    public const string STR_1004 = "提示";
    public const string STR_U8SDK = "0";
    public const string STR_Path = "";
    public const string STR_BindingFile = "0";
    public const string STR_LoadingPic = "0";
    public const string STR_ZipKey = "";
    public const string STR_ZipCount = "0";
    public const int gameLogoID = 1;
    public const int gameLoadingID = 1;

    /// <summary>
    /// <paramref name="pattern"/> (one of the texts above) with its placeholders filled, numbers written the same
    /// on every device ("1.5", never "1,5").
    /// </summary>
    /// <exception cref="ArgumentException">The pattern asks for more values than were given, or is malformed.</exception>
    public static string Format(string pattern, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, values);
        }
        catch (FormatException)
        {
            throw new ArgumentException($"The start-up message \"{pattern}\" cannot be filled with {values.Length} value(s).", nameof(pattern));
        }
    }
}
