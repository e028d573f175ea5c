using System.Linq.Expressions;

namespace Ky.Scripting.Binding;

/// <summary>
/// Makes a delegate of any type that calls a Lua function: compiled once per delegate type. The
/// arguments cross as <see cref="LuaValues.PushAny"/> pushes them; the first result is converted to
/// the return type (a bool by Lua's truth), and a void delegate drops the results unread. A Lua error
/// comes out of the delegate as a <see cref="LuaException"/>.
/// </summary>
internal static class DelegateFactory
{
    static readonly Dictionary<Type, Func<LuaFunction, Delegate>> s_makers = new();
    static readonly Lock s_lock = new();

    public static Delegate Create(Type delegateType, LuaFunction function)
    {
        Func<LuaFunction, Delegate>? maker;
        lock (s_lock)
        {
            if (!s_makers.TryGetValue(delegateType, out maker))
                s_makers[delegateType] = maker = Build(delegateType);
        }
        return maker(function);
    }

    static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var parameters = invoke.GetParameters().Select(p =>
        {
            if (p.ParameterType.IsByRef)
                throw new NotSupportedException($"{delegateType.Name}: a Lua function cannot fill the by-reference parameter '{p.Name}'");
            return Expression.Parameter(p.ParameterType, p.Name);
        }).ToArray();
        var arguments = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        const System.Reflection.BindingFlags Internal = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        Expression body = invoke.ReturnType == typeof(void)
            ? Expression.Call(function, typeof(LuaFunction).GetMethod(nameof(LuaFunction.CallDiscarding), Internal)!, arguments)
            : Expression.Convert(
                Expression.Call(function, typeof(LuaFunction).GetMethod(nameof(LuaFunction.CallForResult), Internal)!, arguments, Expression.Constant(invoke.ReturnType)),
                invoke.ReturnType);
        var inner = Expression.Lambda(delegateType, body, parameters);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }
}
