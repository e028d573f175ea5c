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

    /// <summary>
    /// The bound calls the error came out through, outermost first, each as its part of the message
    /// ("chunk:3: Counter.Call: "); <see cref="Innermost"/> follows them.
    /// </summary>
    internal IReadOnlyList<string> CallFrames { get; init; } = [];

    /// <summary>The message of the error where it began, inside the <see cref="CallFrames"/>; null when there are none.</summary>
    internal string? Innermost { get; init; }

    public override string ToString() => $"{Message}\n{LuaTraceback}";
}
