namespace Ky.Engine.Core;

/// <summary>
/// Raises an engine event one handler at a time: a handler that throws is logged and the others still
/// run, so that one failing listener (a script's, say) never cuts a frame or the run loop short.
/// </summary>
internal static class EventRaiser
{
    /// <summary>Calls <paramref name="raise"/> with each handler of <paramref name="handlers"/>, in order; null raises nothing.</summary>
    public static void Raise<THandler>(THandler? handlers, Action<THandler> raise)
        where THandler : Delegate
    {
        if (handlers is null)
            return;
        if (handlers.HasSingleTarget)
        {
            RaiseOne(handlers, raise);
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
            RaiseOne((THandler)handler, raise);
    }

    static void RaiseOne<THandler>(THandler handler, Action<THandler> raise)
        where THandler : Delegate
    {
        try
        {
            raise(handler);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
