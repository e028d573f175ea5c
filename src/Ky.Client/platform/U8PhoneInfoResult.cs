using Ky.Scripting;

namespace Ky.Platform;

/// <summary>The fields of an SDK phone description, for the game's Lua; no native code fills one.</summary>
[LuaBind]
public sealed class U8PhoneInfoResult
{
    public string model = "";
    public string release = "";
    public string imei = "";
    public string ip = "";
    public string mac = "";
    public string brand = "";
    public string phonenumber = "";
    public string packName = "";
    public string channelID = "";
    public string sdkAppId = "";
    public bool isIos;
    public string versionName = "";
    public string ThreadNum = "0";
}
