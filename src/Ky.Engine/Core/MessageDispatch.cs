using System.Collections.Concurrent;
using System.Reflection;

namespace Ky.Engine.Core;

/// <summary>
/// Delivers messages by method name, as the phone side does. The method is looked up once per type and
/// name; a method with one parameter receives the value, a method with none is called without it.
/// </summary>
internal static class MessageDispatch
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>True when the behaviour had a method of that name.</summary>
    internal static bool Send(Behaviour receiver, string methodName, object? value)
    {
        var method = s_methods.GetOrAdd((receiver.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        if (method is null)
            return false;
        var parameters = method.GetParameters();
        try
        {
            if (parameters.Length == 0)
                method.Invoke(receiver, null);
            else
                method.Invoke(receiver, [Convert(value, parameters[0].ParameterType, methodName)]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException, receiver);
        }
        catch (Exception e)
        {
            Log.Exception(e, receiver);
        }
        return true;
    }

    static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && method.GetParameters().Length <= 1 && !method.ContainsGenericParameters)
                    return method;
            }
        }
        return null;
    }

    static object? Convert(object? value, Type parameterType, string methodName)
    {
        if (value is null || parameterType.IsInstanceOfType(value))
            return value;
        if (value is IConvertible && (parameterType.IsPrimitive || parameterType == typeof(string) || parameterType == typeof(decimal)))
            return System.Convert.ChangeType(value, parameterType, System.Globalization.CultureInfo.InvariantCulture);
        throw new ArgumentException($"SendMessage {methodName}: a {value.GetType().Name} cannot be passed as {parameterType.Name}.");
    }
}
