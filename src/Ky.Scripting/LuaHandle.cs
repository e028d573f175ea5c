namespace Ky.Scripting;

/// <summary>
/// A Lua value that C# keeps: a reference in the Lua registry, so Lua does not collect the value while
/// the handle lives. <see cref="Dispose"/> releases the reference at once (from the main thread; from
/// another thread it is queued). A handle dropped without <see cref="Dispose"/> is released later on
/// the main thread: its finalizer only queues the reference, and the state drains the queue at its next
/// call or <see cref="LuaState.ReleasePending"/>.
/// </summary>
public abstract class LuaHandle : IDisposable
{
    bool m_disposed;

    private protected LuaHandle(LuaState state, int reference)
    {
        State = state;
        Reference = reference;
    }

    ~LuaHandle() => State.QueueRelease(Reference);

    /// <summary>The state the value lives in.</summary>
    public LuaState State { get; }

    internal int Reference { get; }

    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        GC.SuppressFinalize(this);
        State.Release(Reference);
    }

    /// <summary>Throws when the handle or its state can no longer reach the value.</summary>
    internal void CheckUsable()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        State.CheckUsable();
    }
}
