using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml;
using Ky.Boot;
using Ky.Engine.Core;
using Ky.Engine.Net;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Platform;
using Ky.Resources;
using Ky.Scripting;
using Ky.UI;
using Ky.Util;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.HotUpdate;

/// <summary>
/// The hot update, on the bootstrap template: when the template becomes active it asks the operations server (then
/// the fallback server) for the signed server version document, compares content versions, checks the server asset
/// list against the document's checksum, downloads the bundles whose MD5 differs from the installed ones with a
/// progress bar, and enters the game: the bundle manifest through the resource facade, then Lua's "main". Every
/// failure ends in the status line ("bottom/bar/Text"). Main thread only, but for the loader's callback.
/// </summary>
[LuaBind]
public sealed partial class GameStartController : Behaviour
{
    const string VersionFileName = "newVersion.txt";
    const string AssetListName = "wwwResource.txt";
    const int DebugFlipClick = 20;
    const int QuitClick = 21;

    /// <summary>The fill image of the progress bar, set by the template.</summary>
    public Image? m_progressImg;

    /// <summary>When true the bar fills over <see cref="progressTime"/> seconds by itself.</summary>
    public bool isProgressAnim;

    public float progressTime = 3f;

    /// <summary>Chooses the basic-pack wording of the download texts.</summary>
    public bool isBase;

    Text? m_tickText;
    Text? m_speedText;
    Image? m_progressBarImg;
    float m_progressTimer;
    int m_debugClicks;
    string m_serverAssetVersion = string.Empty;
    string m_serverApkVersion = string.Empty;
    string m_serverVersionMD5 = string.Empty;
    string m_requestVersion = string.Empty;
    string m_streamingAssetConfig = string.Empty;
    string m_serverAssetConfig = string.Empty;
    Dictionary<string, AssetConfig> m_streamingAssetDic = new(StringComparer.Ordinal);

    /// <summary>The version every missing version reads as.</summary>
    public const string DefaultVersion = "0.0.0.0";

    /// <summary>The second server's base address (the build setting KyFallbackURL unless a test sets another).</summary>
    internal static string FallbackURL { get; set; } = BuildSettings.FallbackURL;

    /// <summary>The status line's text, or null without one.</summary>
    internal string? StatusText => m_tickText?.text;

    /// <summary>The speed line's text, or null without one.</summary>
    internal string? SpeedText => m_speedText?.text;

    /// <summary>The progress bar's fill, or null without a bar.</summary>
    internal float? Fill => m_progressImg?.fillAmount;

    internal static void Reset() => FallbackURL = BuildSettings.FallbackURL;

    /// <summary>Runs the version check again from the start.</summary>
    public void GameMain()
    {
        StartCoroutine(IsCheckUpdate());
    }

    /// <summary>The content server's folder of bundles: the document's content root + "/Android/".</summary>
    public static string GetServerAssetPathRoot() => GameConfig.localConfig.assetDomain + "/" + PathUtil.Platform + "/";

    /// <summary>Reads the server version document's value elements (the grandchildren of its root).</summary>
    /// <exception cref="XmlException">The text is not XML.</exception>
    /// <exception cref="FormatException">A server id is not a decimal integer.</exception>
    public void SetWebRootSite(string item)
    {
        var document = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(item), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            document.Load(reader);
        foreach (var group in document.DocumentElement!.ChildNodes.OfType<XmlElement>())
        {
            foreach (var value in group.ChildNodes.OfType<XmlElement>())
                ApplyServerValue(value.Name, value.InnerText);
        }
    }

