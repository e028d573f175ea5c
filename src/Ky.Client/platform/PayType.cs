using Ky.Scripting;

namespace Ky.Platform;

/// <summary>The payment services, for the game's Lua; nothing native reads it.</summary>
[LuaBind]
public enum PayType
{
    AliPay = 0,
    WeChat = 1,
}
