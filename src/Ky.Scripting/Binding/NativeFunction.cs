namespace Ky.Scripting.Binding;

/// <summary>
/// A function Lua can call: its name for error messages ("GameObject.AddComponent"), its compiled
/// body, the most results it pushes (never more: a value after them is an error, and one more the level
/// to raise it at), and its fixed argument count (-1 when it takes any number, as overloads, defaults
/// and params arrays do).
/// Process-wide: compiled once, shared by every state.
/// </summary>
internal sealed class NativeFunction(string name, LuaInvoker invoker, int results, int arity)
{
    public string Name { get; } = name;

    public LuaInvoker Invoker { get; } = invoker;

    public int Results { get; } = results;

    public int Arity { get; } = arity;

    /// <summary>The number that the closures of this function carry, set once registered.</summary>
    public int Id { get; set; } = -1;
}
