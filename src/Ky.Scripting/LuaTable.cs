namespace Ky.Scripting;

/// <summary>
/// A Lua table kept by C#. Reads and writes are raw: metamethods are not consulted, so no Lua code runs.
/// Main thread only; see <see cref="LuaHandle"/> for its lifetime.
/// </summary>
public sealed class LuaTable : LuaHandle
{
    internal LuaTable(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>The value under <paramref name="key"/>, null for nil; setting null removes the key.</summary>
    public object? this[object key]
    {
        get => State.TableGet(this, key);
        set => State.TableSet(this, key, value);
    }

    /// <summary>The border of the table's sequence, as Lua's raw length.</summary>
    public int Length => State.TableLength(this);

    /// <summary>Every key and value, in Lua's traversal order.</summary>
    public IReadOnlyList<KeyValuePair<object, object?>> Pairs() => State.TablePairs(this);

    public override string ToString() => $"LuaTable #{Reference}";
}
