using System.Linq.Expressions;

namespace Ky.Scripting.Binding;

/// <summary>The compiled pusher of one element type, for the elements of lists and arrays.</summary>
internal static class ElementPusher<T>
{
    public static readonly Action<LuaState, IntPtr, T> Push = Compile();

    static Action<LuaState, IntPtr, T> Compile()
    {
        var state = Expression.Parameter(typeof(LuaState), "state");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var value = Expression.Parameter(typeof(T), "value");
        return Expression.Lambda<Action<LuaState, IntPtr, T>>(MemberCompiler.Push(typeof(T), state, L, value), state, L, value).Compile();
    }
}
