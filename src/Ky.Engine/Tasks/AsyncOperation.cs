namespace Ky.Engine.Tasks;

/// <summary>
/// Work that finishes in a later frame (a scene load, a web request, a bundle open). A frame task that
/// yields it resumes once it is done. Completion is observed on the main thread.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    Action<AsyncOperation>? m_completed;

    public bool isDone { get; private set; }

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float progress { get; protected set; }

    /// <summary>A hint for ordering work of the same kind; higher goes first.</summary>
    public int priority { get; set; }

    /// <summary>Raised on the main thread when the operation is done; a handler added afterwards is called at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
                value(this);
            else
                m_completed += value;
        }
        remove => m_completed -= value;
    }

    /// <summary>Marks the operation done and raises <see cref="completed"/>. Main thread only.</summary>
    protected void Complete()
    {
        if (isDone)
            return;
        progress = 1f;
        isDone = true;
        var handlers = m_completed;
        m_completed = null;
        Ky.Engine.Core.EventRaiser.Raise(handlers, handler => handler(this));
    }
}
