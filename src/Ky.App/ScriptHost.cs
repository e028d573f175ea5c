using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Scripting;

namespace Ky.App;

/// <summary>
/// The <c>Ky</c> table of scripts run by <see cref="ScriptRunner"/>: stepping the frames of the
/// headless host. Main thread only; one script runs at a time.
/// </summary>
[LuaBind("Ky")]
public static class ScriptHost
{
    static bool s_stepping;

    internal static HeadlessHost? Host { get; set; }

    /// <summary>
    /// Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each (1/60 s by default).
    /// Refused inside a callback of a frame it is running: a frame cannot start inside another.
    /// </summary>
    public static void step(int frames = 1, float deltaSeconds = HeadlessHost.DefaultDelta)
    {
        var host = Host ?? throw new InvalidOperationException("no host is running");
        if (s_stepping)
            throw new InvalidOperationException("called inside a frame that Ky.step is running (from one of its callbacks); step once that call has returned");
        s_stepping = true;
        try
        {
            host.Step(frames, deltaSeconds);
        }
        finally
        {
            s_stepping = false;
        }
    }

    /// <summary>The number of frames run so far.</summary>
    public static int frame => Time.frameCount;

    /// <summary>The seconds of scaled time run so far.</summary>
    public static float time => Time.time;
}
