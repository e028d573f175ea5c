using Ky.LuaBridge;
using Ky.Scripting;

namespace Ky.Platform;

/// <summary>
/// Sharing for the game's Lua: the Lua behaviour on "_Singleton_" that runs "game.share.LuaShareManager". Shares go to
/// <see cref="EditorShareImpl"/>; the answers ("ShareSuccess", "ShareFail", with the platform's name) go to the
/// script's functions of those names. Main thread only.
/// </summary>
[LuaBind]
public sealed class SharedSDKManager : LuaMonoBehaviourBase
{
    /// <summary>The script the manager runs.</summary>
    public const string ScriptName = "game.share.LuaShareManager";

    ShareImpl? m_shareImpl;

    /// <summary>The manager on "_Singleton_", added on first use; nil once that object has been destroyed.</summary>
    public static SharedSDKManager? Instance => KySingleton.GetSingleTon<SharedSDKManager>();

    /// <summary>The implementation the shares go to, or null.</summary>
    [LuaHide]
    public ShareImpl? shareImpl
    {
        get => m_shareImpl;
        set => m_shareImpl = value;
    }

    /// <summary>Does nothing: reading <see cref="Instance"/> already makes the manager.</summary>
    public void Init()
    {
    }

    public void ShareWebpage(SharePlatform platform, string shareTitle, string shareUrl, string shareDescribe) =>
        m_shareImpl?.ShareWebpage(platform, shareTitle, shareUrl, shareDescribe);

    public void ShareImage(SharePlatform platform, string imgUrl) => m_shareImpl?.ShareImage(platform, imgUrl);

    /// <summary>A share that went through: the script's "ShareSuccess" hears the platform's name.</summary>
    public void ShareSuccess(string platform) => CallMethod("ShareSuccess", platform);

    /// <summary>A share that failed: the script's "ShareFail" hears the platform's name.</summary>
    public void ShareFail(string platform) => CallMethod("ShareFail", platform);

    protected override void Awake()
    {
        LuaClassName = ScriptName;
        base.Awake();
        m_shareImpl = new EditorShareImpl();
    }
}
