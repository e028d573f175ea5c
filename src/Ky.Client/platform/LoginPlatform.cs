using Ky.Scripting;

namespace Ky.Platform;

/// <summary>The account platform a login asks for; the channel SDK of this program ignores it.</summary>
[LuaBind]
public enum LoginPlatform
{
    None = 0,
    AliGames = 1,
    QQ = 2,
    WeChat = 3,
    Google = 4,
    Facebook = 5,
}
