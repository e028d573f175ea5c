namespace Ky.Engine.Core;

/// <summary>
/// Hands work from any thread back to the main thread, where the host runs it once a frame.
/// </summary>
public static class MainThreadDispatcher
{
    static readonly object s_lock = new();
    static List<Action> s_pending = new();
    // The list of the last run, emptied and kept so that a frame with work does not allocate.
    static List<Action>? s_spare;
    static bool s_running;

    /// <summary>
    /// Queues <paramref name="work"/> for the main thread. Callable from any thread; work posted by one
    /// thread runs in the order it was posted.
    /// </summary>
    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (s_lock)
            s_pending.Add(work);
    }

    /// <summary>
    /// Runs, on the calling main thread, the work posted before this call began; work posted meanwhile
    /// waits for the next call. A failing item is logged and the rest still run.
    /// </summary>
    /// <returns>How many items ran, failed ones included.</returns>
    /// <exception cref="InvalidOperationException">Called from work that this method is running.</exception>
    internal static int RunPending()
    {
        // A nested run would take items queued behind the outer batch and run them out of order.
        if (s_running)
            throw new InvalidOperationException("MainThreadDispatcher.RunPending cannot be called from posted work.");
        List<Action> batch;
        lock (s_lock)
        {
            batch = s_pending;
            s_pending = s_spare ?? new List<Action>();
            s_spare = null;
        }
        s_running = true;
        try
        {
            foreach (var work in batch)
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            return batch.Count;
        }
        finally
        {
            batch.Clear();
            s_spare = batch;
            s_running = false;
        }
    }

    /// <summary>Drops the pending work.</summary>
    internal static void Reset()
    {
        lock (s_lock)
            s_pending.Clear();
    }
}
