using Ky.Scripting;

namespace Ky.Platform;

/// <summary>Where a share goes.</summary>
[LuaBind]
public enum SharePlatform
{
    Unknown = 0,
    WeChat = 1,
    WeChatMoments = 2,
    QQ = 3,
    QZone = 4,
}
