namespace Ky.Engine.Core;

/// <summary>
/// Frame time, in seconds. Scaled time (<see cref="deltaTime"/>, <see cref="time"/>) follows
/// <see cref="timeScale"/> and is capped per frame by <see cref="maximumDeltaTime"/>; unscaled time does
/// not. During a fixed step <see cref="deltaTime"/> answers <see cref="fixedDeltaTime"/>. The host
/// supplies the clock, so under the headless host time is exactly what the test steps. Main thread only.
/// </summary>
public static class Time
{
    // Fixed steps and timed waits compare with a little slack, so that frames that add up to a wait in
    // decimal (five frames of 0.02 s for 0.1 s) reach it despite binary rounding.
    const double StepSlack = 1e-7;
    const double WaitSlack = 1e-6;

    static float s_timeScale = 1f;
    static float s_fixedDeltaTime = 0.02f;
    static float s_maximumDeltaTime = 1f / 3f;
    static float s_deltaTime;
    static float s_unscaledDeltaTime;
    static double s_time;
    static double s_unscaledTime;
    static double s_fixedTime;
    static double s_realtime;
    static double s_fixedAccumulator;
    static int s_frameCount;
    static bool s_inFixedTimeStep;

    public static float deltaTime => s_inFixedTimeStep ? s_fixedDeltaTime : s_deltaTime;

    public static float unscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>Scaled seconds since the start, at the beginning of this frame (of this fixed step during one).</summary>
    public static float time => (float)timeAsDouble;

    public static double timeAsDouble => s_inFixedTimeStep ? s_fixedTime : s_time;

    public static float unscaledTime => (float)s_unscaledTime;

    /// <summary>Scaled seconds of the fixed steps taken so far.</summary>
    public static float fixedTime => (float)s_fixedTime;

    /// <summary>Seconds since the host started, read from the host's clock (the stepped clock under the headless host).</summary>
    public static float realtimeSinceStartup => (float)s_realtime;

    public static double realtimeSinceStartupAsDouble => s_realtime;

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public static int frameCount => s_frameCount;

    public static bool inFixedTimeStep => s_inFixedTimeStep;

    /// <summary>How fast scaled time runs: 0 stops it (and the fixed steps), 1 is real time.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of at least 0.");
            s_timeScale = value;
        }
    }

    /// <summary>The length of one fixed step in scaled seconds (default 0.02).</summary>
    public static float fixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step is a finite number of seconds above 0.");
            s_fixedDeltaTime = value;
        }
    }

    /// <summary>The most scaled time one frame may take, however long it really took (default 1/3 s).</summary>
    public static float maximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time is a finite number of seconds above 0.");
            s_maximumDeltaTime = value;
        }
    }

    /// <summary>Whether scaled time has reached <paramref name="dueTime"/> (seconds on the <see cref="timeAsDouble"/> clock).</summary>
    internal static bool HasReached(double dueTime) => timeAsDouble + WaitSlack >= dueTime;

    /// <summary>Whether the host's clock has reached <paramref name="dueTime"/>.</summary>
    internal static bool RealtimeHasReached(double dueTime) => s_realtime + WaitSlack >= dueTime;

    /// <summary>Starts a frame: <paramref name="unscaledDelta"/> seconds have passed since the last one.</summary>
    internal static void BeginFrame(float unscaledDelta, double realtime)
    {
        unscaledDelta = Math.Max(0f, unscaledDelta);
        s_frameCount++;
        s_realtime = realtime;
        s_unscaledDeltaTime = unscaledDelta;
        s_unscaledTime += unscaledDelta;
        s_deltaTime = Math.Min(unscaledDelta, s_maximumDeltaTime) * s_timeScale;
        s_time += s_deltaTime;
        s_fixedAccumulator += s_deltaTime;
    }

    /// <summary>Takes one fixed step from the accumulator if it holds one; the step's time is current until <see cref="EndFixedStep"/>.</summary>
    internal static bool BeginFixedStep()
    {
        if (s_fixedAccumulator + StepSlack < s_fixedDeltaTime)
            return false;
        s_fixedAccumulator -= s_fixedDeltaTime;
        s_fixedTime += s_fixedDeltaTime;
        s_inFixedTimeStep = true;
        return true;
    }

    internal static void EndFixedStep() => s_inFixedTimeStep = false;

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        s_maximumDeltaTime = 1f / 3f;
        s_deltaTime = 0f;
        s_unscaledDeltaTime = 0f;
        s_time = 0;
        s_unscaledTime = 0;
        s_fixedTime = 0;
        s_realtime = 0;
        s_fixedAccumulator = 0;
        s_frameCount = 0;
        s_inFixedTimeStep = false;
    }
}
