using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.UI;

namespace Ky.Platform;

/// <summary>
/// The channel SDK through <see cref="U8SDKInterface.Instance"/>. Where the channel has no exit dialog of its own, exit
/// asks the player "确定要退出游戏？" in the standard message box (once at a time) and quits on OK.
/// </summary>
public sealed class QuickSDKImpl : KySDKImpl
{
    /// <summary>The exit question that <see cref="ExitSDK"/> shows on a channel without an exit of its own.</summary>
    public const string ExitQuestion = "确定要退出游戏？";

    /// <summary>Whether the exit question is on screen.</summary>
    public bool isShowExit;

    static U8SDKInterface Sdk => U8SDKInterface.Instance;

    public override void InitSDK(GameObject go) => Sdk.Init();

    public override void ExitSDK()
    {
        if (Sdk.IsSupportExit())
        {
            Sdk.SDKExit();
            return;
        }
        if (isShowExit)
            return;
        isShowExit = true;
        Dialog.ShowMessage(ExitQuestion, (_, state) =>
        {
            isShowExit = false;
            if (state == DialogState.OK)
                Application.Quit();
        });
    }

    public override void Login(LoginPlatform platform) => Sdk.Login();

    public override void Logout()
    {
        if (Sdk.IsSupportLogout())
            Sdk.Logout();
    }

    public override void Pay(string jsonStrPayInfo) => Sdk.Pay(jsonStrPayInfo);

    public override string GetPayOrderArgs() => "";

    public override void CallCustomMethod(string method, object?[] args)
    {
    }

    public override void OnDestroy()
    {
    }

    public override void openActivity(string stringName) => Sdk.openActivity(stringName);

    public override void openActivity(U8BindAccount data) => Sdk.openActivity(data);

    public override void SwitchLogin() => Sdk.SwitchLogin();

    public override void SubmitGameData(string msg) => Sdk.SubmitGameData(msg);

    public override int GetElectric() => Sdk.GetElectric();

    public override void ShowThirdActivity(string activityName) => Sdk.ShowThirdActivity(activityName);

    public override void onClickCopy(string clipText) => Sdk.onClickCopy(clipText);

    public override void setAppBrightness(float rate) => Sdk.setAppBrightness(rate);

    public override int getSystemBrightness() => Sdk.getSystemBrightness();

    public override bool isMiniLogin() => Sdk.isMiniLogin();
}
