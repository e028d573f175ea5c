using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Sends events to the handler components of objects. A handler is a component implementing the
/// interface; a behaviour among them hears only while it is active and enabled. An exception thrown by
/// a handler is logged with it, and the other handlers still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls one handler method with the event.</summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    static readonly Stack<List<IEventSystemHandler>> s_lists = new();

    public static EventFunction<IPointerEnterHandler> pointerEnterHandler { get; } = static (h, d) => h.OnPointerEnter(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerExitHandler> pointerExitHandler { get; } = static (h, d) => h.OnPointerExit(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerDownHandler> pointerDownHandler { get; } = static (h, d) => h.OnPointerDown(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerUpHandler> pointerUpHandler { get; } = static (h, d) => h.OnPointerUp(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerClickHandler> pointerClickHandler { get; } = static (h, d) => h.OnPointerClick(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IInitializePotentialDragHandler> initializePotentialDrag { get; } =
        static (h, d) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IBeginDragHandler> beginDragHandler { get; } = static (h, d) => h.OnBeginDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IDragHandler> dragHandler { get; } = static (h, d) => h.OnDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IEndDragHandler> endDragHandler { get; } = static (h, d) => h.OnEndDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IDropHandler> dropHandler { get; } = static (h, d) => h.OnDrop(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IScrollHandler> scrollHandler { get; } = static (h, d) => h.OnScroll(ValidateEventData<PointerEventData>(d));

    public static EventFunction<ISelectHandler> selectHandler { get; } = static (h, d) => h.OnSelect(d);

    public static EventFunction<IDeselectHandler> deselectHandler { get; } = static (h, d) => h.OnDeselect(d);

    public static EventFunction<IUpdateSelectedHandler> updateSelectedHandler { get; } = static (h, d) => h.OnUpdateSelected(d);

    public static EventFunction<ISubmitHandler> submitHandler { get; } = static (h, d) => h.OnSubmit(d);

    /// <summary>The event data as the type a handler needs.</summary>
    /// <exception cref="ArgumentException">The data is of another type.</exception>
    public static T ValidateEventData<T>(BaseEventData data) where T : BaseEventData =>
        data as T ?? throw new ArgumentException($"Expected {typeof(T).Name}, got {data?.GetType().Name ?? "null"}.", nameof(data));

    /// <summary>
    /// Calls <paramref name="functor"/> on every <typeparamref name="T"/> handler of <paramref name="target"/>
    /// in component order; answers whether there was one. A null or destroyed target has none.
    /// </summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(functor);
        if (!Object.IsAlive(target))
            return false;
        var handlers = s_lists.Count > 0 ? s_lists.Pop() : new List<IEventSystemHandler>();
        try
        {
            // Taken first, so that handlers may add or remove components while the event goes round.
            foreach (var component in target.ComponentsRaw)
            {
                if (component is T && Hears(component))
                    handlers.Add((IEventSystemHandler)component);
            }
            foreach (var handler in handlers)
            {
                if (handler is Component component && (!Object.IsAlive(component) || !Hears(component)))
                    continue;
                try
                {
                    functor((T)handler, eventData);
                }
                catch (Exception e)
                {
                    Log.Exception(e, handler as Object);
                }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            s_lists.Push(handlers);
        }
    }

    /// <summary>
    /// Sends the event to the first object at or above <paramref name="root"/> that has a
    /// <typeparamref name="T"/> handler, and answers that object; null when none has.
    /// </summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null)
            return null;
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The first object at or above <paramref name="root"/> with a <typeparamref name="T"/> handler that hears; null when none.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (!Object.IsAlive(root))
            return null;
        for (var node = root.TransformRaw; node is not null; node = node.ParentRaw)
        {
            if (CanHandleEvent<T>(node.Owner))
                return node.Owner;
        }
        return null;
    }

    /// <summary>Whether the object has a <typeparamref name="T"/> handler that would hear an event now.</summary>
    public static bool CanHandleEvent<T>(GameObject? target) where T : class, IEventSystemHandler
    {
        if (!Object.IsAlive(target))
            return false;
        foreach (var component in target.ComponentsRaw)
        {
            if (component is T && Hears(component))
                return true;
        }
        return false;
    }

    static bool Hears(Component component) => component is not Behaviour behaviour || behaviour.isActiveAndEnabled;
}
