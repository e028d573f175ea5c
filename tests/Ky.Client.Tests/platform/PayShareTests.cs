/*
 * Checks the share and payment managers between Lua, the phone and the script's callbacks. Shares
 * on the desktop succeed at once, without a phone. Payment requests go through the IPay-style
 * object in paySDKUtils, which is swapped for an AndroidPayImpl around a recorded phone object.
 * Answers from the phone arrive through SendMessage and are passed to the script, whose calls
 * TakeCalls returns.
 */
using Ky.Client.Tests.LuaBridge;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Platform;
using Ky.Scripting;

namespace Ky.Client.Tests.Platform;

public sealed class PayShareTests : IClassFixture<LuaPackageFixture>, IDisposable
{
    /// <summary>
    /// The game order id and the timestamp are numbers while the other parts are strings, so the
    /// tests can tell how each kind is passed on.
    /// </summary>
    const string WeChatOrder = """
        {"game_order_id": 90017, "appid": "wx1", "partnerid": "p2", "prepayid": "pp3", "noncestr": "n4",
         "timestamp": 1700000000, "package": "Sign=WXPay", "sign": "s5"}
        """;

    readonly LuaRuntimeSession m_run;
    readonly RecordingPlatformBridge m_phone = new();

    public PayShareTests(LuaPackageFixture fixture)
    {
        m_run = new LuaRuntimeSession(fixture.Package);
        Assert.True(m_run.Start());
        m_run.TakeCalls();
    }

    public void Dispose() => m_run.Dispose();

    [Theory]
    [InlineData("SharePlatform.QQ", "QQ")]
    [InlineData("SharePlatform.WeChatMoments", "WeChatMoments")]
    public void AnImageShareOnTheDesktopIsLoggedAndASuccessAtOnce(string platform, string name)
    {
        m_run.Manager.DoString($"SharedSDKManager.Instance:ShareImage({platform}, 'http://127.0.0.1/picture.png')");

        // No frame is stepped between the request and this check, so the success is reported
        // within the call itself.
        Assert.Equal(["share:ShareSuccess:" + name], m_run.TakeCalls());
        Assert.Contains(("分享功能只在手机端可用。此处返回分享成功。", LogType.Log), m_run.Logged);
    }

    [Fact]
    public void AWebpageShareToAPlatformOutsideTheListSucceedsUnderItsNumber()
    {
        // The value 7 has no name in the enum, so its text form is the number, and that is what
        // the script receives.
        SharedSDKManager.Instance!.ShareWebpage((SharePlatform)7, "title", "http://127.0.0.1/", "about");
        SharedSDKManager.Instance.ShareFail("QZone");

        Assert.Equal(["share:ShareSuccess:7", "share:ShareFail:QZone"], m_run.TakeCalls());
    }

    [Fact]
    public void TheDesktopPaysThroughTheEditorImplementationAndAndroidThroughTheAndroidOne()
    {
        Assert.IsType<EditorPayImpl>(PaySDKManager.Instance!.paySDKUtils);
        // The implementation is chosen when the manager is made. The desktop one must be gone
        // before the platform changes, so that Instance makes a new manager.
        Object.DestroyImmediate(PaySDKManager.Instance);
        Application.Configure(new ApplicationSettings { Platform = RuntimePlatform.Android });

        Assert.IsType<AndroidPayImpl>(PaySDKManager.Instance!.paySDKUtils);
    }

    [Fact]
    public void AWeChatOrderGoesToThePhoneInItsSevenPartsAndItsGameOrderToTheScript()
    {
        var pay = OnPhone();

        // Lua's long brackets keep the JSON as it is, without escaping its quotes.
        m_run.Manager.DoString($"PaySDKManager.Instance:PayWeChat([[{WeChatOrder}]])");

        // The numeric timestamp becomes the string "1700000000" for the phone. The game order id
        // is not among the seven arguments; it goes only to the script, as an integer.
        Assert.Equal(["pay.payWeChat(\"wx1\", \"p2\", \"pp3\", \"n4\", \"1700000000\", \"Sign=WXPay\", \"s5\")"], m_phone.Calls);
        Assert.Equal(["pay:SetOrderID(integer:90017)"], m_run.TakeCalls());
        Assert.Same(pay, ((AndroidPayImpl)PaySDKManager.Instance!.paySDKUtils!).paySDK);
    }

    /// <summary>
    /// "[1, 2]" is valid JSON but not an object, so it fails in the same way as broken or empty
    /// text. The failure message carries the rejected order.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"appid\": ")]
    [InlineData("")]
    public void AWeChatOrderThatIsNotAJsonObjectReachesNoPhoneIsLoggedAndAnsweredAsAFailure(string order)
    {
        OnPhone();

        PaySDKManager.Instance!.PayWeChat(order);

        Assert.Empty(m_phone.Calls);
        Assert.Equal([$"pay:WeChatPayFailCallback(string:调起微信支付失败：{order})"], m_run.TakeCalls());
        Assert.Contains(("调起微信支付失败：" + order, LogType.Error), m_run.Logged);
    }

