namespace Ky.Scripting;

/// <summary>
/// A Lua error seen from C#: <see cref="Exception.Message"/> is the Lua error message (with the
/// position Lua put in front of it), <see cref="Exception.Source"/> the chunk name and line where the
/// error was raised ("game/Main:12"), and <see cref="LuaTraceback"/> the Lua stack at that moment.
/// When the error began as a C# exception in a bound member, that exception is the inner one.
/// </summary>
/// <remarks>
/// <see cref="Value"/> is the value given to Lua's <c>error</c>, which need not be a string: for a table
/// or a number, <see cref="Exception.Message"/> is its text (the number, the table's <c>__tostring</c>, or
/// "(error object is a table value)"). Thrown out of a bound member back into the same state, the error
/// reaches Lua again as that very value.
/// </remarks>
public sealed class LuaException : Exception
{
    public LuaException(string message, string? source, string luaTraceback, Exception? innerException = null)
        : base(message, innerException)
    {
        Source = source;
        LuaTraceback = luaTraceback;
        Value = message;
    }

    internal LuaException(string message, string? source, string luaTraceback, Exception? innerException, object? value, LuaValueHandle? raised)
        : this(message, source, luaTraceback, innerException)
    {
        Value = value;
        Raised = raised;
    }

    /// <summary>The Lua stack traceback, "stack traceback:" and one line per frame.</summary>
    public string LuaTraceback { get; }

    /// <summary>
    /// The error value as a C# value (see <see cref="LuaState"/>): the message string, a number, a
    /// <see cref="LuaTable"/>, the object of an object userdata; null for nil or a value that cannot cross.
    /// </summary>
    public object? Value { get; }

    /// <summary>The error value itself, kept in its state so that it can be raised there again.</summary>
    internal LuaValueHandle? Raised { get; }

    public override string ToString() => $"{Message}\n{LuaTraceback}";
}
