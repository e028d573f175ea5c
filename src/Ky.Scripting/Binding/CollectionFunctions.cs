using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// The native functions of list and array views (see <see cref="CollectionView"/>): element reads and
/// writes by 0-based index, the length, and, for lists and arrays of types that are not bound, the
/// <c>Count</c> and <c>Length</c> members.
/// </summary>
internal static class CollectionFunctions
{
    /// <summary>The element at an integer key, nil outside the list; a raw function for a type's own __index.</summary>
    public static readonly NativeFunction Element = Dispatch.Register(new NativeFunction("[]", (state, L) =>
    {
        var (list, view) = Operand(state, L);
        view.Push(state, L, list, Position(state, L));
        return 1;
    }, 1, 2));

    /// <summary>Stores the value at an integer key inside the list; a raw function for a type's own __newindex.</summary>
    public static readonly NativeFunction Store = Dispatch.Register(new NativeFunction("[]", (state, L) =>
    {
        var (list, view) = Operand(state, L);
        view.Store(state, L, list, Position(state, L), 3);
        return 0;
    }, 0, 3));

    /// <summary>__len: the Count.</summary>
    public static readonly NativeFunction Length = Dispatch.Register(new NativeFunction("#", (state, L) =>
    {
        var (list, view) = Operand(state, L);
        LuaStack.PushInteger(L, view.Count(list));
        return 1;
    }, 1, 1));

    /// <summary>__index of a list or array whose type is not bound: elements, <c>Count</c> and <c>Length</c>.</summary>
    public static readonly NativeFunction Index = Dispatch.Register(new NativeFunction("[]", (state, L) =>
    {
        var (list, view) = Operand(state, L);
        if (LuaStack.Type(L, 2) == LuaNative.TypeString)
        {
            var name = LuaValues.ToText(L, 2);
            if (name is not ("Count" or "Length"))
                throw new LuaArgumentException($"'{name}' is not a member of {LuaNames.Of(list.GetType())}");
            LuaStack.PushInteger(L, view.Count(list));
            return 1;
        }
        view.Push(state, L, list, Position(state, L));
        return 1;
    }, 1, 2));

    /// <summary>__newindex of a list or array whose type is not bound: elements only.</summary>
    public static readonly NativeFunction NewIndex = Dispatch.Register(new NativeFunction("[]", (state, L) =>
    {
        var (list, view) = Operand(state, L);
        if (LuaStack.Type(L, 2) == LuaNative.TypeString)
            throw new LuaArgumentException($"cannot set '{LuaValues.ToText(L, 2)}' on {LuaNames.Of(list.GetType())}: only elements can be set");
        view.Store(state, L, list, Position(state, L), 3);
        return 0;
    }, 0, 3));

    static (object List, CollectionView View) Operand(LuaState state, IntPtr L)
    {
        var list = state.Objects.Get(L, 1);
        if (list is not null && CollectionView.For(list.GetType()) is { } view)
            return (list, view);
        throw new LuaArgumentException($"a list or an array expected, got {LuaValues.Describe(state, L, 1)}");
    }

    static long Position(LuaState state, IntPtr L)
    {
        if (LuaStack.TryInteger(L, 2, out var position) && LuaStack.Type(L, 2) == LuaNative.TypeNumber)
            return position;
        throw new LuaArgumentException($"an integer index expected, got {LuaValues.Describe(state, L, 2)}");
    }
}
