using System.Linq.Expressions;

namespace Ky.Scripting.Binding;

/// <summary>
/// Makes a delegate of any type that calls a Lua function: compiled once per delegate type. The
/// arguments cross as <see cref="LuaValues.PushAny"/> pushes them; the first result is converted to
/// the return type. A Lua error comes out of the delegate as a <see cref="LuaException"/>.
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
        Expression body = Expression.Call(function, typeof(LuaFunction).GetMethod(nameof(LuaFunction.Call))!, arguments);
        if (invoke.ReturnType != typeof(void))
        {
            var first = typeof(DelegateFactory).GetMethod(nameof(FirstResult), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
            body = Expression.Convert(Expression.Call(first, body, Expression.Constant(invoke.ReturnType)), invoke.ReturnType);
        }
        var inner = Expression.Lambda(delegateType, body, parameters);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }

    static object? FirstResult(object?[] results, Type type) => LuaValues.ConvertTo(results.Length > 0 ? results[0] : null, type);
}
