/*
 * Turns an event's accessors into delegates that take an untyped target and handler, so
 * subscribing needs no reflection per call.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Ky.Scripting.Binding;

/// <summary>A C# event's compiled add and remove, and its handler type.</summary>
internal sealed class EventBinding
{
    public EventBinding(EventInfo info)
    {
        Name = $"{LuaNames.Of(info.DeclaringType!)}.{info.Name}";
        HandlerType = info.EventHandlerType!;
        // Compile reads HandlerType, so that must be assigned first.
        Add = Compile(info.AddMethod!);
        Remove = Compile(info.RemoveMethod!);
    }

    public string Name { get; }

    public Type HandlerType { get; }

    public Action<object?, Delegate> Add { get; }

    public Action<object?, Delegate> Remove { get; }

    Action<object?, Delegate> Compile(MethodInfo accessor)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var handler = Expression.Parameter(typeof(Delegate), "handler");
        // A static event has no instance: the target argument is then ignored and may be null.
        var instance = accessor.IsStatic ? null : Expression.Convert(target, accessor.DeclaringType!);
        // The cast throws InvalidCastException when the delegate passed in is not a HandlerType.
        var call = Expression.Call(instance, accessor, Expression.Convert(handler, HandlerType));
        return Expression.Lambda<Action<object?, Delegate>>(call, target, handler).Compile();
    }
}
