/*
 * Drives the engine clock by hand through Host.Step, which takes a frame's length in seconds, and
 * checks the static Time values that result. A time scale has to be set before the step it should
 * affect. Because Time is static, the last test checks that Restart brings its values back to
 * their starting state instead of carrying them over.
 */
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Core;

public sealed class TimeTests : EngineFixture
{
    sealed class FixedCounter : Behaviour
    {
        public readonly List<(float Delta, bool InFixed, float FixedTime)> Steps = new();

        /// <summary>
        /// Time is sampled inside the callback because inFixedTimeStep is false again once the
        /// frame has ended.
        /// </summary>
        protected override void FixedUpdate() => Steps.Add((Time.deltaTime, Time.inFixedTimeStep, Time.fixedTime));
    }

    /// <summary>
    /// The counts fit a 0.02 s step with the remainder carried over: at scale 1, 0.05 gives 2 steps
    /// and leaves 0.01, then 0.06 gives 3, 0.01 gives none and 0.02 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0.05f, 0.05f, 0.01f, 0.01f }, new[] { 2, 3, 0, 1 })]
    [InlineData(0.5f, new[] { 0.05f, 0.05f, 0.04f }, new[] { 1, 1, 1 })]
    [InlineData(0f, new[] { 0.05f, 0.05f }, new[] { 0, 0 })]
    [InlineData(2f, new[] { 0.01f, 0.01f }, new[] { 1, 1 })]
    public void FixedStepsFollowTheScaledTimeAccumulated(float timeScale, float[] deltas, int[] stepsPerFrame)
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        Time.timeScale = timeScale;
        for (var frame = 0; frame < deltas.Length; frame++)
        {
            var before = counter.Steps.Count;
            Host.Step(deltas[frame]);
            Assert.Equal(stepsPerFrame[frame], counter.Steps.Count - before);
        }
        Assert.All(counter.Steps, step =>
        {
            Assert.Equal(Time.fixedDeltaTime, step.Delta);
            Assert.True(step.InFixed);
        });
        Assert.False(Time.inFixedTimeStep);
    }

    [Fact]
    public void ScaledTimeIsScaledAndCappedWhileUnscaledTimeIsNot()
    {
        Time.timeScale = 0.5f;
        Host.Step(0.1f);
        Assert.Equal(0.05f, Time.deltaTime, 6);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 6);

        Time.timeScale = 1f;
        Host.Step(2f);
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 6);
        Assert.Equal(2f, Time.unscaledDeltaTime, 6);
        // The 2 s frame adds only its capped third of a second here, while the unscaled total
        // takes all of 0.1 + 2.
        Assert.Equal(0.05f + 1f / 3f, Time.time, 5);
        Assert.Equal(2.1f, Time.unscaledTime, 5);
        Assert.Equal(2.1f, Time.realtimeSinceStartup, 5);
        Assert.Equal(2, Time.frameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ATimeScaleBelowZeroOrNotFiniteIsRefused(float value)
    {
        // NaN makes a comparison such as value < 0 false, so a plain lower bound would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = value);
    }

    [Fact]
    public void ANewHostStartsTheClockAgain()
    {
        Time.timeScale = 3f;
        Host.Step(5);
        Restart();
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0f, Time.time);
        Assert.Equal(1f, Time.timeScale);
    }
}
