using Ky.Scripting;

namespace Ky.Platform;

/// <summary>An account binding request, sent to the SDK's "openActivity" as {"type", "login_type", "guest_id"}.</summary>
[LuaBind]
public sealed class U8BindAccount
{
    public string bindtype = "";
    public string logintype = "";
    public string guestid = "";
}
