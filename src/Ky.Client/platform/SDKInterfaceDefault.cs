namespace Ky.Platform;

/// <summary>
/// The channel SDK of a build without one: nothing happens and no answer comes; it says it supports logout and exit
/// (so the game does not ask its own exit question), a full battery and no mini login.
/// </summary>
public class SDKInterfaceDefault : U8SDKInterface
{
    public override void Init()
    {
    }

    public override void Login()
    {
    }

    public override void SwitchLogin()
    {
    }

    public override bool Logout() => true;

    public override void SubmitGameData(string msg)
    {
    }

    public override bool SDKExit() => true;

    public override void Pay(string data)
    {
    }

    public override bool IsSupportExit() => true;

    public override bool IsSupportLogout() => true;

    public override void openActivity(string stringName)
    {
    }

    public override void openActivity(U8BindAccount data)
    {
    }

    public override bool isMiniLogin() => false;

    public override int GetElectric() => 100;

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
}
