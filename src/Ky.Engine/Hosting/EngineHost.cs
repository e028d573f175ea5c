using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.Hosting;

/// <summary>
/// Runs the engine: owns the process-wide engine state from construction to <see cref="Dispose"/>, claims
/// the constructing thread as the main thread, and runs frames against a backend. One host at a time.
/// </summary>
public class EngineHost : IDisposable
{
    static EngineHost? s_current;

    readonly Stopwatch m_clock = Stopwatch.StartNew();
    bool m_paused;
    bool m_disposed;

    public EngineHost(IEngineBackend backend, ApplicationSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (s_current is not null)
            throw new InvalidOperationException("Another EngineHost is running; dispose it before starting a new one.");
        s_current = this;
        Backend = backend;
        EngineSession.Begin(settings);
        try
        {
            backend.Start();
        }
        catch
        {
            // A backend that cannot start (no display) leaves no running host behind, so that another can start.
            Dispose();
            throw;
        }
    }

    /// <summary>The running host, if any.</summary>
    public static EngineHost? Current => s_current;

    public IEngineBackend Backend { get; }

    /// <summary>Frames run by this host.</summary>
    public int FramesRun { get; private set; }

    /// <summary>True once the game asked to quit (<see cref="Application.Quit"/>) or the backend was closed.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Runs frames on the host's clock until the game quits, the window closes or <paramref name="maxFrames"/>
    /// frames have run (0: no limit). Frames are paced to <see cref="PacedFrameRate"/> when it is above 0;
    /// <see cref="RunFrame"/> never waits.
    /// </summary>
    public void Run(int maxFrames = 0)
    {
        var last = ReadClock();
        while (!IsQuitting && (maxFrames <= 0 || FramesRun < maxFrames))
        {
            var now = ReadClock();
            RunFrame((float)(now - last));
            last = now;
            Pace(now);
        }
    }

    /// <summary>Runs one frame in which <paramref name="unscaledDelta"/> seconds have passed.</summary>
    public void RunFrame(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        EngineThread.Check(nameof(RunFrame));
        var keepRunning = FrameLoop.Run(Backend, unscaledDelta, ReadClock());
        FramesRun++;
        if (!keepRunning || Application.isQuitRequested)
            IsQuitting = true;
    }

    /// <summary>Delivers the pause (true) or resume (false) moment to the behaviours that listen for it.</summary>
    public void SetPaused(bool paused)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (m_paused == paused)
            return;
        m_paused = paused;
        BehaviourRegistry.DeliverApplicationPause(paused);
    }

    /// <summary>
    /// Ends the session: the quit moment, stored settings saved, every object destroyed with its callbacks,
    /// the backend closed.
    /// </summary>
    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        try
        {
            EngineSession.End();
            Backend.Dispose();
        }
        finally
        {
            s_current = null;
            GC.SuppressFinalize(this);
        }
    }

    /// <summary>Seconds since the host started, by its clock.</summary>
    protected virtual double ReadClock() => m_clock.Elapsed.TotalSeconds;

    /// <summary>
    /// The frames per second <see cref="Run"/> holds to, 0 or less for as fast as they come: the game's
    /// <see cref="Application.targetFrameRate"/> here; a host with a platform default answers that when the game set none.
    /// </summary>
    protected virtual int PacedFrameRate => Application.targetFrameRate;

    [SuppressMessage("ApiDesign", "RS0030", Justification = "The host's frame pacing is the one place that sleeps: the frame is done and the next is not due.")]
    void Pace(double frameStart)
    {
        var target = PacedFrameRate;
        if (target <= 0)
            return;
        var remaining = 1.0 / target - (ReadClock() - frameStart);
        if (remaining > 0)
            Thread.Sleep(TimeSpan.FromSeconds(remaining));
    }
}