    void ApplyServerValue(string tag, string text)
    {
        switch (tag)
        {
            case "AssetRoot": GameConfig.localConfig.assetDomain = text; break;
            case "assetVersion": m_serverAssetVersion = text; break;
            case "assetChecksum": m_serverVersionMD5 = text; break;
            case "apkVersion": m_serverApkVersion = text; break;
            case "min_serverid": GameConfig.localConfig.MinServerId = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture); break;
            case "max_serverid": GameConfig.localConfig.MaxServerId = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture); break;
        }
    }

    /// <summary>The "apkVersion" of a version file's text, or <see cref="DefaultVersion"/>.</summary>
    public static string ReadApkVersion(string? text) => ReadVersionValue(text, "apkVersion");

    /// <summary>The "assetVersion" of a version file's text, or <see cref="DefaultVersion"/>.</summary>
    public static string ReadAssetVersion(string? text) => ReadVersionValue(text, "assetVersion");

    static string ReadVersionValue(string? text, string key)
    {
        var found = DefaultVersion;
        foreach (var line in (text ?? string.Empty).Split('\n'))
        {
            var pieces = line.Split(':');
            if (pieces.Length >= 2 && pieces[0] == key)
                found = pieces[1];
        }
        return found.Replace("\r", string.Empty, StringComparison.Ordinal);
    }

    /// <summary>1 when <paramref name="newVersion"/> is the later one, 0 when equal, -1 when earlier, missing or of another number of parts.</summary>
    /// <exception cref="FormatException">A part is not a decimal integer.</exception>
    public static int CompareVersion(string? newVersion, string? oldVersion)
    {
        if (newVersion is null || oldVersion is null)
            return -1;
        var newer = newVersion.Split('.');
        var older = oldVersion.Split('.');
        if (newer.Length != older.Length)
            return -1;
        for (var i = 0; i < newer.Length; i++)
        {
            var difference = long.Parse(newer[i], NumberStyles.Integer, CultureInfo.InvariantCulture)
                .CompareTo(long.Parse(older[i], NumberStyles.Integer, CultureInfo.InvariantCulture));
            if (difference != 0)
                return difference > 0 ? 1 : -1;
        }
        return 0;
    }

    /// <summary>Shows <paramref name="msg"/> in the start-up dialog, modal, with <paramref name="closeCallback"/> hearing how it closed.</summary>
    public void ShowMessage(string msg, DialogCloseDelegate? closeCallback) =>
        AssetBundleManager.InstantiateGameObject(GameBootstrap.bootstrapPath, "UpdateDialog", dialog =>
        {
            if (dialog is null)
                return;
            var controller = dialog.GetComponent<UpdateDialogController>() ?? dialog.AddComponent<UpdateDialogController>();
            controller.SetMessage(msg);
            Dialog.Show(dialog, true, closeCallback);
        });

    /// <summary>Does nothing: the bar stays as the template has it.</summary>
    public void SetProgressBarVisible(bool visible)
    {
    }

    protected override void Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        BindScreen();
        InitDebugCheck();
        m_progressTimer = 0f;
        GameUtil.isAlias = false;
        GameConfig.ResetConfig();
        StartCoroutine(IsCheckUpdate());
    }

    protected override void Update()
    {
        if (!isProgressAnim)
            return;
        m_progressTimer += Time.deltaTime;
        if (m_progressTimer < progressTime)
        {
            SetFill(m_progressTimer / progressTime);
            return;
        }
        SetFill(1f);
        isProgressAnim = false;
        m_progressTimer = 0f;
    }

    void BindScreen()
    {
        if (transform.Find("bottom") is not { } bottom)
            return;
        if (bottom.Find("bar/Text") is { } tick)
        {
            m_tickText = tick.GetComponent<Text>();
            m_speedText = bottom.Find("bar/Text1")?.GetComponent<Text>();
        }
        SetFill(0f);
        if (bottom.Find("bar") is { } bar)
        {
            m_progressBarImg = bar.GetComponent<Image>();
            bar.Find("fillmount")?.gameObject.SetActive(false);
        }
        if (bottom.Find("VersionText")?.GetComponent<Text>() is { } version)
            version.text = string.Empty;
    }

    // Twenty clicks on "Button" flip the debug switch; the next one quits.
    void InitDebugCheck()
    {
        if (transform.Find("Button")?.GetComponent<Button>() is not { } button)
            return;
        button.onClick.AddListener(() =>
        {
            m_debugClicks++;
            if (m_debugClicks == DebugFlipClick)
                GameUtil.isDebug = !GameUtil.isDebug;
            else if (m_debugClicks == QuitClick)
                Application.Quit();
        });
    }

    IEnumerator IsCheckUpdate()
    {
        KyLuaManager.Instance?.getHttpRequest(110, null, 0, 0);
        SetTick(StartupTexts.CheckingVersion(AbLanguageManager.LocalLanguage));
        SubmitGameData(U8ExtraGameData.TYPE_START_CDN);
        // The package's version file and list are read while the server answers; they are looked at after it.
        var packageVersionUrl = GameUtil.StreamingAssets + VersionFileName;
        using var packageVersion = WebRequest.Get(packageVersionUrl);
        packageVersion.SendWebRequest();
        var packageListUrl = GameUtil.StreamingAssets + AssetListName;
        using var packageList = WebRequest.Get(packageListUrl);
        packageList.SendWebRequest();

        var fetch = new VersionDocumentFetch();
        foreach (var server in new[] { GameConfig.localConfig.AuthURL, FallbackURL })
        {
            yield return fetch.Run(server, GameConfig.localConfig.resid);
            if (fetch.Document is not null)
                break;
        }
        if (fetch.Document is not { Length: > 0 } documentBytes)
        {
            SetTick(ConnectionErrorText(fetch.LastError));
            yield break;
        }
        if (!ContentSignature.Verify(documentBytes, fetch.Signature, out var refusal))
        {
            var reason = fetch.SignatureError is { } broken ? "the signature could not be fetched: " + broken : refusal;
            EngineLog.Error("update refused: " + reason + ": " + fetch.DocumentUrl);
            SetTick(StartupTexts.UnsignedUpdate(AbLanguageManager.LocalLanguage));
            EnterGame();
            yield break;
        }
        if (!TryReadDocument(documentBytes))
        {
            SetTick(StringTable.STR_86);
            yield break;
        }
        EngineLog.Info("核对版本1111");
        m_requestVersion = "apkVersion:" + m_serverApkVersion + "\nassetVersion:" + m_serverAssetVersion + "\nassetChecksum:" + m_serverVersionMD5;
        var installedVersion = ReadAssetVersion(ReadDataFile("/" + VersionFileName));

        if (!packageVersion.isDone)
            yield return packageVersion;
        if (packageVersion.error is not null)
        {
            EngineLog.Error("get stream newVsersion.txt failed url:" + packageVersionUrl);
            yield break;
        }
        EngineLog.Info("核对版本22222");
        var packageVersionText = packageVersion.downloadHandler.text;

        if (!packageList.isDone)
            yield return packageList;
        if (packageList.error is not null)
        {
            SetTick(StringTable.STR_85);
            EngineLog.Error("get stream wwwResource.txt failed url:" + packageListUrl);
            yield break;
        }
        m_streamingAssetConfig = packageList.downloadHandler.text;
        if (!TryReadList(m_streamingAssetConfig, "the package's asset list", out m_streamingAssetDic))
        {
            SetTick(StringTable.STR_85);
            yield break;
        }
        ReadAssetConfig(m_streamingAssetConfig, out var apkAssets);
        ResourceManager.setApkAssetDic(apkAssets);

        var packageAssetVersion = ReadAssetVersion(packageVersionText);
        var needed = CompareVersion(m_serverAssetVersion, installedVersion) >= 1 && CompareVersion(m_serverAssetVersion, packageAssetVersion) > 0;
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "核对版本33333   {0}", needed));
        if (!needed)
        {
            EnterGame();
            yield break;
        }

        var serverListUrl = GetServerAssetPathRoot() + AssetListName;
        using var serverList = WebRequest.Get(serverListUrl);
        yield return serverList.SendWebRequest();
        if (serverList.error is not null)
        {
            SetTick(StringTable.STR_83);
            EngineLog.Error("get wwwResource.txt failed url:" + serverListUrl);
            yield break;
        }
        m_serverAssetConfig = serverList.downloadHandler.text;
        var checksum = MobileUtil.GenMD5(serverList.downloadHandler.data);
        if (checksum != m_serverVersionMD5)
        {
            EngineLog.Info("update version checksum is error !!! " + checksum);
            SetTick(StringTable.STR_82);
            yield break;
        }
        CheckUpdate();
    }

    bool TryReadDocument(byte[] document)
    {
        try
        {
            SetWebRootSite(Encoding.UTF8.GetString(document));
            return true;
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException)
        {
            EngineLog.Error("the server version document cannot be read: " + e.Message);
            return false;
        }
    }

    // The reason by kind of error; the engine's own wording ("destination host") counts as well as the short form.
    static string ConnectionErrorText(string error)
    {
        if (error.Contains("502", StringComparison.Ordinal))
            return StringTable.STR_10;
        if (error.Contains("connect to host", StringComparison.Ordinal) || error.Contains("connect to destination host", StringComparison.Ordinal))
            return StringTable.STR_9;
        if (error.Contains("resolve host", StringComparison.Ordinal) || error.Contains("resolve destination host", StringComparison.Ordinal))
            return StringTable.STR_8;
        return StringTable.STR_97 + error;
    }

    static void SubmitGameData(int dataType)
    {
        var sdk = U8SDKInterface.Instance;
        sdk.SubmitGameData(sdk.encodeGameData(new U8ExtraGameData { dataType = dataType }));
    }

    void SetTick(string text)
    {
        if (m_tickText is not null)
            m_tickText.text = text;
    }

    void SetFill(float fill)
    {
        if (m_progressImg is not null)
            m_progressImg.fillAmount = fill;
    }

    // A file of the persistent data folder as text; empty when it is missing or unreadable.
    static string ReadDataFile(string relativePath)
    {
        try
        {
            var path = GameUtil.DataPath + relativePath;
            return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(e.Message);
            return string.Empty;
        }
    }
}
