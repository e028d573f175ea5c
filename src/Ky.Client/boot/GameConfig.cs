using Ky.Engine.Assets;
using Ky.HotUpdate;
using Ky.Scripting;
using Ky.Util;

namespace Ky.Boot;

/// <summary>
/// The identity of this build and channel and the servers it talks to: the defaults here, then the developer
/// configuration (<see cref="GameBootstrap.InitGameConfigSetting"/>), then the server version document. Main thread only.
/// </summary>
[LuaBind]
public sealed class GameConfig : ScriptableObject
{
    static GameConfig? s_localConfig;

    /// <summary>The content versions the Lua side reports; replaced only by Lua.</summary>
    public static RemoteGameConfig remoteConfig = new();

    // Looked up by the getters that fall back to it; nothing fills it in this client.
    readonly SortedDictionary<string, string> m_configs = new(StringComparer.Ordinal);

    string? m_subVersion;
    string? m_resVersion;
    string? m_assetDomain;
    string m_platform = "taptap";
    bool m_openLocalization;
    bool m_isBaseUpdate;
    string? m_assetDomainBk;
    string? m_tracertDomain;
    string m_authurl = BuildSettings.AuthURL;
    string m_spid = "kvr";
    string m_channelID = "editor-channelid";
    string m_adCode = "editor";
    string? m_payConfigType = "A";
    string m_use_sdk = "0";
    string? m_tpuid = "1";
    string? m_resid = "kvr";
    string? m_language = "zh-CN";
    bool m_isPC;
    int m_minServerId;
    int m_maxServerId;
    int m_gameLoadID;
    int m_gameLogoID;
    int m_gameLoadIDPC;
    int m_gameLogoIDPC;
    int m_dataVersionID;

    /// <summary>The configuration of this process, made with the defaults on first use and again once destroyed.</summary>
    public static GameConfig localConfig
    {
        get
        {
            if (!IsAlive(s_localConfig))
                s_localConfig = CreateInstance<GameConfig>();
            return s_localConfig;
        }
    }

    /// <summary>Destroys the configuration and forgets the reported versions, as a new session finds them.</summary>
    internal static void Reset()
    {
        if (IsAlive(s_localConfig))
            DestroyImmediate(s_localConfig);
        s_localConfig = null;
        remoteConfig = new RemoteGameConfig();
    }

    /// <summary>The stored-settings key of the sub-version that Lua writes, such as "Android1001_subVersion".</summary>
    public static string LocalSubVersionKey => PathUtil.GetPlatformFolderForAssetBundles() + CurrentBundleVersion.versionCode + "_subVersion";

    /// <summary>The stored-settings key of the resource version that Lua writes, such as "Android1001_resVersion".</summary>
    public static string LocalResVersionKey => PathUtil.GetPlatformFolderForAssetBundles() + CurrentBundleVersion.versionCode + "_resVersion";

    public string subVersion { get => Fallback(ref m_subVersion, "subVersion"); set => m_subVersion = value; }

    public string resVersion { get => Fallback(ref m_resVersion, "resVersion"); set => m_resVersion = value; }

    /// <summary>The content server's root; the version check sets it from the server version document.</summary>
    public string assetDomain { get => Fallback(ref m_assetDomain, "assetDomain"); set => m_assetDomain = value; }

    public string platform { get => m_platform; set => m_platform = value; }

    /// <summary>Whether content sits in language folders (the developer configuration's "openMulti").</summary>
    public bool openLocalization { get => m_openLocalization; set => m_openLocalization = value; }

    public bool isBaseUpdate { get => m_isBaseUpdate; set => m_isBaseUpdate = value; }

    public string assetDomainBk { get => Fallback(ref m_assetDomainBk, "assetDomainBk"); set => m_assetDomainBk = value; }

    public string tracertDomain { get => Fallback(ref m_tracertDomain, "tracertDomain"); set => m_tracertDomain = value; }

    /// <summary>The auth and operations server: version document and error reports go there.</summary>
    public string AuthURL { get => m_authurl; set => m_authurl = value; }

    public string Spid { get => m_spid; set => m_spid = value; }

    public string ChannelID { get => m_channelID; set => m_channelID = value; }

    public string AdCode { get => m_adCode; set => m_adCode = value; }

    public string PAY_CONFIG_TYPE { get => Fallback(ref m_payConfigType, "PAY_CONFIG_TYPE"); set => m_payConfigType = value; }

    public string USE_SDK { get => m_use_sdk; set => m_use_sdk = value; }

    public string tpuid { get => Fallback(ref m_tpuid, "tpuid"); set => m_tpuid = value; }

    /// <summary>Names the server version document of this build.</summary>
    public string resid { get => Fallback(ref m_resid, "resid"); set => m_resid = value; }

    public string LANGUAGE { get => Fallback(ref m_language, "LANGUAGE"); set => m_language = value; }

    public bool isPC { get => m_isPC; set => m_isPC = value; }

    public int MinServerId { get => m_minServerId; set => m_minServerId = value; }

    public int MaxServerId { get => m_maxServerId; set => m_maxServerId = value; }

    public int gameLoadID { get => m_gameLoadID; set => m_gameLoadID = value; }

    public int gameLogoID { get => m_gameLogoID; set => m_gameLogoID = value; }

    public int gameLoadIDPC { get => m_gameLoadIDPC; set => m_gameLoadIDPC = value; }

    public int gameLogoIDPC { get => m_gameLogoIDPC; set => m_gameLogoIDPC = value; }

    /// <summary>The developer configuration's "apkVersion"; native code only.</summary>
    internal int DataVersionId { get => m_dataVersionID; set => m_dataVersionID = value; }

    /// <summary>The value under <paramref name="key"/>, or "" when there is none.</summary>
    public string GetConfig(string key) => m_configs.GetValueOrDefault(key, string.Empty);

    /// <summary>Forgets the reported sub-version and resource version; the base version stays.</summary>
    public static void ResetConfig()
    {
        remoteConfig.subVersion = "0";
        remoteConfig.resVersion = "0";
    }

    /// <summary>Keeps the reported versions; an empty or missing one is kept as "0".</summary>
    public static void SetRemoteConfig(string? subVersion, string? resVersion)
    {
        remoteConfig.subVersion = OrZero(subVersion);
        remoteConfig.resVersion = OrZero(resVersion);
    }

    /// <summary>Keeps the reported base version; an empty or missing one is kept as "0".</summary>
    public static void SetRemoteConfig(string? baseVersion) => remoteConfig.baseVersion = OrZero(baseVersion);

    static string OrZero(string? value) => string.IsNullOrEmpty(value) ? "0" : value;

    string Fallback(ref string? field, string key)
    {
        if (string.IsNullOrEmpty(field))
            field = GetConfig(key);
        return field;
    }
}
