using KeraLua;

namespace Ky.Scripting;

/// <summary>
/// Where the script stands that called into C#, for diagnostics such as a log line's caller tag: the innermost
/// script frame of the Lua thread whose bound call is running now on this thread. Both answer null outside a bound
/// call. Cheap enough for a log line, not for every call.
/// </summary>
public static class LuaCaller
{
    /// <summary>"chunk.function" of the calling script frame: "game.LuaGameManager.Update", "main.main" for a main chunk.</summary>
    public static string? Describe()
    {
        if (ScriptFrame() is not ({ } lua, var level))
            return null;
        var frame = new LuaDebug();
        lua.GetStack(level, ref frame);
        lua.GetInfo("Sn", ref frame);
        var function = frame.Name ?? (frame.What == "main" ? "main" : $"function@{frame.LineDefined}");
        return $"{ChunkOf(frame)}.{function}";
    }

    /// <summary>The Lua traceback of the calling thread from the calling script frame on.</summary>
    public static string? Traceback()
    {
        if (ScriptFrame() is not ({ } lua, var level))
            return null;
        if (!lua.CheckStack(1))
            return null;
        lua.Traceback(lua, null, level);
        var text = lua.ToString(-1);
        lua.Pop(1);
        return text;
    }

    // Level 0 is the bound function itself; above it, the binder's own wrappers and any C function are passed by.
    static (Lua Lua, int Level)? ScriptFrame()
    {
        var thread = LuaState.CallingThreadHere();
        if (thread == IntPtr.Zero)
            return null;
        var lua = Lua.FromIntPtr(thread);
        var frame = new LuaDebug();
        for (var level = 1; lua.GetStack(level, ref frame) == 1; level++)
        {
            lua.GetInfo("S", ref frame);
            if (frame.What != "C" && frame.Source != LuaState.RuntimeChunk)
                return (lua, level);
        }
        return null;
    }

    // "@game.util" is the script "game.util"; a file chunk is named by its file; "=name" by the name.
    static string ChunkOf(LuaDebug frame)
    {
        var source = frame.Source ?? string.Empty;
        if (source.StartsWith('@'))
        {
            var name = source[1..];
            return name.Contains('/') || name.Contains('\\') ? Path.GetFileNameWithoutExtension(name) : name;
        }
        return source.StartsWith('=') ? source[1..] : frame.ShortSource;
    }
}
