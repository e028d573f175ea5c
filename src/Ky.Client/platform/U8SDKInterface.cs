using System.Text;
using System.Text.Json;
using Ky.Diagnostics;
using Ky.Scripting;

namespace Ky.Platform;

/// <summary>
/// The channel SDK's operations. <see cref="Instance"/> is the phone's SDK (<see cref="SDKInterfaceAndroid"/>) on
/// Android and, elsewhere, what <see cref="DesktopMode"/> chooses. Answers that take time come later as text messages
/// to the scene object "SDKCallback" (<see cref="SDKCallback"/>). Lua encodes game data with
/// <c>U8SDKInterface.Instance:encodeGameData(data)</c>. Main thread only.
/// </summary>
[LuaBind]
public abstract class U8SDKInterface
{
    static U8SDKInterface? s_instance;
    static DesktopSdkMode s_desktopMode = DesktopSdkMode.Silent;

    /// <summary>The SDK of this run, made on first use and kept.</summary>
    public static U8SDKInterface Instance => s_instance ??= Create();

    /// <summary>
    /// What stands in for the SDK off Android: <see cref="DesktopSdkMode.Silent"/> (the default) or the
    /// <see cref="DesktopSdkMode.Simulator"/>. Read when <see cref="Instance"/> is first made; set it before.
    /// </summary>
    [LuaHide]
    public static DesktopSdkMode DesktopMode
    {
        get => s_desktopMode;
        set => s_desktopMode = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a DesktopSdkMode value.");
    }

    public abstract void Init();

    public abstract void Login();

    public abstract void SwitchLogin();

    /// <summary>Logs out where the channel supports it; answers whether it asked.</summary>
    public abstract bool Logout();

    public abstract void SubmitGameData(string msg);

    /// <summary>Hands exit to the channel's own dialog where it has one; answers whether it did.</summary>
    public abstract bool SDKExit();

    public abstract void Pay(string data);

    public abstract bool IsSupportExit();

    public abstract bool IsSupportLogout();

    public abstract void openActivity(string stringName);

    public abstract void openActivity(U8BindAccount data);

    public abstract bool isMiniLogin();

    public abstract int GetElectric();

    public abstract void ShowThirdActivity(string activityName);

    public abstract void onClickCopy(string clipText);

    public abstract void setAppBrightness(float rate);

    public abstract int getSystemBrightness();

    /// <summary>
    /// The JSON text of <paramref name="data"/> that the SDK reads: its members in the SDK's order, numbers as
    /// numbers, strings as strings (a missing string as empty). The empty string, with an error logged, when there is
    /// no record.
    /// </summary>
    public string encodeGameData(U8ExtraGameData? data)
    {
        if (data is null)
        {
            Helper.LogError("error:" + "there is no game data to encode");
            return "";
        }
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("dataType", data.dataType);
            json.WriteString("roleID", data.roleID ?? "");
            json.WriteString("roleName", data.roleName ?? "");
            json.WriteString("roleLevel", data.roleLevel ?? "");
            json.WriteNumber("serverID", data.serverID);
            json.WriteString("serverName", data.serverName ?? "");
            json.WriteNumber("moneyNum", data.moneyNum);
            json.WriteNumber("alisServerID", data.alisServerID);
            json.WriteNumber("auxId", data.auxId);
            json.WriteString("dataTypeValue", data.dataTypeValue ?? "");
            json.WriteString("Gender", data.Gender ?? "");
            json.WriteNumber("Professionid", data.Professionid);
            json.WriteString("Profession", data.Profession ?? "");
            json.WriteNumber("Power", data.Power);
            json.WriteString("Partyid", data.Partyid ?? "");
            json.WriteString("partyName", data.partyName ?? "");
            json.WriteNumber("Partyroleid", data.Partyroleid);
            json.WriteString("Partyrolename", data.Partyrolename ?? "");
            json.WriteNumber("VipLevel", data.VipLevel);
            json.WriteNumber("roleCreateTime", data.roleCreateTime);
            json.WriteNumber("roleLevelUpTime", data.roleLevelUpTime);
            json.WriteNumber("data_id", data.data_id);
            json.WriteString("data_name", data.data_name ?? "");
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Forgets the SDK and the desktop choice of an ended session.</summary>
    internal static void Reset()
    {
        s_instance = null;
        s_desktopMode = DesktopSdkMode.Silent;
    }

    static U8SDKInterface Create()
    {
        if (PlatformVariant.IsAndroid)
            return new SDKInterfaceAndroid();
        return s_desktopMode == DesktopSdkMode.Simulator ? new SDKInterfaceSimulator() : new SDKInterfaceDefault();
    }
}
