/*
 * Tests the queue that carries work from any thread to the one calling RunPending: order,
 * failures, work posted during a run, and sessions. Work tagged with a session that has ended is
 * replaced by its release action. The queue is static, so it is reset around each test, and the
 * log is captured because failures of posted work are logged rather than thrown.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Platform;

public sealed class MainThreadDispatcherTests : IDisposable
{
    readonly LogCapture m_log = new();

    public MainThreadDispatcherTests() => MainThreadDispatcher.Reset();

    /// <summary>
    /// Resets while the log is still captured, so release actions that fail here stay off the
    /// console.
    /// </summary>
    public void Dispose()
    {
        MainThreadDispatcher.Reset();
        m_log.Dispose();
    }

    [Fact]
    public void WorkPostedFromManyThreadsRunsOnTheCallingThreadInPostingOrder()
    {
        const int threads = 8;
        const int perThread = 500;
        var ran = new List<(int Thread, int Index, int RunThread)>();
        // Holds the threads until all eight are ready, so that their posts really interleave.
        using var start = new Barrier(threads);
        var posters = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                // The lambda runs after the loop has ended; capturing i itself would make every
                // item read 500.
                var index = i;
                MainThreadDispatcher.Post(() => ran.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        posters.ForEach(p => p.Start());
        // All posts must be in before the run, or the count of 8 * 500 = 4000 could fall short.
        posters.ForEach(p => Assert.True(p.Join(TimeSpan.FromSeconds(30)), "a posting thread did not finish"));

        Assert.Equal(threads * perThread, MainThreadDispatcher.RunPending());

        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.RunThread));
        // Order is promised within each posting thread; how the threads interleave is left open.
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), ran.Where(r => r.Thread == t).Select(r => r.Index));
        Assert.Equal(0, MainThreadDispatcher.RunPending());
    }

    [Fact]
    public void WorkPostedWhileRunningWaitsForTheNextCall()
    {
        var order = new List<string>();
        MainThreadDispatcher.Post(() =>
        {
            order.Add("first");
            MainThreadDispatcher.Post(() => order.Add("posted by first"));
        });
        MainThreadDispatcher.Post(() => order.Add("second"));

        // Two and not three: the item posted by "first" came after the run had begun and is left
        // for the next one.
        Assert.Equal(2, MainThreadDispatcher.RunPending());
        Assert.Equal(["first", "second"], order);

        Assert.Equal(1, MainThreadDispatcher.RunPending());
        Assert.Equal(["first", "second", "posted by first"], order);
    }

    [Fact]
    public void WorkPostedByAnotherThreadDuringARunWaitsForTheNextCall()
    {
        var order = new List<string>();
        MainThreadDispatcher.Post(() =>
        {
            var poster = new Thread(() => MainThreadDispatcher.Post(() => order.Add("from thread")));
            poster.Start();
            // Waiting inside the item makes sure that the post falls within the run. If the queue
            // stayed locked while items run, the poster would block and this would time out.
            Assert.True(poster.Join(TimeSpan.FromSeconds(30)), "the posting thread did not finish");
            order.Add("first");
        });

        Assert.Equal(1, MainThreadDispatcher.RunPending());
        Assert.Equal(["first"], order);
        Assert.Equal(1, MainThreadDispatcher.RunPending());
        Assert.Equal(["first", "from thread"], order);
    }

    [Fact]
    public void AFailingItemIsLoggedAndTheOthersStillRun()
    {
        var ran = new List<int>();
        MainThreadDispatcher.Post(() => ran.Add(1));
        MainThreadDispatcher.Post(() => throw new InvalidOperationException("broken work"));
        MainThreadDispatcher.Post(() => ran.Add(3));

        // The failing item counts as run as well.
        Assert.Equal(3, MainThreadDispatcher.RunPending());

        Assert.Equal([1, 3], ran);
        var logged = Assert.Single(m_log.Of(LogType.Exception));
        Assert.Contains("broken work", logged);
    }

    [Fact]
    public void RunningFromPostedWorkIsRefusedAndLogged()
    {
        var ran = new List<int>();
        // The inner call throws, and the exception is logged like any other failure of an item.
        // The outer run goes on, so both items are counted.
        MainThreadDispatcher.Post(() => MainThreadDispatcher.RunPending());
        MainThreadDispatcher.Post(() => ran.Add(2));

        Assert.Equal(2, MainThreadDispatcher.RunPending());

        Assert.Equal([2], ran);
        Assert.Contains(nameof(InvalidOperationException), Assert.Single(m_log.Of(LogType.Exception)));
    }

    [Fact]
    public void PostingNullThrows()
    {
        Assert.Throws<ArgumentNullException>(() => MainThreadDispatcher.Post(null!));
        // The refused post must not leave an entry in the queue.
        Assert.Equal(0, MainThreadDispatcher.RunPending());
    }

    [Fact]
    public void ResetDropsPendingWork()
    {
        var ran = false;
        MainThreadDispatcher.Post(() => ran = true);

        MainThreadDispatcher.Reset();

        Assert.Equal(0, MainThreadDispatcher.RunPending());
        Assert.False(ran);
    }

    [Fact]
    public void WorkOfAnEndedSessionIsDroppedAndItsReleaseRunsInstead()
    {
        var ran = new List<string>();
        var ended = MainThreadDispatcher.CurrentSession;
        MainThreadDispatcher.BeginSession();
        var current = MainThreadDispatcher.CurrentSession;
        // The last argument is the release, which runs in place of the work when the session is
        // over.
        MainThreadDispatcher.Post(ended, () => ran.Add("stale"), () => ran.Add("stale released"));
        MainThreadDispatcher.Post(current, () => ran.Add("current"), () => ran.Add("current released"));
        MainThreadDispatcher.Post(() => ran.Add("untagged"));

        // Beginning a session raises the number by one.
        Assert.Equal(current, ended + 1);
        // Three items were queued, but the stale one is not counted even though its release ran.
        // Untagged work belongs to no session and runs as usual.
        Assert.Equal(2, MainThreadDispatcher.RunPending());
        Assert.Equal(["stale released", "current", "untagged"], ran);
    }

    [Fact]
    public void ResetReleasesWhatDroppedWorkWouldHaveTakenOver()
    {
        var ran = new List<string>();
        // Posted for the current session, so without the reset the work itself would run.
        MainThreadDispatcher.Post(MainThreadDispatcher.CurrentSession, () => ran.Add("work"), () => ran.Add("released"));

        MainThreadDispatcher.Reset();

        // Releases do not count as work that ran, so the result is 0 although "released" was
        // added.
        Assert.Equal(0, MainThreadDispatcher.RunPending());
        Assert.Equal(["released"], ran);
    }
}
