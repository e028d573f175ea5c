using Ky.Engine.Core;

namespace Ky.Engine.Tasks;

/// <summary>
/// Resumes suspended frame tasks in their phases: after Update for waits on frames, time and operations;
/// after each fixed step; at the end of the frame. A task suspended during a phase waits for the next one.
/// Main thread only.
/// </summary>
internal static class CoroutineScheduler
{
    static List<Coroutine> s_frame = new();
    static List<Coroutine> s_frameRunning = new();
    static List<Coroutine> s_fixed = new();
    static List<Coroutine> s_fixedRunning = new();
    static List<Coroutine> s_endOfFrame = new();
    static List<Coroutine> s_endOfFrameRunning = new();

    internal static int WaitingCount => s_frame.Count + s_fixed.Count + s_endOfFrame.Count;

    internal static void WaitFrame(Coroutine coroutine, CoroutineWait wait)
    {
        coroutine.Wait = wait;
        s_frame.Add(coroutine);
    }

    internal static void WaitFixedStep(Coroutine coroutine)
    {
        coroutine.Wait = CoroutineWait.FixedStep;
        s_fixed.Add(coroutine);
    }

    internal static void WaitEndOfFrame(Coroutine coroutine)
    {
        coroutine.Wait = CoroutineWait.EndOfFrame;
        s_endOfFrame.Add(coroutine);
    }

    /// <summary>The phase after Update: tasks waiting on a frame, on time or on an operation.</summary>
    internal static void RunFramePhase()
    {
        (s_frame, s_frameRunning) = (s_frameRunning, s_frame);
        var frame = Time.frameCount;
        foreach (var coroutine in s_frameRunning)
        {
            if (coroutine.isDone)
                continue;
            var due = coroutine.WaitFrame < frame && coroutine.Wait switch
            {
                CoroutineWait.NextFrame => true,
                CoroutineWait.ScaledTime => Time.HasReached(coroutine.ResumeTime),
                CoroutineWait.Realtime => Time.RealtimeHasReached(coroutine.ResumeTime),
                CoroutineWait.Operation => coroutine.Operation?.isDone != false,
                _ => true,
            };
            if (due)
            {
                coroutine.Wait = CoroutineWait.None;
                coroutine.Operation = null;
                coroutine.Step();
            }
            else
            {
                s_frame.Add(coroutine);
            }
        }
        s_frameRunning.Clear();
    }

    /// <summary>After the FixedUpdate calls of one fixed step.</summary>
    internal static void RunFixedPhase() => RunAll(ref s_fixed, ref s_fixedRunning);

    internal static void RunEndOfFramePhase() => RunAll(ref s_endOfFrame, ref s_endOfFrameRunning);

    internal static void Reset()
    {
        s_frame.Clear();
        s_frameRunning.Clear();
        s_fixed.Clear();
        s_fixedRunning.Clear();
        s_endOfFrame.Clear();
        s_endOfFrameRunning.Clear();
    }

    static void RunAll(ref List<Coroutine> waiting, ref List<Coroutine> running)
    {
        (waiting, running) = (running, waiting);
        foreach (var coroutine in running)
        {
            if (coroutine.isDone)
                continue;
            coroutine.Wait = CoroutineWait.None;
            coroutine.Step();
        }
        running.Clear();
    }
}
