namespace Ky.Scripting;

/// <summary>
/// A Lua function kept by C#. Main thread only; see <see cref="LuaHandle"/> for its lifetime.
/// </summary>
public sealed class LuaFunction : LuaHandle
{
    internal LuaFunction(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>
    /// Calls the function in a protected call and answers its results as C# values (see
    /// <see cref="LuaState"/>). A Lua error comes out as a <see cref="LuaException"/>.
    /// </summary>
    public object?[] Call(params object?[] args) => State.Call(this, args);

    /// <summary>Calls the function and drops its results unread, as a void delegate does.</summary>
    internal void CallDiscarding(object?[] args) => State.CallDiscarding(this, args);

    /// <summary>Calls the function and answers its first result as <paramref name="type"/>, by Lua's truth for a bool.</summary>
    internal object? CallForResult(object?[] args, Type type) => State.CallForResult(this, args, type);

    public override string ToString() => $"LuaFunction #{Reference}";
}