    [Fact]
    public void AWeChatOrderWithoutAPartIsALuaErrorToTheCallerAndReachesNoPhone()
    {
        OnPhone();

        // This order is readable but incomplete, so it raises an error instead of the failure
        // callback. Neither the phone nor the script has been told anything by then, so no
        // half-made order is left behind.
        var error = Assert.Throws<LuaException>(() => m_run.Manager.DoString("""PaySDKManager.Instance:PayWeChat('{"appid":"wx1"}')"""));

        Assert.Contains("The payment order has no \"partnerid\".", error.Message, StringComparison.Ordinal);
        Assert.Empty(m_phone.Calls);
        Assert.Empty(m_run.TakeCalls());
    }

    [Fact]
    public void AnIOSOrderTellsTheScriptItsOrderAndProductAndAnUnreadableOneIsAFailure()
    {
        OnPhone();
        var manager = PaySDKManager.Instance!;

        manager.PayiOS("""{"order_id": "o-1", "product_id": 60}""");
        manager.PayiOS("{{");

        // The product id is a number in the order but reaches the script as the string "60". No
        // phone method is involved, so starting the purchase is left to the script.
        Assert.Equal(["pay:SetiOSOrderAndProduct(string:o-1,string:60)", "pay:iOSPayFailCallback(string:iOS payment order is not a JSON object: {{)"], m_run.TakeCalls());
        Assert.Empty(m_phone.Calls);
    }

    [Fact]
    public void AliAndInitRequestsAreTheirPhoneMethodsAndNothingWithoutAPaymentObject()
    {
        OnPhone();
        var manager = PaySDKManager.Instance!;
        manager.InitSDK("wx-app");
        manager.PayAli("order=1");
        // An AndroidPayImpl without a payment object ignores the request. With no implementation
        // at all, even an unreadable WeChat order brings no failure callback, as the empty call
        // list shows.
        manager.paySDKUtils = new AndroidPayImpl();
        manager.PayAli("order=2");
        manager.paySDKUtils = null;
        manager.PayWeChat("not json");

        Assert.Equal(["pay.initSDK(\"wx-app\")", "pay.payAli(\"order=1\")"], m_phone.Calls);
        Assert.Empty(m_run.TakeCalls());
    }

    [Fact]
    public void ThePhonesAnswersReachTheScriptAndAnAliSuccessWithoutDataIsDropped()
    {
        var receiver = KySingletonObject();

        // An Ali success without data is dropped, whereas a failure without data still goes
        // through as nil. The first entry expected below is therefore the failure.
        receiver.SendMessage("AliPayCallback", null);
        receiver.SendMessage("AliPayFailCallback", null);
        receiver.SendMessage("AliPayCallback", "paid");
        receiver.SendMessage("WeChatPayCallback", "ok");
        receiver.SendMessage("WeChatPayFailCallback", "no");
        receiver.SendMessage("iOSPayCallback", "receipt");
        receiver.SendMessage("iOSPayFailCallback", "bad");

        Assert.Equal(
        [
            "pay:AliPayFailCallback(nil:nil)", "pay:AliPayCallback(string:paid)", "pay:WeChatPayCallback(string:ok)",
            "pay:WeChatPayFailCallback(string:no)", "pay:iOSPayCallback(string:receipt)", "pay:iOSPayFailCallback(string:bad)",
        ], m_run.TakeCalls());
    }

    [Fact]
    public void ThePhonesAnswersAreNotPartOfTheLuaSurface()
    {
        // These callbacks can be reached by SendMessage but not by name from Lua, so a script
        // cannot report a payment to itself this way.
        var error = Assert.Throws<LuaException>(() => m_run.Manager.DoString("PaySDKManager.Instance:AliPayCallback('x')"));

        Assert.Contains("AliPayCallback", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes the manager, discards calls recorded up to then and returns its game object, the
    /// target for the phone's messages.
    /// </summary>
    GameObject KySingletonObject()
    {
        var manager = PaySDKManager.Instance!;
        m_run.TakeCalls();
        return manager.gameObject;
    }

    /// <summary>
    /// Puts the recorded payment object behind the manager directly, so Android payment code runs
    /// while the platform stays the desktop. Calls on the object are recorded in m_phone.
    /// </summary>
    RecordingPlatformObject OnPhone()
    {
        var pay = m_phone.NewObject("pay");
        PaySDKManager.Instance!.paySDKUtils = new AndroidPayImpl(pay);
        return pay;
    }
}
