using Ky.Engine.Platform;

namespace Ky.Platform;

/// <summary>
/// The payment services on Android: calls by name on the payment object <see cref="paySDK"/> ("initSDK", "payAli",
/// "payWeChat"), nothing while there is none. The app obtains none of its own; a payment SDK is handed in. iOS
/// payment does nothing here.
/// </summary>
public sealed class AndroidPayImpl : PayImpl
{
    readonly IPlatformObject? m_paySDK;

    public AndroidPayImpl()
    {
    }

    /// <param name="paySDK">The phone's payment object the calls go to, or null.</param>
    public AndroidPayImpl(IPlatformObject? paySDK) => m_paySDK = paySDK;

    /// <summary>The phone's payment object, or null.</summary>
    public IPlatformObject? paySDK => m_paySDK;

    public override void InitSDK(string wxAppID) => AndroidCall.Run(m_paySDK, "initSDK", wxAppID);

    public override void PayiOS(string productid)
    {
    }

    public override void PayAli(string orderInfo) => AndroidCall.Run(m_paySDK, "payAli", orderInfo);

    public override void PayWeChat(string appid, string partnerid, string prepayid, string noncestr, string timestamp, string packageValue, string sign) =>
        AndroidCall.Run(m_paySDK, "payWeChat", appid, partnerid, prepayid, noncestr, timestamp, packageValue, sign);
}
