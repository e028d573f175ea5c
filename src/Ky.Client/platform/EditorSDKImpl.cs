/*
 * Fills the KySDKImpl contract with empty bodies and fixed answers, so a caller such as
 * KySDKManager can forward requests without a channel SDK; it holds no state, so calls may come in
 * any order.
 */
using Ky.Engine.Core;

namespace Ky.Platform;

/// <summary>A channel SDK that is not there: every request does nothing and every question answers empty, 0 or false.</summary>
public sealed class EditorSDKImpl : KySDKImpl
{
    public override void InitSDK(GameObject go)
    {
    }

    public override void ExitSDK()
    {
    }

    public override void Login(LoginPlatform platform)
    {
    }

    public override void Logout()
    {
    }

    /// <summary>
    /// The text is never parsed, so malformed JSON raises no error, and no payment result follows.
    /// </summary>
    public override void Pay(string jsonStrPayInfo)
    {
    }

    public override string GetPayOrderArgs() => "";

    public override void CallCustomMethod(string method, object?[] args)
    {
    }

    public override void OnDestroy()
    {
    }

    public override void openActivity(string stringName)
    {
    }

    public override void openActivity(U8BindAccount data)
    {
    }

    public override void SwitchLogin()
    {
    }

    public override void SubmitGameData(string msg)
    {
    }

    /// <summary>
    /// 0 lies within the contract's 0 to 100 range, so callers read it as an empty battery.
    /// </summary>
    public override int GetElectric() => 0;

    public override void ShowThirdActivity(string activityName)
    {
    }

    public override void onClickCopy(string clipText)
    {
    }

    public override void setAppBrightness(float rate)
    {
    }

    public override int getSystemBrightness() => 0;

    public override bool isMiniLogin() => false;
}
