using Ky.Scripting;

namespace Ky.LuaBridge;

/// <summary>How the listeners call the Lua handlers that scripts gave them, and let go of them.</summary>
internal static class LuaHandlers
{
    /// <summary>Calls <paramref name="handler"/>, when set, with <paramref name="target"/> first when set, then <paramref name="arg"/>.</summary>
    public static void Call(LuaFunction? handler, LuaTable? target, object? arg)
    {
        if (handler is null)
            return;
        if (target is null)
            handler.Call(arg);
        else
            handler.Call(target, arg);
    }

    /// <summary>Calls <paramref name="handler"/>, when set, with <paramref name="target"/> first when set, then the two arguments.</summary>
    public static void Call(LuaFunction? handler, LuaTable? target, object? arg0, object? arg1)
    {
        if (handler is null)
            return;
        if (target is null)
            handler.Call(arg0, arg1);
        else
            handler.Call(target, arg0, arg1);
    }

    /// <summary>Releases the handle's Lua reference at once and clears the field that held it.</summary>
    public static void Release<T>(ref T? handle) where T : LuaHandle
    {
        handle?.Dispose();
        handle = null;
    }
}
