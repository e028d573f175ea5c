using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// One compiled method or constructor with what it accepts: the Lua index of its first argument,
/// the kind of each argument it reads, which may be left out, and whether the last takes the rest.
/// </summary>
internal sealed class Overload(LuaInvoker invoker, int firstArgument, ArgKind[] kinds, Type[] types, bool[] optional, bool takesRest, int results)
{
    public LuaInvoker Invoker { get; } = invoker;

    public int Results { get; } = results;

    /// <summary>Arguments, self included, when the count is fixed; -1 when some may be left out.</summary>
    public int Arity => takesRest || optional.Contains(true) ? -1 : kinds.Length + firstArgument - 1;

    /// <summary>How well the arguments on the stack fit, higher is better; -1 when they do not fit.</summary>
    public int Score(LuaState state, IntPtr L, int top)
    {
        var given = top - firstArgument + 1;
        if (given > kinds.Length && !takesRest)
            return -1;
        var score = 0;
        for (var i = 0; i < kinds.Length; i++)
        {
            var index = firstArgument + i;
            if (index > top)
            {
                if (!optional[i] && !(takesRest && i == kinds.Length - 1))
                    return -1;
                score += 1;
                continue;
            }
            var last = takesRest && i == kinds.Length - 1;
            var fit = Fit(state, L, index, kinds[i], types[i]);
            if (fit == 0 && last && given == kinds.Length && state.Objects.Get(L, index) is Array)
                fit = 4;
            if (fit == 0)
                return -1;
            score += fit;
            if (last)
                score += top - index;
        }
        return score;
    }

    static unsafe bool IsIntegral(IntPtr L, int index)
    {
        int isInteger;
        LuaNative.lua_tointegerx(L, index, &isInteger);
        return isInteger != 0;
    }

    static int Fit(LuaState state, IntPtr L, int index, ArgKind kind, Type type)
    {
        var luaType = LuaNative.lua_type(L, index);
        switch (kind)
        {
            case ArgKind.Integer:
                if (luaType != LuaNative.TypeNumber)
                    return 0;
                if (LuaNative.lua_isinteger(L, index) != 0)
                    return 4;
                return IsIntegral(L, index) ? 2 : 0;
            case ArgKind.Number:
                if (luaType != LuaNative.TypeNumber)
                    return 0;
                return LuaNative.lua_isinteger(L, index) != 0 ? 3 : 4;
            case ArgKind.Boolean:
                return luaType == LuaNative.TypeBoolean ? 4 : luaType <= LuaNative.TypeNil ? 1 : 0;
            case ArgKind.Text:
                return luaType switch
                {
                    LuaNative.TypeString => 4,
                    LuaNative.TypeNumber => 1,
                    <= LuaNative.TypeNil => 2,
                    _ => 0,
                };
            case ArgKind.Bytes:
                return luaType == LuaNative.TypeString ? 4 : 0;
            case ArgKind.Function:
                if (luaType == LuaNative.TypeFunction)
                    return 4;
                if (luaType <= LuaNative.TypeNil)
                    return 2;
                return type.IsInstanceOfType(state.Objects.Get(L, index)) ? 4 : 0;
            case ArgKind.Table:
                if (luaType == LuaNative.TypeTable)
                    return 4;
                if (luaType <= LuaNative.TypeNil)
                    return 2;
                // A list or an array where a list or an array is taken.
                return type.IsInstanceOfType(state.Objects.Get(L, index)) ? 4 : 0;
            case ArgKind.TypeValue:
                if (luaType == LuaNative.TypeTable)
                    return state.ClassTableType(L, index) is null ? 0 : 4;
                if (luaType <= LuaNative.TypeNil)
                    return 2;
                return state.Objects.Get(L, index) is Type ? 4 : 0;
            case ArgKind.Object:
                if (luaType <= LuaNative.TypeNil)
                    return type.IsValueType ? 0 : 2;
                // The type alone: a plain struct is not boxed to be scored.
                var valueType = state.Objects.TypeOf(L, index);
                if (valueType is null)
                    return 0;
                if (valueType == type)
                    return 4;
                return type.IsAssignableFrom(valueType) ? 3 : 0;
            default:
                return 1;
        }
    }
}
