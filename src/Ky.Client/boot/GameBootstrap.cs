using System.Collections;
using System.Globalization;
using Ky.Diagnostics;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Net;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.HotUpdate;
using Ky.LuaBridge;
using Ky.Platform;
using Ky.Resources;
using Ky.Scripting;
using Ky.UI;
using Ky.Util;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Boot;

/// <summary>
/// The first component of the first scene. Before its first frame it unpacks the packed bootstrap archive (on a
/// package that ships one, once per package version), reads the developer configuration
/// ("developer_config.properties" of the package) into <see cref="GameConfig.localConfig"/>, loads the start-up
/// font and the bootstrap template, shows the logo, installs the error-report hook and activates the template,
/// whose <see cref="GameStartController"/> takes over. A configuration that cannot be read shows the start-up
/// dialog, whose closing starts everything again. Main thread only.
/// </summary>
[LuaBind]
public sealed class GameBootstrap : Behaviour
{
    /// <summary>The bundle of the bootstrap template and the start-up dialog.</summary>
    public const string bootstrapPath = "bootstrap/bootstrap.u3d";

    const string UnpackFailed = "解压资源包失败.";
    const string DeveloperConfigName = "developer_config.properties";
    const string FontBundle = "atlasfont.u3d";
    const string FontAsset = "font.ttf";
    const string BootstrapAsset = "bootstrap";
    const string DialogAsset = "UpdateDialog";
    const string MiniLoginScene = "GameMenu";
    const int LoadTypeTemplate = 1;
    const int LoadTypeFont = 3;

    /// <summary>The stored-settings key whose 1 says this package version's bootstrap archive is unpacked.</summary>
    public static string UncompressedKey => "UncompressedKey" + CurrentBundleVersion.versionCode.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the unpacked bootstrap bundle is in the persistent data folder and the stored flag says the unpack finished.</summary>
    public static bool IsUncompressed =>
        File.Exists(PathUtil.AssetLocalPath + PathUtil.GetAssetPath(bootstrapPath)) && StoredSettings.GetInt(UncompressedKey, 0) == 1;

    /// <summary>Starts the developer-configuration step again.</summary>
    public void OnGame() => StartCoroutine(LoadDeveloperConfig());

    /// <summary>The load-error dialog's close: whatever the answer, start-up begins again.</summary>
    public void LoadErrorDialogCloseDelegate(UIDialogView? source, DialogState state) => Entry();

    /// <summary>The "entering the game" tip in the client's language.</summary>
    public static string SetPreLoadTips() => AbLanguageManager.LocalLanguage switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseTraditional => "請稍候，正在進入遊戲！",
        SystemLanguage.Vietnamese => "Xin vui lòng chờ đợi, đang vào trò chơi!",
        _ => "Please wait, entering the game!",
    };

    /// <summary>Shows <paramref name="msg"/> in the start-up dialog; its closing starts everything again.</summary>
    public void ShowLoadError(string msg) =>
        AssetBundleManager.InstantiateGameObject(bootstrapPath, DialogAsset, dialog =>
        {
            if (dialog is null)
                return;
            var controller = dialog.GetComponent<UpdateDialogController>() ?? dialog.AddComponent<UpdateDialogController>();
            controller.SetMessage(msg);
            Dialog.Show(dialog, true, LoadErrorDialogCloseDelegate);
        });

    /// <summary>
    /// Readies on workers what the start needs next: the HTTP stack and the crypto library (the version check is the
    /// start's first request over the network and its first signature check) and the bound Lua types. The component
    /// does it as it starts; a host that calls it as its process starts, before the window opens, gives the workers a
    /// head start. Calling it again starts nothing new.
    /// </summary>
    [LuaHide]
    public static void Prepare()
    {
        WebRequest.WarmUp();
        ContentSignature.WarmUp();
        KyLuaManager.PrepareBindings();
    }

    protected override void Start()
    {
        Prepare();
        Entry();
    }

    void Entry()
    {
        KyLuaManager.Instance?.getHttpRequest(100, null, 0, 0);
        if (!GameUtil.isZipResPlatform || IsUncompressed || UnpackBootstrapRes())
            StartCoroutine(LoadDeveloperConfig());
    }

    IEnumerator LoadDeveloperConfig()
    {
        bool loaded;
        using (var request = WebRequest.Get(GameUtil.StreamingAssets + DeveloperConfigName))
        {
            yield return request.SendWebRequest();
            loaded = request.error is null;
            if (loaded)
            {
                foreach (var line in GetTextLines(request.downloadHandler.text))
                    InitGameConfigSetting(line);
            }
            else
            {
                OnLoadVersionConfigError();
            }
        }
        if (GameConfig.localConfig.USE_SDK == "1" && KySDKManager.Instance?.sdkImpl?.isMiniLogin() == true)
        {
            SceneManager.LoadScene(MiniLoginScene);
            yield break;
        }
        if (loaded)
            AssetBundleManager.LoadObjectAsync(FontBundle, FontAsset, _ => InitGame(false), typeof(Font), LoadTypeFont, true);
    }

    void InitGame(bool isReload) =>
        AssetBundleManager.LoadObjectAsync(bootstrapPath, BootstrapAsset, template => SetBootStrapInfo(template as GameObject), typeof(GameObject), LoadTypeTemplate, true);

    void SetBootStrapInfo(GameObject? template)
    {
        if (template is null)
            return;
        var instance = Instantiate(template, transform);
        instance.name = BootstrapAsset;
        instance.SetActive(false);
        var rect = instance.GetComponent<RectTransform>() ?? instance.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.offsetMin = rect.offsetMax = Vector2.zero;
        var logoId = GameConfig.localConfig.gameLogoID;
        if (logoId <= 0)
            instance.SetActive(true);
        else
            ShowLogo(instance, logoId);
        ErrorReport.Sp().Init();
    }

    static void ShowLogo(GameObject instance, int logoId)
    {
        var phone = instance.transform.Find("Image");
        var pc = instance.transform.Find("ImagePC");
        var shown = GameUtil.IsPC ? pc : phone;
        (GameUtil.IsPC ? phone : pc)?.gameObject.SetActive(false);
        shown?.gameObject.SetActive(true);
        var asset = "gameLogo" + logoId.ToString(CultureInfo.InvariantCulture);
        AssetBundleManager.LoadAsset(("textures/" + asset + ".u3d").ToLowerInvariant(), asset, logo =>
        {
            if (shown?.GetComponent<Image>() is { } image)
                image.sprite = logo as Sprite;
            instance.SetActive(true);
        });
    }

    void OnLoadVersionConfigError()
    {
        KyLuaManager.Instance?.getHttpRequest(111, null, 0, 0);
        ShowLoadError(AbLanguageManager.LocalLanguage switch
        {
            SystemLanguage.Chinese => "獲取配置失敗，請稍候重試或退出遊戲後重試！",
            SystemLanguage.Vietnamese => "T?i d? li?u th?t b?i, h?y th? l?i ho?c thoát game vào l?i !",
            _ => "Failed to receive settings. Please retry later or re-login!",
        });
    }

    /// <summary>
    /// Deciphers the packed bootstrap archive (the bundle key + ".zip", the downloaded copy if there is one) and
    /// unpacks it into the persistent data folder's folder of this package version and platform, all or nothing:
    /// an entry whose name leads out of that folder or a damaged archive writes nothing. A success sets the stored
    /// flag <see cref="UncompressedKey"/>, so the next start does not unpack again. A failure is logged, then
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
            StoredSettings.SetInt(UncompressedKey, 1);
            StoredSettings.Save();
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
