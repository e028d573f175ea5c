/*
 * Checks when coroutines start, resume, stop and fail, measured against the frame loop. A Runner
 * stamps each step with the current frame number and also logs its own Update and LateUpdate, so
 * one list shows both the frame and the phase in which a task resumed. Tests start tasks at frame
 * 0, advance frames through Host.Step and compare the list; failures are looked up in the
 * fixture's Logged lines.
 */
using System.Collections;
using Ky.Engine.Core;
using Ky.Engine.Tasks;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Tasks;

public sealed class CoroutineTests : EngineFixture
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// The stamp is read when the step runs, so "begin@0" means the code ran before the first
        /// stepped frame.
        /// </summary>
        public void Mark(string step) => Steps.Add($"{step}@{Time.frameCount}");

        protected override void Update() => Steps.Add($"Update@{Time.frameCount}");

        protected override void LateUpdate() => Steps.Add($"LateUpdate@{Time.frameCount}");
    }

    sealed class Flag : CustomYieldInstruction
    {
        public bool Raised;

        /// <summary>
        /// The wait ends once a test sets Raised; the task notices at its next check, not at the
        /// assignment.
        /// </summary>
        public override bool keepWaiting => !Raised;
    }

    sealed class Manual : AsyncOperation
    {
        /// <summary>
        /// Lets a test complete the operation from outside, at a moment of its choosing between two
        /// frames.
        /// </summary>
        public void Finish() => Complete();
    }

    Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    [Fact]
    public void TheFirstStepRunsInsideStartCoroutineAndNullResumesAfterUpdateNextFrame()
    {
        var runner = NewRunner();
        IEnumerator Routine()
        {
            runner.Mark("begin");
            yield return null;
            runner.Mark("after null");
        }

        // The routine runs up to its first yield inside this call, which is why "begin" carries
        // frame 0. The rest resumes in frame 1, between that frame's Update and LateUpdate.
        runner.StartCoroutine(Routine());
        Host.Step(2);

        Assert.Equal(["begin@0", "Update@1", "after null@1", "LateUpdate@1", "Update@2", "LateUpdate@2"], runner.Steps);
    }

    public static TheoryData<string, float> ScaledWaits => new() { { "zero", 0f }, { "tenth", 0.1f }, { "half", 0.5f } };

    [Theory]
    [MemberData(nameof(ScaledWaits))]
    public void WaitForSecondsResumesInTheFirstFrameAtOrPastTheTime(string label, float seconds)
    {
        var runner = NewRunner();
        IEnumerator Routine()
        {
            yield return new WaitForSeconds(seconds);
            runner.Mark(label);
        }
        runner.StartCoroutine(Routine());

        // The condition looks for the label stamped with the current frame, so stepping ends in
        // the very frame the task resumes and the result is the number of frames it waited.
        var frames = Host.StepUntil(() => runner.Steps.Contains($"{label}@{Time.frameCount}"), 100, 0.05f);

        // With 0.05 second frames, 0.1 seconds gives 2 frames and 0.5 gives 10. Subtracting 1e-4
        // keeps a quotient rounded slightly above a whole number from being raised by one more
        // frame. A zero wait still takes one frame, hence the lower bound of 1.
        Assert.Equal(Math.Max(1, (int)Math.Ceiling(seconds / 0.05f - 1e-4)), frames);
    }

    [Fact]
    public void ScaledWaitsFollowTheTimeScaleAndRealtimeWaitsDoNot()
    {
        var runner = NewRunner();
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            runner.Mark("scaled");
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            runner.Mark("real");
        }
        runner.StartCoroutine(Scaled());
        runner.StartCoroutine(Real());
        // Set after both waits have begun but before any frame passes, so the whole wait runs at
        // half speed.
        Time.timeScale = 0.5f;

        // Ten frames of 0.1 seconds make one real second but only half a scaled second, so just
        // the realtime wait is over. The next ten bring scaled time to one second, in frame 20.
        Host.Step(10, 0.1f);
        Assert.Contains("real@10", runner.Steps);
        Assert.DoesNotContain(runner.Steps, s => s.StartsWith("scaled", StringComparison.Ordinal));
        Host.Step(10, 0.1f);
        Assert.Contains("scaled@20", runner.Steps);
    }

    [Fact]
    public void EndOfFrameAndFixedUpdateWaitsResumeInTheirPhases()
    {
        var runner = NewRunner();
        IEnumerator Routine()
        {
            yield return new WaitForEndOfFrame();
            runner.Mark("end of frame");
            yield return new WaitForFixedUpdate();
            runner.Mark("fixed");
        }
        runner.StartCoroutine(Routine());

        Host.Step(0.01f);
        Assert.Equal(["Update@1", "LateUpdate@1", "end of frame@1"], runner.Steps);
        // The fixed wait begins at the end of frame 1, so it can resume in frame 2 at the
        // earliest. There it comes before Update, because the fixed phase precedes it.
        Host.Step(0.01f);
        Assert.Equal(["Update@1", "LateUpdate@1", "end of frame@1", "fixed@2", "Update@2", "LateUpdate@2"], runner.Steps);
    }

    [Fact]
    public void NestedIteratorsCustomWaitsOperationsAndOtherTasksAreWaitedFor()
    {
        var runner = NewRunner();
        var flag = new Flag();
        var operation = new Manual();
        IEnumerator Inner()
        {
            runner.Mark("inner");
            yield return null;
            runner.Mark("inner done");
        }
        IEnumerator Other()
        {
            yield return flag;
            runner.Mark("other done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            runner.Mark("after inner");
            // Waits on the handle of a separately started task. Other runs to its own first yield
            // within this call, still in frame 1.
            yield return runner.StartCoroutine(Other());
            runner.Mark("after other");
            yield return operation;
            runner.Mark("after operation");
        }
        runner.StartCoroutine(Outer());
        Assert.Equal(["inner@0"], runner.Steps);

        // Frame 1 finishes Inner and carries Outer on to Other in the same frame. Frames 2 and 3
        // pass with the flag down, so nothing more is marked.
        Host.Step(3);
        flag.Raised = true;
        // Frame 4 ends Other and also resumes Outer, so a finished inner task costs its waiter no
        // extra frame. Outer then waits on the operation, which is completed before frame 5.
        Host.Step();
        operation.Finish();
        Host.Step();

        // The hook entries are dropped because only the order and frames of the task's own marks
        // matter here.
        var marks = runner.Steps.Where(s => !s.StartsWith("Update", StringComparison.Ordinal) && !s.StartsWith("LateUpdate", StringComparison.Ordinal));
        Assert.Equal(["inner@0", "inner done@1", "after inner@1", "other done@4", "after other@4", "after operation@5"], marks);
    }

    [Fact]
    public void TasksStopWhenTheObjectIsDeactivatedOrTheComponentDestroyedButNotWhenDisabled()
    {
        var runner = NewRunner();
        var ticks = new Dictionary<string, int> { ["deactivated"] = 0, ["destroyed"] = 0, ["disabled"] = 0 };
        IEnumerator Tick(string key)
        {
            while (true)
            {
                ticks[key]++;
                yield return null;
            }
        }
        var other = new GameObject("other").AddComponent<Runner>();
        var third = new GameObject("third").AddComponent<Runner>();
        runner.StartCoroutine(Tick("deactivated"));
        other.StartCoroutine(Tick("destroyed"));
        third.StartCoroutine(Tick("disabled"));
        // Each counter reaches 3 here: one tick inside StartCoroutine and one in each of the two
        // frames.
        Host.Step(2);

        runner.gameObject.SetActive(false);
        Object.DestroyImmediate(other);
        third.enabled = false;
        // Reactivating shows that deactivation ended the task and did not merely suspend it: its
        // count stays at 3 over the next three frames, while the disabled component's task goes on
        // to 6.
        runner.gameObject.SetActive(true);
        Host.Step(3);

        Assert.Equal(3, ticks["deactivated"]);
        Assert.Equal(3, ticks["destroyed"]);
        Assert.Equal(6, ticks["disabled"]);
    }

    [Fact]
    public void StopCoroutineStopsOneTaskAndRunsItsFinallyBlocks()
    {
        var runner = NewRunner();
        var cleaned = new List<string>();
        IEnumerator Guarded(string name)
        {
            try
            {
                // The first step has already entered the try block when StartCoroutine returns, so
                // stopping the task has a finally block to run.
                while (true)
                    yield return null;
            }
            finally
            {
                cleaned.Add(name);
            }
        }
        var first = runner.StartCoroutine(Guarded("first"));
        var secondRoutine = Guarded("second");
        runner.StartCoroutine(secondRoutine);
        runner.StartCoroutine(Guarded("third"));

        // Stops by the returned handle, while the second task is stopped by passing its iterator.
        // Each time the cleanup has run before the call returns, and the other tasks are left
        // alone.
        runner.StopCoroutine(first);
        Assert.Equal(["first"], cleaned);
        Assert.True(first!.isDone);
        runner.StopCoroutine(secondRoutine);
        Assert.Equal(["first", "second"], cleaned);
        runner.StopAllCoroutines();
        Assert.Equal(["first", "second", "third"], cleaned);
    }

    [Fact]
    public void AThrowingTaskIsLoggedAndEnds()
    {
        var runner = NewRunner();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("task failed");
        }
        var task = runner.StartCoroutine(Failing());
        // The exception is thrown in frame 1 and must not escape from Step. It ends the task and
        // reaches the test only as a log line.
        Host.Step(2);

        Assert.True(task!.isDone);
        Assert.Contains("Exception: InvalidOperationException: task failed", Logged);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsAnErrorAndGivesNull()
    {
        var runner = NewRunner();
        runner.gameObject.SetActive(false);
        // The yield break makes this an iterator that ends at once, so the null result comes from
        // the inactive object and not from the routine.
        static IEnumerator Empty()
        {
            yield break;
        }
        Assert.Null(runner.StartCoroutine(Empty()));
        Assert.Contains(Logged, line => line.StartsWith("Error: Coroutine couldn't be started", StringComparison.Ordinal));
    }
}
