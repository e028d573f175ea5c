using System.Linq.Expressions;

namespace Ky.Scripting.Binding;

/// <summary>
/// Member calls compiled on their first use rather than when their type is bound: binding every type of the engine
/// and the client compiled thousands of members a game never calls, which made a Lua state slow to start.
/// </summary>
internal static class LazyInvoker
{
    /// <summary>A call of <paramref name="lambda"/> that compiles it the first time it runs (a race compiles it twice, harmlessly).</summary>
    public static LuaInvoker Of(Expression<LuaInvoker> lambda)
    {
        LuaInvoker? compiled = null;
        return (state, L) => (compiled ??= lambda.Compile())(state, L);
    }
}
