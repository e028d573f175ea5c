namespace Ky.Scripting;

/// <summary>
/// A Lua error seen from C#: <see cref="Exception.Message"/> is the Lua error message (with the
/// position Lua put in front of it), <see cref="Exception.Source"/> the chunk name and line where the
/// error was raised ("game/Main:12"), and <see cref="LuaTraceback"/> the Lua stack at that moment.
/// When the error began as a C# exception in a bound member, that exception is the inner one.
/// </summary>
public sealed class LuaException : Exception
{
    public LuaException(string message, string? source, string luaTraceback, Exception? innerException = null)
        : base(message, innerException)
    {
        Source = source;
        LuaTraceback = luaTraceback;
    }

    /// <summary>The Lua stack traceback, "stack traceback:" and one line per frame.</summary>
    public string LuaTraceback { get; }

    public override string ToString() => $"{Message}\n{LuaTraceback}";
}
