namespace Ky.Scripting.Binding;

/// <summary>
/// What Lua reads from a C# event: <c>obj.Clicked = obj.Clicked + f</c> subscribes the Lua function f,
/// <c>obj.Clicked = obj.Clicked - f</c> unsubscribes it (the assignment itself changes nothing).
/// </summary>
internal sealed class EventProxy(object? target, EventBinding binding)
{
    public object? Target { get; } = target;

    public EventBinding Binding { get; } = binding;

    public override string ToString() => $"event {Binding.Name}";
}
