/*
 * Pins the numeric behaviour of Mathf with small tables of inputs and hand-computed results. The
 * tests hold no shared state and can run in any order. Where a result is exact in float the
 * comparison is exact; elsewhere it allows a number of decimals. Most effort goes into edges:
 * ties, zero, empty input, wrap-around, clamping and overflow. The SmoothDamp and Perlin tests
 * check properties over many samples instead of single values.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class MathfTests
{
    [Fact]
    public void AngleConstantsConvertBothWays()
    {
        Assert.Equal(MathF.PI, 180f * Mathf.Deg2Rad, 6);
        Assert.Equal(180f, MathF.PI * Mathf.Rad2Deg, 4);
        Assert.Equal(float.Epsilon, Mathf.Epsilon);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 but 3.5 gives 4, so adding 0.5 and flooring
    /// would fail the first row.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.6f, -3)]
    public void RoundToIntSendsHalvesToEven(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, Mathf.Round(value));
    }

    /// <summary>
    /// Negative input separates floor from truncation: -1.2 floors to -2, while a cast to int would
    /// give -1.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 2, 1)]
    [InlineData(-1.2f, -1, -2)]
    [InlineData(3f, 3, 3)]
    public void CeilAndFloorToInt(float value, int ceil, int floor)
    {
        Assert.Equal(ceil, Mathf.CeilToInt(value));
        Assert.Equal(floor, Mathf.FloorToInt(value));
    }

    /// <summary>
    /// Zero counts as positive, so callers can multiply by the sign without losing the value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void SignIsOneForZero(float value, float expected) => Assert.Equal(expected, Mathf.Sign(value));

    [Fact]
    public void MinAndMaxOfManyValues()
    {
        Assert.Equal(-3f, Mathf.Min(2f, -3f, 5f));
        Assert.Equal(5f, Mathf.Max(2f, -3f, 5f));
        Assert.Equal(-3, Mathf.Min(2, -3, 5));
        Assert.Equal(5, Mathf.Max(2, -3, 5));
        Assert.Equal(7, Mathf.Max(7));
    }

    [Fact]
    public void MinAndMaxOfNoValueThrow()
    {
        // The empty arrays are passed explicitly, one per overload, because there is no smallest
        // or largest value to return.
        Assert.Throws<ArgumentException>(() => Mathf.Min(Array.Empty<float>()));
        Assert.Throws<ArgumentException>(() => Mathf.Max(Array.Empty<float>()));
        Assert.Throws<ArgumentException>(() => Mathf.Min(Array.Empty<int>()));
        Assert.Throws<ArgumentException>(() => Mathf.Max(Array.Empty<int>()));
    }

    [Theory]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(4f, 0f, 10f, 4f)]
    public void ClampLimitsToRange(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, Mathf.Clamp(value, min, max));
        // The rows hold whole numbers, so the casts lose nothing and one table serves both
        // overloads.
        Assert.Equal((int)expected, Mathf.Clamp((int)value, (int)min, (int)max));
    }

    /// <summary>
    /// With t = 2 the free version gives 10 + 10 * 2 = 30, while the clamped one treats t as 1 and
    /// gives 20.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 12.5f, 12.5f)]
    [InlineData(-1f, 10f, 0f)]
    [InlineData(2f, 20f, 30f)]
    public void LerpClampsButLerpUnclampedExtrapolates(float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, Mathf.Lerp(10f, 20f, t));
        Assert.Equal(unclamped, Mathf.LerpUnclamped(10f, 20f, t));
    }

    /// <summary>
    /// A descending range works too: (12 - 20) / (10 - 20) = 0.8. Equal ends would divide zero by
    /// zero, so 0 is expected there.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 30f, 1f)]
    [InlineData(20f, 10f, 12f, 0.8f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void InverseLerp(float a, float b, float value, float expected) =>
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value), 5);

    /// <summary>
    /// The result lies from 0 up to but not including the length. C#'s % would leave -10 negative
    /// where 350 is expected, and 5 is two full periods of 2.5, hence 0.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(5f, 2.5f, 0f)]
    [InlineData(0f, 3f, 0f)]
    public void RepeatWrapsIntoPeriod(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    /// <summary>
    /// With length 2 the pattern repeats after 4: 3 is one past the top and comes back to 1, 5
    /// wraps to 1, and -1 wraps to 3 and so also gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPongBouncesBetweenZeroAndLength(float t, float expected) =>
        Assert.Equal(expected, Mathf.PingPong(t, 2f), 5);

    /// <summary>
    /// From 10 to 350 the raw difference of 340 becomes -20. A half turn is reported as +180
    /// whichever sign the target has.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void DeltaAngleTakesTheShortWay(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);

    /// <summary>
    /// The result isn't wrapped back below 360: 350 plus half of the 20 degree gap is 360. With t =
    /// 3 the factor clamps to 1, giving 370, hence the subtraction.
    /// </summary>
    [Fact]
    public void LerpAngleCrossesZero()
    {
        Assert.Equal(360f, Mathf.LerpAngle(350f, 10f, 0.5f), 4);
        Assert.Equal(10f, Mathf.LerpAngle(350f, 10f, 3f) - 360f, 4);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsStopsAtTarget(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));

    /// <summary>
    /// The last row steps past the gap of 20 and must return the target as given, 10, not the
    /// equivalent 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(350f, 10f, 50f, 10f)]
    public void MoveTowardsAngleGoesTheShortWay(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowardsAngle(current, target, maxDelta), 4);

    /// <summary>
    /// At t = 0.25 the curve 3t² - 2t³ gives 0.1875 - 0.03125 = 0.15625, so the result is 10 +
    /// 1.5625.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 15f)]
    [InlineData(0.25f, 11.5625f)]
    [InlineData(1f, 20f)]
    [InlineData(2f, 20f)]
    public void SmoothStepEasesAndClamps(float t, float expected) =>
        Assert.Equal(expected, Mathf.SmoothStep(10f, 20f, t), 4);

    [Fact]
    public void SmoothDampReachesTargetWithoutOvershoot()
    {
        var value = 0f;
        var velocity = 0f;
        var previous = value;
        for (var frame = 0; frame < 120; frame++)
        {
            // The velocity has to be carried from frame to frame by ref. 120 frames of 1/60 s make
            // two seconds, well beyond the smoothing time of 0.3.
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, Mathf.Infinity, 1f / 60f);
            Assert.True(value >= previous && value <= 10f, $"frame {frame}: {value}");
            previous = value;
        }
        Assert.Equal(10f, value, 2);
    }

    [Fact]
    public void SmoothDampHonoursMaxSpeed()
    {
        var velocity = 0f;
        // One second at a top speed of 5 can cover at most 5 units, however far away the target
        // is.
        var value = Mathf.SmoothDamp(0f, 1000f, ref velocity, 0.1f, 5f, 1f);
        Assert.InRange(value, 0f, 5f);
        Assert.InRange(velocity, 0f, 5f);
    }

    /// <summary>
    /// A zero time step invites a division by zero when the velocity is derived from the distance
    /// moved, so NaN is ruled out explicitly.
    /// </summary>
    [Fact]
    public void SmoothDampWithNoTimePassingStaysPut()
    {
        var velocity = 2f;
        Assert.Equal(3f, Mathf.SmoothDamp(3f, 3f, ref velocity, 0.3f, Mathf.Infinity, 0f));
        Assert.False(float.IsNaN(velocity));
    }

    /// <summary>
    /// The tolerance scales with the operands: a gap of 0.0005 passes at 1000, while 0.00001 fails
    /// at 1. Near zero it shrinks so far that 1e-30 still differs from 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1000f, 1000.0005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-30f, false)]
    public void Approximately(float a, float b, bool expected) => Assert.Equal(expected, Mathf.Approximately(a, b));

    /// <summary>
    /// A next value of -1 marks input for which NextPowerOfTwo must throw, because the answer,
    /// 2^31, doesn't fit an int. For the closest power, 5 goes down to 4 (distance 1 against 3),
    /// and 6, midway between 4 and 8, goes up.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, 1)]
    [InlineData(1, true, 1, 1)]
    [InlineData(3, false, 4, 4)]
    [InlineData(5, false, 8, 4)]
    [InlineData(6, false, 8, 8)]
    [InlineData(7, false, 8, 8)]
    [InlineData(64, true, 64, 64)]
    [InlineData(-8, false, 1, 1)]
    [InlineData(1 << 30, true, 1 << 30, 1 << 30)]
    [InlineData(int.MaxValue, false, -1, 1 << 30)]
    public void PowersOfTwo(int value, bool isPower, int next, int closest)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        if (next > 0)
            Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        else
            Assert.Throws<ArgumentOutOfRangeException>(() => Mathf.NextPowerOfTwo(value));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
    }

    [Fact]
    public void PerlinPermutationIsAPermutationOfAllBytes()
    {
        var table = Mathf.PerlinPermutation.ToArray();
        Assert.Equal(256, table.Length);
        // Sorting and comparing with 0 to 255 proves that no value is missing or repeated.
        Assert.Equal(Enumerable.Range(0, 256), table.Select(b => (int)b).Order());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 7f)]
    [InlineData(-12f, 5f)]
    [InlineData(255f, 256f)]
    public void PerlinNoiseIsHalfAtLatticePoints(float x, float y) => Assert.Equal(0.5f, Mathf.PerlinNoise(x, y));

    [Fact]
    public void PerlinNoiseStaysInRangeAndVaries()
    {
        // The bounds start at opposite ends of the allowed range, so the first sample pulls both
        // in. The final spread check rejects noise that is in range but nearly flat.
        var min = 1f;
        var max = 0f;
        for (var i = 0; i < 200; i++)
        {
            for (var j = 0; j < 200; j++)
            {
                var n = Mathf.PerlinNoise(i * 0.173f - 17f, j * 0.131f + 3f);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }
        Assert.True(max - min > 0.6f, $"noise spans only [{min}, {max}]");
    }

    [Fact]
    public void PerlinNoiseIsContinuous()
    {
        // A move of 0.001 may change the noise by less than 0.01. The walk covers many lattice
        // cells, including negative y, so a mismatch at a cell border would show up as a jump.
        const float step = 1e-3f;
        for (var i = 0; i < 2000; i++)
        {
            var x = i * 0.0371f;
            var y = 10f - i * 0.0213f;
            var here = Mathf.PerlinNoise(x, y);
            Assert.True(MathF.Abs(Mathf.PerlinNoise(x + step, y) - here) < 0.01f, $"jump in x at ({x}, {y})");
            Assert.True(MathF.Abs(Mathf.PerlinNoise(x, y + step) - here) < 0.01f, $"jump in y at ({x}, {y})");
        }
    }

    [Fact]
    public void PerlinNoiseIsDeterministicAndRepeatsEvery256()
    {
        var a = Mathf.PerlinNoise(1.37f, 4.21f);
        Assert.Equal(a, Mathf.PerlinNoise(1.37f, 4.21f));
        // Only three decimals are compared, because a float near 256 keeps fewer bits of the
        // fraction than one near 1.
        Assert.Equal(a, Mathf.PerlinNoise(1.37f + 256f, 4.21f - 256f), 3);
    }
}
