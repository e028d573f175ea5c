namespace Ky.Platform;

/// <summary>The payment services behind <see cref="PaySDKManager"/>; one implementation per kind of build. Main thread only.</summary>
public abstract class PayImpl
{
    public abstract void InitSDK(string wxAppID);

    public abstract void PayiOS(string productid);

    public abstract void PayAli(string orderInfo);

    public abstract void PayWeChat(string appid, string partnerid, string prepayid, string noncestr, string timestamp, string packageValue, string sign);
}
