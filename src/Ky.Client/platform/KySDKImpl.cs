using Ky.Engine.Core;

namespace Ky.Platform;

/// <summary>What <see cref="KySDKManager"/> asks of the channel SDK; one implementation per kind of build. Main thread only.</summary>
public abstract class KySDKImpl
{
    public abstract void InitSDK(GameObject go);

    public abstract void ExitSDK();

    public abstract void Login(LoginPlatform platform);

    public abstract void Logout();

    /// <summary>Starts a payment described by the game's JSON text.</summary>
    public abstract void Pay(string jsonStrPayInfo);

    public abstract string GetPayOrderArgs();

    public abstract void CallCustomMethod(string method, object?[] args);

    public abstract void OnDestroy();

    public abstract void openActivity(string stringName);

    public abstract void openActivity(U8BindAccount data);

    public abstract void SwitchLogin();

    /// <summary>Reports a game event; <paramref name="msg"/> is the text of <see cref="U8SDKInterface.encodeGameData"/>.</summary>
    public abstract void SubmitGameData(string msg);

    /// <summary>The battery level, 0 to 100.</summary>
    public abstract int GetElectric();

    public abstract void ShowThirdActivity(string activityName);

    public abstract void onClickCopy(string clipText);

    public abstract void setAppBrightness(float rate);

    public abstract int getSystemBrightness();

    public abstract bool isMiniLogin();
}
