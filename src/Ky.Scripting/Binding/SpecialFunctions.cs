/*
 * Runs Lua calls that have no single C# member behind them; each function reads its operands from
 * the stack of L by index, pushes its result and returns how many values it pushed. The static
 * fields are registered with Dispatch when the class initialises, while EventGetter and
 * EventSetter build one function per event, which TypePlan registers. For obj.E = obj.E + f the
 * getter pushes an EventProxy, EventAdd subscribes f and hands the same proxy back, and the setter
 * then accepts it with nothing left to do.
 */
using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// Native functions shared by every type, hand-written because they do not call one member:
/// printing and the script loader, tostring and equality, delegates and event proxies.
/// </summary>
internal static class SpecialFunctions
{
    /// <summary>
    /// The two numbers that end each registration are the results and the arguments, with -1 for an
    /// argument count that varies.
    /// </summary>
    public static readonly NativeFunction Write = Dispatch.Register(new NativeFunction("print", (state, L) =>
    {
        state.Print(LuaValues.ReadString(state, L, 1, "text") ?? string.Empty);
        return 0;
    }, 0, 1));

    public static readonly NativeFunction Fetch = Dispatch.Register(new NativeFunction("require", (state, L) =>
    {
        var name = LuaValues.ReadString(state, L, 1, "name") ?? string.Empty;
        var bytes = state.ScriptLoader?.Invoke(name);
        // A state without a loader and a loader that finds nothing both answer nil, so the Lua
        // side sees one kind of miss.
        if (bytes is null)
            LuaNative.lua_pushnil(L);
        else
            LuaValues.PushBytes(L, bytes);
        return 1;
    }, 1, 1));

    public static readonly NativeFunction ToText = Dispatch.Register(new NativeFunction("tostring", (state, L) =>
    {
        LuaValues.PushString(state, L, state.Objects.Get(L, 1)?.ToString() ?? "null");
        return 1;
    }, 1, 1));

    public static readonly NativeFunction Equal = Dispatch.Register(new NativeFunction("==", (state, L) =>
    {
        // The static Equals copes with null on either side and otherwise asks the first operand's
        // own Equals, so boxed structs compare by value.
        LuaNative.lua_pushboolean(L, Equals(state.Objects.Get(L, 1), state.Objects.Get(L, 2)) ? 1 : 0);
        return 1;
    }, 1, 2));

    public static readonly NativeFunction DelegateAdd = Dispatch.Register(new NativeFunction("Delegate.+", (state, L) =>
    {
        var (existing, added) = Operands(state, L);
        // Delegates are immutable: the combined one is a new value, and the operand on the stack
        // stays as it was.
        LuaValues.PushAny(state, L, Delegate.Combine(existing, added));
        return 1;
    }, 1, 2));

    public static readonly NativeFunction DelegateRemove = Dispatch.Register(new NativeFunction("Delegate.-", (state, L) =>
    {
        var (existing, removed) = Operands(state, L);
        // Removing the last handler leaves null, which is what gets pushed; a handler that is not
        // in the list leaves the existing delegate unchanged.
        LuaValues.PushAny(state, L, Delegate.Remove(existing, removed));
        return 1;
    }, 1, 2));

    public static readonly NativeFunction DelegateCall = Dispatch.Register(new NativeFunction("Delegate.()", (state, L) =>
    {
        var target = (Delegate)state.Objects.Get(L, 1)!;
        var invoke = target.GetType().GetMethod("Invoke")!;
        var parameters = invoke.GetParameters();
        var arguments = new object?[parameters.Length];
        // The delegate itself sits at index 1, so parameter 0 comes from index 2 and parameter 1
        // from index 3; arguments beyond the parameters are not read.
        for (var i = 0; i < parameters.Length; i++)
            arguments[i] = LuaValues.ConvertTo(LuaValues.ReadAny(state, L, i + 2), parameters[i].ParameterType);
        // A delegate called from Lua is rare and not on a hot path; DynamicInvoke keeps one path for every type.
        var result = target.DynamicInvoke(arguments);
        // DynamicInvoke returns null for a void delegate too, so the return type decides between
        // no result and a pushed null.
        if (invoke.ReturnType == typeof(void))
            return 0;
        LuaValues.PushAny(state, L, result);
        return 1;
    }, 1, -1));

