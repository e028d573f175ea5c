using Ky.Engine.Platform;

namespace Ky.Engine.Hosting;

/// <summary>
/// A host without window whose clock is stepped by the caller: every frame lasts exactly the delta given,
/// so tests and tools drive time deterministically and never wait.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    /// <summary>The default frame length: 1/60 s.</summary>
    public const float DefaultDelta = 1f / 60f;

    double m_clock;

    public HeadlessHost(ApplicationSettings? settings = null)
        : base(new HeadlessBackend(), settings)
    {
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>.</summary>
    public void Step(float deltaSeconds = DefaultDelta)
    {
        if (deltaSeconds < 0f || float.IsNaN(deltaSeconds))
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "A frame lasts 0 seconds or more.");
        m_clock += deltaSeconds;
        RunFrame(deltaSeconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void Step(int frames, float deltaSeconds = DefaultDelta)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
            Step(deltaSeconds);
    }

    /// <summary>Runs frames of <paramref name="deltaSeconds"/> until <paramref name="condition"/> holds; answers how many ran.</summary>
    /// <exception cref="TimeoutException">The condition did not hold within <paramref name="maxFrames"/> frames.</exception>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, float deltaSeconds = DefaultDelta)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (condition())
                return frames;
            Step(deltaSeconds);
        }
        if (condition())
            return maxFrames;
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames of {deltaSeconds} s.");
    }

    protected override double ReadClock() => m_clock;
}
