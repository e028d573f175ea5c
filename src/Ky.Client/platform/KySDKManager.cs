using Ky.Diagnostics;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.UI;

namespace Ky.Platform;

/// <summary>
/// The channel SDK for the game's Lua: the Lua behaviour on "_Singleton_" that runs "game.LuaSDKManager" (whose "Start"
/// runs twice as it is made), forwards the script's requests to the SDK and hands the SDK's answers to the script's
/// "SdkCallBack". Without an implementation every request does nothing. Main thread only.
/// </summary>
[LuaBind]
public sealed class KySDKManager : LuaMonoBehaviourBase
{
    /// <summary>The script the manager runs.</summary>
    public const string ScriptName = "game.LuaSDKManager";

    /// <summary>The Lua function the SDK's answers go to.</summary>
    public const string FuncSdkCallBack = "SdkCallBack";

    KySDKImpl? m_sdkImpl;

    /// <summary>The manager on "_Singleton_", added on first use; nil once that object has been destroyed.</summary>
    public static KySDKManager? Instance => KySingleton.GetSingleTon<KySDKManager>();

    /// <summary>The implementation the requests go to, or null.</summary>
    [LuaHide]
    public KySDKImpl? sdkImpl
    {
        get => m_sdkImpl;
        set => m_sdkImpl = value;
    }

    /// <summary>Writes "KySDKManager init" to the log.</summary>
    public static void InitCallback() => Helper.Log("KySDKManager init");

    public void InitSDK() => m_sdkImpl?.InitSDK(gameObject);

    /// <summary>Exits through the channel's own dialog, or asks the player first where the channel has none.</summary>
    public void ExitSDK() => m_sdkImpl?.ExitSDK();

    public void Login() => m_sdkImpl?.Login(LoginPlatform.None);

    public void Login(LoginPlatform platform) => m_sdkImpl?.Login(platform);

    public void Logout() => m_sdkImpl?.Logout();

    /// <summary>Lets the player change accounts in the channel's own screen.</summary>
    public void SwitchLogin() => m_sdkImpl?.SwitchLogin();

    /// <summary>Starts the payment that the game's JSON text describes.</summary>
    public void Pay(string jsonPayString) => m_sdkImpl?.Pay(jsonPayString);

    /// <summary>The empty string.</summary>
    public string GetPayOrderArgs() => m_sdkImpl?.GetPayOrderArgs() ?? "";

    /// <summary>Reports a game event: <paramref name="msg"/> is the text of <see cref="U8SDKInterface.encodeGameData"/>.</summary>
    public void SubmitGameData(string msg) => m_sdkImpl?.SubmitGameData(msg);

    public void CallCustomMethod(string method, LuaTable? args) => m_sdkImpl?.CallCustomMethod(method, Elements(args));

    public bool isMiniLogin() => m_sdkImpl?.isMiniLogin() ?? false;

    /// <summary>Shows <paramref name="msg"/> as a short floating alert.</summary>
    public void toastMessage(string msg) => Dialog.Alert(msg);

    /// <summary>Hands an answer of the SDK to the script's "SdkCallBack", as it came.</summary>
    public void SDKCallBack(string msg) => CallMethod(FuncSdkCallBack, msg);

    /// <summary>Calls the script's function <paramref name="func"/> without arguments.</summary>
    public void CallLuaFunction(string func) => CallMethod(func);

    /// <summary>Calls the script's function <paramref name="func"/> with the elements of <paramref name="args"/>.</summary>
    public void CallLuaFunctionByParams(string func, LuaTable? args) => CallMethod(func, Elements(args));

    protected override void Awake()
    {
        LuaClassName = ScriptName;
        base.Awake();
        m_sdkImpl = new QuickSDKImpl();
        Helper.Log("Awake");
        SDKCallback.InitCallback();
        CallMethod("Start");
        InitSDK();
    }

    protected override void OnDestroy()
    {
        m_sdkImpl?.OnDestroy();
        base.OnDestroy();
    }

    static object?[] Elements(LuaTable? args)
    {
        if (args is null)
            return [];
        var values = new object?[args.Length];
        for (var i = 0; i < values.Length; i++)
            values[i] = args[(long)i + 1];
        return values;
    }
}
