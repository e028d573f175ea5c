/*
 * Pins when the timers of TimerManagerPlugins fire, and what starting, stopping and releasing them
 * does, also from inside a listener. A running timer is on one of two lists, for scaled or
 * unscaled time, and ScaledCount and UnscaledCount tell which. Some tests step whole frames
 * through the session's host; others call ScaleUpdate, UnScaleUpdate or Update directly to reach
 * one list or one timer. The manager is reached through Sp(), and the expected counts hold only if
 * no timer of another test is still running.
 */
using Ky.Engine.Core;
using Ky.LuaBridge;
using Ky.Util;

namespace Ky.Client.Tests.Util;

public sealed class TimerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own session and
    /// Dispose ends it.
    /// </summary>
    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    /// <summary>
    /// In the four cases a frame brings the timer 0.3 seconds: 0.3 × 1 and 0.15 × 2 on scaled time,
    /// and the plain 0.3 on unscaled time, even with the scale at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.3f)]
    [InlineData(false, 2f, 0.15f)]
    [InlineData(true, 2f, 0.3f)]
    [InlineData(true, 0f, 0.3f)]
    public void ARepeatingTimerFiresOnItsScheduleOnItsKindOfTime(bool ignoreScaleTime, float timeScale, float frameSeconds)
    {
        Time.timeScale = timeScale;
        var fired = new List<(int Frame, float Elapsed)>();
        // Declared outside the loop because the listener captures it and notes the frame in which
        // it was called.
        var frame = 0;
        var timer = TimerManagerPlugins.Sp().CreateTimer(isOnce: false, delayTime: 1f, perTime: 0.5f, isRun: true, ignoreScaleTime);
        timer.AddListener((t, elapsed) => fired.Add((frame, elapsed)));

        for (frame = 1; frame <= 9; frame++)
            m_session.Host.Step(frameSeconds);

        // The first delay of 1 runs out in frame 4, at 1.2 seconds. The wait then starts again at
        // the full 0.5, which takes two frames of 0.3, so the overshoot is dropped. Carrying it
        // over would bring the second call already in frame 5.
        Assert.Equal([4, 6, 8], fired.Select(f => f.Frame));
        // The listener gets the time of the update that fired it, not the time since the last
        // call.
        Assert.All(fired, f => Assert.Equal(0.3f, f.Elapsed, 0.0001f));
        Assert.True(timer.IsPlaying);
        Assert.Equal(ignoreScaleTime ? 1 : 0, TimerManagerPlugins.Sp().UnscaledCount);
        Assert.Equal(ignoreScaleTime ? 0 : 1, TimerManagerPlugins.Sp().ScaledCount);
    }

    [Fact]
    public void TheTimersAreAdvancedByAComponentOnTheSharedObject()
    {
        // The result is not needed; the call is made for what it sets up.
        TimerManagerPlugins.Sp();

        Assert.NotNull(KySingleton.SingletonGameObject!.GetComponent<TimerTicker>());
    }

    [Fact]
    public void APlayOnceTimerFiresOnceStopsAndStartedAgainFiresOnTheNextUpdate()
    {
        var fires = 0;
        var timer = TimerManagerPlugins.Sp().CreateTimer(isOnce: true, delayTime: 0.5f, perTime: 9f, isRun: true, ignoreScaleTime: false);
        timer.AddListener((_, _) => fires++);

        m_session.Host.Step(10, 0.1f);
        Assert.Equal(1, fires);
        Assert.False(timer.IsPlaying);
        Assert.Equal(0, TimerManagerPlugins.Sp().ScaledCount);

        // The restart puts back neither the delay of 0.5 nor the period of 9, as the call after
        // only 0.01 seconds shows: the delay that had run out stays run out.
        timer.Start();
        m_session.Host.Step(0.01f);
        Assert.Equal(2, fires);
        Assert.False(timer.IsPlaying);
    }

    [Fact]
    public void StoppingAStoppedTimerAndStartingARunningOneChangeNothing()
    {
        var timers = TimerManagerPlugins.Sp();
        var stopped = timers.CreateTimer(isOnce: false, delayTime: 2f, perTime: 1f, isRun: false, ignoreScaleTime: false);
        var running = timers.CreateTimer(isOnce: false, delayTime: 2f, perTime: 1f, isRun: true, ignoreScaleTime: false);
        // Called directly, so that 0.5 of the delay is used up and a Start that wrongly began
        // again would show as 2 instead of 1.5.
        running.Update(0.5f);

        stopped.Stop();
        running.Start();

        Assert.Equal(2f, stopped.DelayTime);
        Assert.False(stopped.IsPlaying);
        Assert.Equal(1.5f, running.DelayTime);
        // A second Start must not put the timer on the list twice, or it would be advanced twice
        // in one update.
        Assert.Equal(1, timers.ScaledCount);
    }

    /// <summary>
    /// With a delay and period of 0 a timer is due at every update, so the two silent ones are
    /// silent only because the first listener got to them earlier in the same walk.
    /// </summary>
    [Fact]
    public void ATimerStoppedOrReleasedByAnotherOnesListenerDoesNotFireAndTheRestOfTheListStillDoes()
    {
        var timers = TimerManagerPlugins.Sp();
        var fired = new List<string>();
        var first = timers.CreateTimer(isOnce: false, delayTime: 0f, perTime: 0f, isRun: true, ignoreScaleTime: false);
        var stopped = timers.CreateTimer(isOnce: false, delayTime: 0f, perTime: 0f, isRun: true, ignoreScaleTime: false);
        var released = timers.CreateTimer(isOnce: false, delayTime: 0f, perTime: 0f, isRun: true, ignoreScaleTime: false);
        var last = timers.CreateTimer(isOnce: false, delayTime: 0f, perTime: 0f, isRun: true, ignoreScaleTime: false);
        first.AddListener((_, _) =>
        {
            fired.Add("first");
            stopped.Stop();
            released.Release();
        });
        stopped.AddListener((_, _) => fired.Add("stopped"));
        released.AddListener((_, _) => fired.Add("released"));
        last.AddListener((_, _) => fired.Add("last"));

        timers.ScaleUpdate(0.1f);

        Assert.Equal(["first", "last"], fired);
        // The timers first and last remain; the stopped and the released one have both left the
        // list.
        Assert.Equal(2, timers.ScaledCount);
    }

    [Fact]
    public void ATimerThatStopsOrReleasesItselfWhileFiringLeavesTheWalkGoingOn()
    {
        var timers = TimerManagerPlugins.Sp();
        var fired = new List<string>();
        var stops = timers.CreateTimer(isOnce: false, delayTime: 0f, perTime: 0f, isRun: true, ignoreScaleTime: true);
        var releases = timers.CreateTimer(isOnce: false, delayTime: 0f, perTime: 0f, isRun: true, ignoreScaleTime: true);
        var last = timers.CreateTimer(isOnce: false, delayTime: 0f, perTime: 0f, isRun: true, ignoreScaleTime: true);
        stops.AddListener((timer, _) => { fired.Add("stops"); timer.Stop(); });
        releases.AddListener((timer, _) => { fired.Add("releases"); timer.Release(); });
        last.AddListener((_, _) => fired.Add("last"));

        timers.UnScaleUpdate(0.1f);
        timers.UnScaleUpdate(0.1f);

        // The first update reaches the three in order although two of them leave the list during
        // it; the second finds only the last.
        Assert.Equal(["stops", "releases", "last", "last"], fired);
        // A released timer cannot be started again, so the count stays at 1, for the last timer.
        releases.Start();
        Assert.Equal(1, timers.UnscaledCount);
    }

    [Fact]
    public void ChangingTheKindOfTimeOfARunningTimerKeepsItOnItsListUntilItStops()
    {
        var timers = TimerManagerPlugins.Sp();
        var fires = 0;
        var timer = timers.CreateTimer(isOnce: false, delayTime: 0f, perTime: 0f, isRun: true, ignoreScaleTime: false);
        timer.AddListener((_, _) => fires++);

        // Init changes the kind of time while the timer runs. It must be on just one list
        // afterwards, so the two updates below give one call together, and Stop must take it off
        // the list it is really on.
        timer.Init(isOnce: false, delayTime: 0f, perTime: 0f, ignoreScaleTime: true);
        timers.UnScaleUpdate(0.1f);
        timers.ScaleUpdate(0.1f);
        timer.Stop();

        Assert.Equal(1, fires);
        Assert.Equal(0, timers.ScaledCount);
        Assert.Equal(0, timers.UnscaledCount);
        // Only this new start reads the changed setting and puts the timer on the unscaled list.
        timer.Start();
        Assert.Equal(1, timers.UnscaledCount);
    }

    [Fact]
    public void AReleasedTimerLosesItsListenersAndDataAndNeverRunsAgain()
    {
        var timers = TimerManagerPlugins.Sp();
        var fires = 0;
        var timer = timers.CreateTimer(isOnce: false, delayTime: 0f, perTime: 0f, isRun: true, ignoreScaleTime: false);
        timer.AddListener((_, _) => fires++);
        timer.UserData = "owner";

        // The calls after the release try the ways back into life: Start, an update of the list,
        // and an Update of the timer itself.
        timer.Release();
        timer.Stop();
        timer.Start();
        timers.ScaleUpdate(0.1f);
        timer.Update(0.1f);

        Assert.Equal(0, fires);
        Assert.Null(timer.UserData);
        Assert.Equal(0, timers.ScaledCount);
    }

    [Fact]
    public void ListenersAddedAndRemovedFromManyThreadsAtOnceAreAllKept()
    {
        var timer = new TimerPlugins();
        var calls = 0;
        void Counted(TimerPlugins t, float elapsed) => Interlocked.Increment(ref calls);
        void Removed(TimerPlugins t, float elapsed) => throw new InvalidOperationException("removed");
        // Even places get the counting listener and odd ones the throwing one, 1000 of each, so
        // additions of both kinds mix across the threads.
        var listeners = Enumerable.Range(0, 2000).Select(i => i % 2 == 0 ? (OnTimeEvent)Counted : Removed).ToArray();

        Parallel.ForEach(listeners, new ParallelOptions { MaxDegreeOfParallelism = 8 }, timer.AddListener);
        // One call takes away one entry, so 1000 calls remove the 1000 throwing listeners. One
        // left over would throw in Update, and a counting listener lost on the way would leave the
        // count below 1000.
        Parallel.For(0, 1000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ => timer.RemoveListener(Removed));
        // The timer was made without the manager and never started; Update called by hand fires it
        // all the same.
        timer.Update(1f);

        Assert.Equal(1000, calls);
    }
}
