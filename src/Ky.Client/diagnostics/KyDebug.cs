using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.Diagnostics;

/// <summary>
/// The on-screen debug console that Lua addresses. This build has no console: every operation is kept for the
/// scripts that call it and does nothing.
/// </summary>
[LuaBind]
public sealed class KyDebug : Behaviour
{
    public static void CreateInstance()
    {
    }

    public static void LogString(string text)
    {
    }

    public static void Clear()
    {
    }

    public static void Log(params object?[] objs)
    {
    }
}
