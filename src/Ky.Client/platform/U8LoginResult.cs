using Ky.Scripting;

namespace Ky.Platform;

/// <summary>The fields of an SDK login answer, for the game's Lua; no native code fills one.</summary>
[LuaBind]
public sealed class U8LoginResult
{
    public bool isSuc;
    public bool isSwitchAccount;
    public string userID = "";
    public string sdkUserID = "";
    public string username = "";
    public string sdkUsername = "";
    public string token = "";
    public string tpUid = "";
    public string spid = "";
}
