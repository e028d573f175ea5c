namespace Ky.Platform;

/// <summary>The payment services of a desktop build: none, so every request does nothing.</summary>
public sealed class EditorPayImpl : PayImpl
{
    public override void InitSDK(string wxAppID)
    {
    }

    public override void PayiOS(string productid)
    {
    }

    public override void PayAli(string orderInfo)
    {
    }

    public override void PayWeChat(string appid, string partnerid, string prepayid, string noncestr, string timestamp, string packageValue, string sign)
    {
    }
}
