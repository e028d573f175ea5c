namespace Ky.Engine.Core;

/// <summary>
/// Hands work from any thread back to the main thread, where the host runs it once a frame. Work belongs to a
/// session (see <see cref="CurrentSession"/>): what arrives for a session that has ended is dropped, so a
/// completion started by one host never lands in the next.
/// </summary>
public static class MainThreadDispatcher
{
    static readonly object s_lock = new();
    static List<Posted> s_pending = new();
    // The list of the last run, emptied and kept so that a frame with work does not allocate.
    static List<Posted>? s_spare;
    static bool s_running;
    static int s_session;

    /// <summary>
    /// The number of the running session: 1 for the first host, one more at each host's start. Work that may
    /// outlive the frame it starts in (a transfer, a file read on the thread pool) reads it when it starts and
    /// posts its completion with <see cref="Post(int, Action, Action?)"/>. Any thread.
    /// </summary>
    public static int CurrentSession => Volatile.Read(ref s_session);

    /// <summary>
    /// Queues <paramref name="work"/> for the main thread, for the session running now. Callable from any thread;
    /// work posted by one thread runs in the order it was posted.
    /// </summary>
    public static void Post(Action work) => Post(CurrentSession, work);

    /// <summary>
    /// Queues <paramref name="work"/> for the main thread as part of <paramref name="session"/>. When that session
    /// has ended by the time the work would run, it never runs: <paramref name="dropped"/> runs instead, on the
    /// main thread, to release what the work would have taken over. Any thread.
    /// </summary>
    public static void Post(int session, Action work, Action? dropped = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (s_lock)
            s_pending.Add(new Posted(session, work, dropped));
    }

    /// <summary>
    /// Runs, on the calling main thread, the work posted before this call began; work posted meanwhile
    /// waits for the next call. A failing item is logged and the rest still run.
    /// </summary>
    /// <returns>How many items ran, failed ones included; dropped ones are not counted.</returns>
    /// <exception cref="InvalidOperationException">Called from work that this method is running.</exception>
    internal static int RunPending()
    {
        // A nested run would take items queued behind the outer batch and run them out of order.
        if (s_running)
            throw new InvalidOperationException("MainThreadDispatcher.RunPending cannot be called from posted work.");
        List<Posted> batch;
        lock (s_lock)
        {
            batch = s_pending;
            s_pending = s_spare ?? new List<Posted>();
            s_spare = null;
        }
        s_running = true;
        var ran = 0;
        try
        {
            var session = CurrentSession;
            foreach (var posted in batch)
            {
                if (posted.Session != session)
                {
                    Drop(posted);
                    continue;
                }
                ran++;
                Run(posted.Work);
            }
            return ran;
        }
        finally
        {
            batch.Clear();
            s_spare = batch;
            s_running = false;
        }
    }

    /// <summary>How many items wait for the next run.</summary>
    internal static int PendingCount
    {
        get
        {
            lock (s_lock)
                return s_pending.Count;
        }
    }

    /// <summary>Starts the next session: work of earlier ones is dropped from now on.</summary>
    internal static void BeginSession() => Interlocked.Increment(ref s_session);

    /// <summary>Drops the pending work.</summary>
    internal static void Reset()
    {
        Posted[] pending;
        lock (s_lock)
        {
            pending = [.. s_pending];
            s_pending.Clear();
        }
        foreach (var posted in pending)
            Drop(posted);
    }

    static void Drop(Posted posted)
    {
        if (posted.Dropped is not null)
            Run(posted.Dropped);
    }

    static void Run(Action work)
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

    readonly record struct Posted(int Session, Action Work, Action? Dropped);
}
