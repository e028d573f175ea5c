using System.Collections;
using System.Globalization;
using Ky.Boot;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Tasks;
using Ky.Http;
using Ky.LuaBridge;
using Ky.Platform;
using Ky.Resources;
using Ky.UI;
using Ky.Util;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.HotUpdate;

// The patch download and the entry into the game.
public sealed partial class GameStartController
{
    // Downloads of 200 MiB or less start without asking, whatever the network.
    const long AskAbove = 209715200;
    const float BytesToMb = 1f / 1048576f;
    const float Poll = 0.1f;
    const float LoaderStartPatience = 3f;
    const float NetCheckEvery = 15f;
    const float LuaFullTick = 120f;

    string m_localAssetConfig = string.Empty;
    Dictionary<string, AssetConfig> m_localAssetDic = new(StringComparer.Ordinal);
    Dictionary<string, AssetConfig> m_serverAssetDic = new(StringComparer.Ordinal);
    readonly List<AssetConfig> m_needDownLoadList = [];
    bool m_firstEnterUpdate;
    float m_updateTotalSize;
    // Written by the loader's worker thread, read by the frame task: one word each, a reading may be one update behind.
    volatile float m_downLoadSize;
    volatile int m_updateTotalCount;
    volatile int m_downLoadedCount;
    volatile int m_downSpeed;
    volatile bool m_updataError;
    volatile EUpdateErrorCode m_errorCode;

    /// <summary>The entries waiting to be downloaded, in the server list's order.</summary>
    internal IReadOnlyList<AssetConfig> NeededDownloads => m_needDownLoadList;

