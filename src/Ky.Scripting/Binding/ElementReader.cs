/*
 * Compiles the conversion that MemberCompiler.Read builds for T into a delegate, which
 * CollectionView calls to read a value being stored.
 */
using System.Linq.Expressions;

namespace Ky.Scripting.Binding;

/// <summary>The compiled reader of one element type, for arrays and params arguments.</summary>
internal static class ElementReader<T>
{
    /// <summary>
    /// Compiled once per T, when this field is initialized; a failure there surfaces as a
    /// TypeInitializationException, which ErrorCause unwraps.
    /// </summary>
    public static readonly Func<LuaState, IntPtr, int, string, T> Read = Compile();

    static Func<LuaState, IntPtr, int, string, T> Compile()
    {
        var state = Expression.Parameter(typeof(LuaState), "state");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var index = Expression.Parameter(typeof(int), "index");
        var name = Expression.Parameter(typeof(string), "name");
        var read = MemberCompiler.Read(typeof(T), state, L, index, name);
        return Expression.Lambda<Func<LuaState, IntPtr, int, string, T>>(read, state, L, index, name).Compile();
    }
}