    public static readonly NativeFunction EventAdd = Dispatch.Register(new NativeFunction("event +", (state, L) =>
    {
        var proxy = Proxy(state, L);
        proxy.Binding.Add(proxy.Target, Handler(state, L, proxy));
        // The proxy goes back as the result because EventSetter accepts nothing else in the
        // assignment that follows.
        LuaNative.lua_pushvalue(L, 1);
        return 1;
    }, 1, 2));

    public static readonly NativeFunction EventRemove = Dispatch.Register(new NativeFunction("event -", (state, L) =>
    {
        var proxy = Proxy(state, L);
        // An ordinary event finds the handler by delegate equality, so removal relies on
        // state.Delegates.For giving an equal delegate for the same Lua function.
        proxy.Binding.Remove(proxy.Target, Handler(state, L, proxy));
        LuaNative.lua_pushvalue(L, 1);
        return 1;
    }, 1, 2));

    /// <summary>The reader of an event: a proxy for <c>+</c> and <c>-</c>.</summary>
    public static NativeFunction EventGetter(EventBinding binding, bool isStatic) =>
        new($"{binding.Name}", (state, L) =>
        {
            var target = isStatic ? null : state.Objects.Get(L, 1);
            LuaValues.PushAny(state, L, new EventProxy(target, binding));
            return 1;
        }, 1, isStatic ? 0 : 1);

    /// <summary>The writer of an event: only its own proxy, after <c>+</c> or <c>-</c>, may be assigned.</summary>
    public static NativeFunction EventSetter(EventBinding binding, bool isStatic) =>
        new($"{binding.Name}", (state, L) =>
        {
            // A static writer gets only the value, at index 1; an instance writer gets self first
            // and the value at index 2.
            if (state.Objects.Get(L, isStatic ? 1 : 2) is EventProxy proxy && proxy.Binding == binding)
                return 0;
            throw new LuaArgumentException("an event is changed with + and - (obj.E = obj.E + f), not assigned");
        }, 0, isStatic ? 1 : 2);

    static EventProxy Proxy(LuaState state, IntPtr L) =>
        state.Objects.Get(L, 1) as EventProxy ?? throw new LuaArgumentException("an event expected on the left of + or -");

    static Delegate Handler(LuaState state, IntPtr L, EventProxy proxy)
    {
        if (LuaNative.lua_type(L, 2) == LuaNative.TypeFunction)
            return state.Delegates.For(L, 2, proxy.Binding.HandlerType);
        return state.Objects.Get(L, 2) as Delegate ?? throw new LuaArgumentException($"a function expected on the right, got {LuaValues.Describe(state, L, 2)}");
    }

    static (Delegate Existing, Delegate Other) Operands(LuaState state, IntPtr L)
    {
        // The delegate may stand on either side: for f + d with a Lua function f, index 1 holds no
        // delegate, so d is taken from index 2 and f is read from index 1.
        var (mine, other) = state.Objects.Get(L, 1) is Delegate first ? (first, 2) : ((Delegate)state.Objects.Get(L, 2)!, 1);
        // The function takes the exact type of the other operand, since Delegate.Combine and
        // Delegate.Remove throw on mismatched types.
        if (LuaNative.lua_type(L, other) == LuaNative.TypeFunction)
            return (mine, state.Delegates.For(L, other, mine.GetType()));
        return (mine, state.Objects.Get(L, other) as Delegate ?? throw new LuaArgumentException($"a function expected, got {LuaValues.Describe(state, L, other)}"));
    }
}