    /// <summary>Reads an asset list: one entry per line of three "$"-separated fields (name, size, MD5); other lines are skipped. Always true.</summary>
    /// <exception cref="ArgumentException">A name is listed twice.</exception>
    /// <exception cref="FormatException">A size is not a decimal integer.</exception>
    public static bool ReadAssetConfig(string text, out Dictionary<string, AssetConfig> map)
    {
        map = new Dictionary<string, AssetConfig>(StringComparer.Ordinal);
        foreach (var line in (text ?? string.Empty).Split('\n'))
        {
            var fields = line.Split('$');
            if (fields.Length == 3)
                map.Add(fields[0], new AssetConfig(fields[0], int.Parse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture), fields[2]));
        }
        return true;
    }

    // Reads a list, or logs in one line why it cannot be read and answers false with an empty map.
    static bool TryReadList(string text, string what, out Dictionary<string, AssetConfig> map)
    {
        try
        {
            return ReadAssetConfig(text, out map);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            EngineLog.Error(what + " cannot be read: " + e.Message);
            map = new Dictionary<string, AssetConfig>(StringComparer.Ordinal);
            return false;
        }
    }

    /// <summary>Shows the bar, reads the installed list and works out what to download (<see cref="CheckResPatch"/>).</summary>
    public void CheckUpdate()
    {
        if (m_progressBarImg is not null)
            m_progressBarImg.enabled = true;
        transform.Find("bottom/bar/progress")?.gameObject.SetActive(true);
        m_localAssetConfig = ReadDataFile(AssetListName);
        CheckResPatch(null, m_localAssetConfig, m_serverAssetConfig);
        m_progressTimer = progressTime;
    }

    /// <summary>
    /// Lists the server entries whose MD5 differs from the installed copy (or, when none is installed, from the
    /// package's), then enters the game, downloads them, or asks first when more than 200 MiB would come over a
    /// mobile network. A list naming a file outside the data folder or the server's root is refused whole.
    /// </summary>
    public void CheckResPatch(string? streamingAsset, string localAsset, string serverAsset)
    {
        m_needDownLoadList.Clear();
        if (!TryReadList(serverAsset, "the server's asset list", out m_serverAssetDic))
        {
            SetTick(StringTable.STR_86);
            return;
        }
        // A damaged installed list is taken as none: the files it would have spared are fetched again.
        TryReadList(localAsset, "the installed asset list", out m_localAssetDic);
        if (m_serverAssetDic.Keys.FirstOrDefault(name => !AssetNames.IsSafe(name)) is { } refused)
        {
            EngineLog.Error("refused the server list: the name '" + refused + "' leads out of the data folder or the server root");
            SetTick(StringTable.STR_86);
            return;
        }
        long total = 0;
        foreach (var entry in m_serverAssetDic.Values)
        {
            var installed = m_localAssetDic.TryGetValue(entry.AssetName, out var local) ? local
                : m_streamingAssetDic.TryGetValue(entry.AssetName, out var packaged) ? packaged : null;
            if (installed is not null && installed.AssetMd5 == entry.AssetMd5)
                continue;
            m_needDownLoadList.Add(entry);
            total += entry.AssetSize;
        }
        if (m_needDownLoadList.Count == 0)
        {
            EnterGame();
            return;
        }
        if (total <= AskAbove || GameUtil.isWifi)
        {
                StartCoroutine(AssetDownLoad());
            return;
        }
        var size = string.Format(CultureInfo.InvariantCulture, "{0:N1}M", (double)(total / 1048576));
        ShowMessage(StartupTexts.SizeQuestion(AbLanguageManager.LocalLanguage, isBase, size), UpdateDialogCloseDelegate);
    }

    /// <summary>The size question's answer: OK starts the download; anything else leaves the screen as it is.</summary>
    public void UpdateDialogCloseDelegate(UIDialogView? source, DialogState state)
    {
        if (state != DialogState.OK)
            return;
        StartCoroutine(AssetDownLoad());
    }

    /// <summary>The loader's report on one file (on its worker thread); false for a file that failed.</summary>
    public bool OnHttpLoadCallBack(ELoadState curState, HttpTask task, float fIncrement, float fReadSpeed, int nFilelenth)
    {
        var speed = (int)((int)fIncrement * 10 * 0.0009765625);
        switch (curState)
        {
            case ELoadState.HS_FAILURE:
                m_errorCode = EUpdateErrorCode.eErrorLoad;
                m_updataError = true;
                if (nFilelenth <= 0)
                    EngineLog.Info("HotFixUpdate ----get file length failure:" + task._url);
                else if (fIncrement <= 0)
                    EngineLog.Info("HotFixUpdate ----webclient open file failure:" + task._url);
                return false;
            case ELoadState.HS_LOADING:
                m_downLoadSize += fIncrement * BytesToMb;
                m_downSpeed = speed;
                return true;
            case ELoadState.HS_COMPLETED:
                m_downLoadedCount++;
                m_downLoadSize += fIncrement * BytesToMb;
                m_downSpeed = speed;
                if (m_downLoadedCount == m_updateTotalCount)
                    m_downLoadSize = m_updateTotalSize;
                EngineLog.Info("HotFixUpdate load success:" + task._url);
                FileHashManager.WriteLine(task._relaPath, task._md5);
                return true;
            case ELoadState.HS_TIMEOUT:
                EngineLog.Info("load timeout:" + task._url);
                return true;
            case ELoadState.HS_NOFILE:
                EngineLog.Error("---无效链接404文件:" + task._url);
                m_errorCode = EUpdateErrorCode.eErrorNoFile;
                m_updataError = true;
                return false;
            default:
                return true;
        }
    }

    /// <summary>Ends the download phase when the last error was a failed, timed-out or missing file.</summary>
    public void CheckNetState(float lastTick)
    {
        if (m_errorCode is EUpdateErrorCode.eErrorLoad or EUpdateErrorCode.eErrorTimeout or EUpdateErrorCode.eErrorNoFile)
            m_updataError = true;
    }

    /// <summary>Opens the bundle manifest through the resource facade, then starts Lua, which runs "main".</summary>
    public void EnterGame()
    {
        KyLuaManager.Instance?.getHttpRequest(170, null, 0, 0);
        m_progressTimer = progressTime;
        SubmitGameData(U8ExtraGameData.TYPE_FINISH_CDN);
        if (m_speedText is not null)
            m_speedText.text = string.Empty;
        m_firstEnterUpdate = false;
        StartCoroutine(Initialize());
    }

    /// <summary>Lua's loading progress on a scale whose full mark is 120: the status line's percentage and the bar.</summary>
    public void LuaBindProgress(int tick)
    {
        if (m_tickText is not null)
        {
            var percent = (int)Math.Ceiling(tick / LuaFullTick * 100f);
            m_tickText.text = StartupTexts.LoadingLocal(AbLanguageManager.LocalLanguage) is { } text
                ? text + percent.ToString(CultureInfo.InvariantCulture) + " % "
                : string.Empty;
        }
        SetFill(tick / LuaFullTick);
    }

    IEnumerator Initialize()
    {
        var manifest = GameUtil.isOpenLanguage
            ? AbLanguageManager.GetLanguageDir(SystemLanguage.Chinese).Replace("/", string.Empty, StringComparison.Ordinal)
            : PackageContent.ManifestName;
        yield return AssetBundleManager.Initialize(manifest);
        KyLuaManager.Instance?.Init(LuaBindProgress);
    }

    IEnumerator AssetDownLoad()
    {
        if (m_firstEnterUpdate)
            yield break;
        if (m_needDownLoadList.Count > 0)
            m_firstEnterUpdate = true;
        m_updateTotalSize = 0;
        m_downLoadedCount = 0;
        m_updateTotalCount = 0;
        m_downLoadSize = 0;
        m_updataError = false;
        m_errorCode = EUpdateErrorCode.eErrorNone;
        var queue = new Queue<HttpTask>();
        var root = GetServerAssetPathRoot();
        foreach (var entry in m_needDownLoadList)
        {
            m_updateTotalSize += entry.AssetSize;
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "assetName:{0}  assetSize:{1}", entry.AssetName, entry.AssetSize));
            m_updateTotalCount++;
            // The lists write names as "/ui/main.u3d": below the root and the data folder they are taken relative.
            var relative = AssetNames.Relative(entry.AssetName);
            queue.Enqueue(new HttpTask(root + relative, relative, entry.AssetMd5, EHttpFileType.HFT_SIMPLE, 0));
        }
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "m_updateTotalSize  assetSize:{0}B", m_updateTotalSize));
        m_updateTotalSize *= BytesToMb;
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "m_updateTotalSize  assetSize:{0}MB", m_updateTotalSize));
        m_updateTotalSize = Math.Max(m_updateTotalSize, 0.1f);
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "HotFixUpdate need update File Count:{0}", m_updateTotalCount));

        var loader = HttpLoader.Instance;
        loader.ResetThreadStartFlag();
        loader.Download(queue, OnHttpLoadCallBack);
        var lastTick = Time.realtimeSinceStartup;
        while (!loader.ThreadHasStart() && Time.realtimeSinceStartup - lastTick < LoaderStartPatience)
            yield return new WaitForSeconds(Poll);
        if (!loader.ThreadHasStart())
            EngineLog.Info("HotFixUpdate HttpLoader.Instance.threadHasStart() == false 2");

        while (!m_updataError && m_downLoadedCount < m_updateTotalCount)
        {
            var elapsed = Time.realtimeSinceStartup - lastTick;
            if (elapsed > NetCheckEvery)
            {
                CheckNetState(elapsed);
                lastTick = Time.realtimeSinceStartup;
            }
            if (m_downSpeed > 0)
                ShowDownloadProgress();
            yield return new WaitForSeconds(Poll);
        }

        if (!m_updataError)
        {
            ShowDownloadProgress();
            EngineLog.Info("write  serverversion");
            WriteUpdatedLists();
        }
        m_needDownLoadList.Clear();
        FileHashManager.Cleanup();
        EngineLog.Info("stop downloader");
        loader.Stop();
        EngineLog.Info("start  entergame");
        EnterGame();
    }

    void ShowDownloadProgress()
    {
        SetTick(StartupTexts.Downloading(AbLanguageManager.LocalLanguage, isBase, m_downLoadSize, m_updateTotalSize));
        if (m_speedText is not null)
            m_speedText.text = m_downSpeed.ToString(CultureInfo.InvariantCulture) + "KB/S";
        SetFill(m_downLoadSize / m_updateTotalSize);
    }

    // The list first and the version file last, each whole by a rename: a start killed in between finds the old
    // version and checks again, and no start ever reads half a file.
    void WriteUpdatedLists()
    {
        try
        {
            WriteWhole(AssetListName, m_serverAssetConfig);
            WriteWhole(VersionFileName, m_requestVersion);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("the updated lists could not be written, so the next start updates again: " + e.Message);
        }
    }

    static void WriteWhole(string relativePath, string text)
    {
        var target = ConfinedPath.ForWriting(GameUtil.DataPath + relativePath);
        var staging = target + ".tmp";
        GameUtil.WriteStringFile(relativePath + ".tmp", text);
        File.Move(staging, target, overwrite: true);
    }
}
