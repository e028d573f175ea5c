using System.Globalization;
using Ky.Diagnostics;
using Ky.Engine.Core;
using Ky.HotUpdate;
using Ky.Resources;
using Ky.Util;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Boot;

/// <summary>
/// The first component of the first scene. Here: unpacking the packed bootstrap archive, and reading the developer
/// configuration ("developer_config.properties" of the package) into <see cref="GameConfig.localConfig"/>.
/// </summary>
public sealed class GameBootstrap : Behaviour
{
    const string UnpackFailed = "解压资源包失败.";

    /// <summary>
    /// Deciphers the packed bootstrap archive (the bundle key + ".zip", the downloaded copy if there is one) and
    /// unpacks it into the persistent data folder's folder of this package version and platform, all or nothing:
    /// an entry whose name leads out of that folder or a damaged archive writes nothing. A failure is logged, then
    /// "解压资源包失败."; the answer says whether the unpack succeeded.
    /// </summary>
    public static bool UnpackBootstrapRes()
    {
        var source = PathUtil.GetAssetBundleFilePath(GameUtil.assetbundleKey + ".zip");
        var target = GameUtil.DataPath + CurrentBundleVersion.versionCode + "/" + PathUtil.GetPlatformFolderForAssetBundles() + "/";
        if (AssetBundleManager.DecryptAssetBundle(source) is not { } archive)
        {
            EngineLog.Info(UnpackFailed);
            return false;
        }
        try
        {
            using var stream = new MemoryStream(archive, writable: false);
            ZipUnpacker.Unpack(stream, target);
            return true;
        }
        catch (Exception e) when (ZipUnpacker.IsUnpackFailure(e))
        {
            EngineLog.Error(e.Message);
            EngineLog.Info(UnpackFailed);
            return false;
        }
    }

    /// <summary>The lines of the configuration text, with every carriage return and space removed (tabs stay).</summary>
    public static string[] GetTextLines(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace("\r", string.Empty, StringComparison.Ordinal).Replace(" ", string.Empty, StringComparison.Ordinal).Split('\n');
    }

    /// <summary>
    /// Applies one "key=value" line to the configuration; a line without exactly one "=" is skipped. Every applied
    /// line, known key or not, opens the error-report gate.
    /// </summary>
    /// <exception cref="FormatException">An integer key's value is not a decimal integer.</exception>
    /// <exception cref="OverflowException">An integer key's value does not fit 32 bits.</exception>
    public static void InitGameConfigSetting(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var pieces = line.Split('=');
        if (pieces.Length != 2)
            return;
        Apply(GameConfig.localConfig, pieces[0], pieces[1]);
        ErrorReport.Sp().OnGateInited();
    }

    static void Apply(GameConfig config, string key, string value)
    {
        switch (key)
        {
            case "platform": config.platform = value; break;
            case "LANGUAGE": config.LANGUAGE = value; break;
            case "tpuid": config.tpuid = value; break;
            case "paytype":
            case "PAY_CONFIG_TYPE": config.PAY_CONFIG_TYPE = value; break;
            case "USE_SDK": config.USE_SDK = value; break;
            case "resid": config.resid = value; break;
            case "channelID": config.ChannelID = value; break;
            case "adCode": config.AdCode = value; break;
            case "newgame_spid": config.Spid = value; break;
            case "assetDomain": config.assetDomain = value; break;
            case "assetDomainBK": config.assetDomainBk = value; break;
            case "tracertDomain": config.tracertDomain = value; break;
            case "gateway_url": config.AuthURL = value; break;
            case "U8_AUTH_URL": config.AuthURL = WithoutLastSegment(value); break;
            case "cdn": GameUtil.h5cdnPath = value; break;
            case "apkVersion": config.DataVersionId = Integer(value); break;
            case "min_serverid": config.MinServerId = Integer(value); break;
            case "max_serverid": config.MaxServerId = Integer(value); break;
            case "gameLoadID": config.gameLoadID = Integer(value); break;
            case "gameLogoID": config.gameLogoID = Integer(value); break;
            case "gameLoadIDPC": config.gameLoadIDPC = Integer(value); break;
            case "gameLogoIDPC": config.gameLogoIDPC = Integer(value); break;
            case "isPC": config.isPC = Integer(value) > 0; break;
            case "openMulti": config.openLocalization = Integer(value) > 0; break;
        }
    }

    // The login SDK's address names a script on the server; the server itself is the part before it.
    static string WithoutLastSegment(string url)
    {
        var slash = url.LastIndexOf('/');
        return slash >= 1 ? url[..slash] : url;
    }

    static int Integer(string value) => int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
