using System.Text;
using System.Text.Json;
using Ky.Diagnostics;
using Ky.Engine.Platform;

namespace Ky.Platform;

/// <summary>
/// The channel SDK on the phone: each operation is a method of the current activity called by name through the
/// engine's <see cref="IPlatformBridge"/>. Without the activity (an editor, or one that could not be had) every
/// request does nothing and every question answers false or 0; a failed call is logged and answers the same.
/// </summary>
public sealed class SDKInterfaceAndroid : U8SDKInterface
{
    readonly IPlatformObject? m_jo;

    public SDKInterfaceAndroid()
    {
        if (PlatformVariant.IsEditor)
            return;
        try
        {
            m_jo = PlatformVariant.Bridge().CurrentActivity();
        }
        catch (PlatformBridgeException failure)
        {
            Helper.LogError(failure.Message);
        }
    }

    /// <summary>The activity the calls go to, or null.</summary>
    public IPlatformObject? jo => m_jo;

    public override void Init()
    {
    }

    public override void Login() => AndroidCall.Run(m_jo, "Login", "0");

    public override void SwitchLogin() => AndroidCall.Run(m_jo, "SwitchAccount");

    public override bool Logout()
    {
        if (!IsSupportLogout())
            return false;
        AndroidCall.Run(m_jo, "Logout", "");
        return true;
    }

    public override bool SDKExit()
    {
        if (!IsSupportExit())
            return false;
        AndroidCall.Run(m_jo, "ExitGame", "");
        return true;
    }

    public override void Pay(string data) => AndroidCall.Run(m_jo, "Pay", data);

    public override void SubmitGameData(string msg) => AndroidCall.Run(m_jo, "SubmitGameData", msg);

    public override bool IsSupportExit() => AndroidCall.Ask<bool>(m_jo, "isSupportExit");

    public override bool IsSupportLogout() => AndroidCall.Ask<bool>(m_jo, "isSupportLogout");

    public override int GetElectric() => AndroidCall.Ask<int>(m_jo, "GetElectric");

    public override void ShowThirdActivity(string activityName)
    {
        Helper.LogErrorFormat("Call Android ShowThirdActivity activityName = {0}", activityName);
        AndroidCall.Run(m_jo, "showThirdActivity", activityName);
    }

    public override void onClickCopy(string clipText) => AndroidCall.Run(m_jo, "onClickCopy", clipText);

    public override bool isMiniLogin()
    {
        try
        {
            return Activity().Call<bool>("isMiniLogin");
        }
        catch (PlatformBridgeException failure)
        {
            Helper.LogError("SDK  isMiniLogin is null ex:" + failure.Message);
            return false;
        }
    }

    public override void openActivity(string stringName)
    {
        try
        {
            Activity().Call("openActivity", stringName);
        }
        catch (PlatformBridgeException failure)
        {
            Helper.LogError("SDK  openActivity the parm is stringName :" + failure.Message);
        }
    }

    public override void openActivity(U8BindAccount data)
    {
        try
        {
            Activity().Call("openActivity", BindingText(data));
        }
        catch (PlatformBridgeException failure)
        {
            Helper.LogError("SDK  openActivity  binding account  the parm is stringName :" + failure.Message);
        }
    }

    public override void setAppBrightness(float rate)
    {
        if (m_jo is null)
            return;
        try
        {
            m_jo.Call("setAppBrightnessNew", (int)rate);
        }
        catch (PlatformBridgeException)
        {
            // A phone that cannot set the brightness keeps its own; the game has nothing to do about it.
        }
    }

    public override int getSystemBrightness() => AndroidCall.Ask<int>(m_jo, "getSystemBrightness");

    IPlatformObject Activity() => m_jo ?? throw new PlatformBridgeException("there is no Android activity");

    static string BindingText(U8BindAccount? data)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("type", data?.bindtype ?? "");
            json.WriteString("login_type", data?.logintype ?? "");
            json.WriteString("guest_id", data?.guestid ?? "");
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
