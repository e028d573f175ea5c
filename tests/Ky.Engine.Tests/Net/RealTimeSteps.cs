using System.Diagnostics;
using Ky.Engine.Hosting;

namespace Ky.Engine.Tests.Net;

static class RealTimeSteps
{
    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for at most <paramref name="within"/> of real time.
    /// A headless frame takes well under a microsecond, so no frame count bounds a wait on a peer.
    /// </summary>
    /// <exception cref="TimeoutException">The condition did not hold in time.</exception>
    public static int StepUntil(this HeadlessHost host, Func<bool> condition, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        var frames = host.StepUntil(() => condition() || clock.Elapsed > within, maxFrames: int.MaxValue);
        if (!condition())
            throw new TimeoutException($"The condition did not hold within {within.TotalSeconds} s ({frames} frames).");
        return frames;
    }
}
