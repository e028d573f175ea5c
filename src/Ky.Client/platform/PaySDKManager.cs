using Ky.Diagnostics;
using Ky.LuaBridge;
using Ky.Scripting;

namespace Ky.Platform;

/// <summary>
/// Payments for the game's Lua: the Lua behaviour on "_Singleton_" that runs "game.pay.LuaPayManager". Requests go to
/// <see cref="AndroidPayImpl"/> on Android and <see cref="EditorPayImpl"/> elsewhere; the phone's answers call the
/// callbacks of this class by name, and each hands its argument to the script's function of the same name. An order
/// that is not a JSON object is logged as an error and answered with the matching failure callback; an order that
/// lacks a member it needs is a Lua error to the caller. Main thread only.
/// </summary>
[LuaBind]
public sealed class PaySDKManager : LuaMonoBehaviourBase
{
    /// <summary>The script the manager runs.</summary>
    public const string ScriptName = "game.pay.LuaPayManager";

    /// <summary>What a WeChat order that cannot be read logs, followed by the order.</summary>
    public const string WeChatOrderUnreadable = "调起微信支付失败：";

    /// <summary>What an iOS order that cannot be read logs, followed by the order.</summary>
    public const string IOSOrderUnreadable = "iOS payment order is not a JSON object: ";

    PayImpl? m_paySDKUtils;

    /// <summary>The manager on "_Singleton_", added on first use; nil once that object has been destroyed.</summary>
    public static PaySDKManager? Instance => KySingleton.GetSingleTon<PaySDKManager>();

    /// <summary>The implementation the requests go to, or null.</summary>
    [LuaHide]
    public PayImpl? paySDKUtils
    {
        get => m_paySDKUtils;
        set => m_paySDKUtils = value;
    }

    public void InitSDK(string wxAppID) => m_paySDKUtils?.InitSDK(wxAppID);

    public void PayAli(string orderInfo) => m_paySDKUtils?.PayAli(orderInfo);

    /// <summary>
    /// Pays the WeChat order in the JSON text <paramref name="orderInfo"/> (members "appid", "partnerid", "prepayid",
    /// "noncestr", "timestamp", "package", "sign"), then hands its "game_order_id" to the script's "SetOrderID".
    /// </summary>
    /// <exception cref="KeyNotFoundException">The order lacks one of those members.</exception>
    public void PayWeChat(string orderInfo)
    {
        if (m_paySDKUtils is null)
            return;
        if (PayOrder.TryRead(orderInfo) is not { } order)
        {
            var message = WeChatOrderUnreadable + orderInfo;
            KyDebug.Log(message);
            Helper.LogError(message);
            WeChatPayFailCallback(message);
            return;
        }
        var gameOrderId = order.Value("game_order_id");
        m_paySDKUtils.PayWeChat(order.Text("appid"), order.Text("partnerid"), order.Text("prepayid"), order.Text("noncestr"),
            order.Text("timestamp"), order.Text("package"), order.Text("sign"));
        CallMethod("SetOrderID", gameOrderId);
    }

    /// <summary>
    /// Pays the iOS order in the JSON text <paramref name="orderInfo"/>: the script's "SetiOSOrderAndProduct" hears its
    /// "order_id" and "product_id", then the product is paid.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The order has no "product_id".</exception>
    public void PayiOS(string orderInfo)
    {
        if (m_paySDKUtils is null)
            return;
        if (PayOrder.TryRead(orderInfo) is not { } order)
        {
            var message = IOSOrderUnreadable + orderInfo;
            Helper.LogError(message);
            iOSPayFailCallback(message);
            return;
        }
        var productId = order.Text("product_id");
        CallMethod("SetiOSOrderAndProduct", order.Value("order_id"), productId);
        m_paySDKUtils.PayiOS(productId);
    }

    /// <summary>The phone's answer to a paid Ali order; nothing without data.</summary>
    [LuaHide]
    public void AliPayCallback(string? data)
    {
        if (data is not null)
            CallMethod("AliPayCallback", data);
    }

    [LuaHide]
    public void AliPayFailCallback(string? msg) => CallMethod("AliPayFailCallback", msg);

    [LuaHide]
    public void WeChatPayCallback(string? data) => CallMethod("WeChatPayCallback", data);

    [LuaHide]
    public void WeChatPayFailCallback(string? msg) => CallMethod("WeChatPayFailCallback", msg);

    [LuaHide]
    public void iOSPayCallback(string? receipt) => CallMethod("iOSPayCallback", receipt);

    [LuaHide]
    public void iOSPayFailCallback(string? msg) => CallMethod("iOSPayFailCallback", msg);

    protected override void Awake()
    {
        LuaClassName = ScriptName;
        base.Awake();
        m_paySDKUtils = PlatformVariant.IsAndroid ? new AndroidPayImpl() : new EditorPayImpl();
    }
}
