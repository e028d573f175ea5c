/*
 * Runs an enumerator piece by piece, with nested enumerators on a stack whose last entry is the
 * one advancing. Step moves that entry until Suspend records a wait that is not over, either with
 * CoroutineScheduler or in the m_waiters of another task. Reaching the end, an exception and Stop
 * all lead to Finish, which detaches the task from its owner and at once steps the tasks waiting
 * for it.
 */
using System.Collections;
using Ky.Engine.Core;

namespace Ky.Engine.Tasks;

/// <summary>
/// A running frame task, made by <see cref="Behaviour.StartCoroutine(IEnumerator)"/>. Yielding it from
/// another frame task waits until it has finished.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    readonly List<IEnumerator> m_stack = new(2);
    /// <summary>
    /// Tasks that yielded this one; null until the first does, and again once they are released.
    /// </summary>
    List<Coroutine>? m_waiters;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        m_stack.Add(routine);
    }

    /// <summary>True once the task has run to its end or was stopped.</summary>
    public bool isDone { get; private set; }

    internal Behaviour Owner { get; }

    internal IEnumerator Routine { get; }

    // What the task waits for; read by the scheduler.
    internal CoroutineWait Wait;
    internal int WaitFrame;
    /// <summary>
    /// Read against the scaled or the real-time clock, depending on Wait; without meaning for other
    /// waits.
    /// </summary>
    internal double ResumeTime;
    internal AsyncOperation? Operation;

    /// <summary>Runs the task until it yields a wait that is not yet over, or ends.</summary>
    internal void Step()
    {
        // Goes round again without a frame passing when a nested enumerator starts or ends, or
        // when the yielded thing was already done.
        while (!isDone)
        {
            var top = m_stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
                Finish();
                return;
            }
            // The code run by MoveNext may have stopped this very task, which empties the stack;
            // going on would remove from an empty list.
            if (isDone)
                return;
            if (!moved)
            {
                m_stack.RemoveAt(m_stack.Count - 1);
                (top as IDisposable)?.Dispose();
                if (m_stack.Count == 0)
                {
                    Finish();
                    return;
                }
                // A nested enumerator ended, so the one that yielded it continues in this same
                // call.
                continue;
            }
            if (!Suspend(top.Current))
                return;
        }
    }

    internal void Stop()
    {
        if (isDone)
            return;
        // Innermost first, so finally blocks run in the order an exception would unwind them. Each
        // has its own try, so one that throws does not keep the outer ones from being disposed.
        for (var i = m_stack.Count - 1; i >= 0; i--)
        {
            try
            {
                (m_stack[i] as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
            }
        }
        m_stack.Clear();
        Finish();
    }

    /// <summary>Records the wait for what the task yielded; true when the task may go on at once.</summary>
    bool Suspend(object? yielded)
    {
        WaitFrame = Time.frameCount;
        switch (yielded)
        {
            case null:
                CoroutineScheduler.WaitFrame(this, CoroutineWait.NextFrame);
                return false;
            case WaitForSeconds seconds:
                // An absolute time: yielding 1.5 seconds at time 10 gives 11.5.
                ResumeTime = Time.timeAsDouble + seconds.Seconds;
                CoroutineScheduler.WaitFrame(this, CoroutineWait.ScaledTime);
                return false;
            case WaitForSecondsRealtime realtime:
                ResumeTime = Time.realtimeSinceStartupAsDouble + realtime.waitTime;
                CoroutineScheduler.WaitFrame(this, CoroutineWait.Realtime);
                return false;
            case WaitForEndOfFrame:
                CoroutineScheduler.WaitEndOfFrame(this);
                return false;
            case WaitForFixedUpdate:
                CoroutineScheduler.WaitFixedStep(this);
                return false;
            case Coroutine other:
                if (other.isDone)
                    return true;
                // The scheduler is not told of this wait; the other task's Finish is what wakes
                // this one.
                Wait = CoroutineWait.OtherTask;
                (other.m_waiters ??= new List<Coroutine>()).Add(this);
                return false;
            case AsyncOperation operation:
                if (operation.isDone)
                    return true;
                Operation = operation;
                CoroutineScheduler.WaitFrame(this, CoroutineWait.Operation);
                return false;
            case IEnumerator nested:
                // Pushed but not yet run; returning true lets the loop in Step advance it straight
                // away.
                m_stack.Add(nested);
                return true;
            default:
                // Anything else waits one frame, as null does.
                CoroutineScheduler.WaitFrame(this, CoroutineWait.NextFrame);
                return false;
        }
    }

    void Finish()
    {
        // Set before the waiters run, so that one which yields this task again goes on at once
        // instead of joining the list.
        isDone = true;
        Wait = CoroutineWait.None;
        Operation = null;
        Owner.RemoveCoroutine(this);
        if (m_waiters is null)
            return;
        var waiters = m_waiters;
        m_waiters = null;
        foreach (var waiter in waiters)
        {
            // A waiter may have been stopped in the meantime, possibly by one stepped earlier in
            // this loop.
            if (!waiter.isDone && waiter.Wait == CoroutineWait.OtherTask)
            {
                waiter.Wait = CoroutineWait.None;
                // Runs inside this call, so a chain of tasks waiting on each other can unwind
                // within one frame.
                waiter.Step();
            }
        }
    }
}
