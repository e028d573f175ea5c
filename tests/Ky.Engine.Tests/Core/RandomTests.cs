/*
 * Pins down the static Random generator: the exact xorshift128 words for given seeds, replay from
 * a saved state, the bounds of value and Range, and the rough uniformity of numbers, disc, sphere
 * and ball. The state is shared by the calls, so a test whose result depends on the draws first
 * sets a seed or a state. StateGiving forces one chosen raw output to reach edges a seed would
 * rarely hit, Draw mixes the kinds of call for sequence comparisons, and ChiSquare scores bucket
 * counts. Fixed seeds make the statistical verdicts repeatable.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class RandomTests
{
    // A state whose next raw output is the given 32 bits: with a zero first word the output is
    // w ^ (w >> 19) of the last word w, which that xor undoes.
    static Random.State StateGiving(uint output) => new(0u, 0x80000000u, 1u, output ^ (output >> 19));

    /// <summary>
    /// Takes five different kinds of draw per round, so Draw(50) returns 250 values, and two lists
    /// match only if all these calls leave the generator in step. The ints stay within -1000 to 999
    /// and so are exact as floats.
    /// </summary>
    static List<float> Draw(int count)
    {
        var values = new List<float>();
        for (var i = 0; i < count; i++)
        {
            values.Add(Random.value);
            values.Add(Random.Range(-1000, 1000));
            values.Add(Random.Range(-5f, 5f));
            values.Add(Random.insideUnitCircle.x);
            values.Add(Random.onUnitSphere.z);
        }
        return values;
    }

    [Theory]
    [InlineData(0, 0x714AC516u, 0x714AC336u, 0x215638C0u, 0x06621CE6u)]
    [InlineData(1, 0xDBFFF5AAu, 0x8BE31B0Au, 0xACD72A7Au, 0x883AF03Au)]
    [InlineData(42, 0xF3001C1Bu, 0xAE3578FAu, 0x6556926Bu, 0x9C365C9Bu)]
    [InlineData(-1, 0x0695A888u, 0x56897250u, 0x1235AF23u, 0xB976FA78u)]
    public void SeedGivesTheXorshift128Sequence(int seed, uint first, uint second, uint third, uint fourth)
    {
        Random.InitState(seed);
        // The array elements are evaluated left to right, so the four calls line up with the four
        // expected words.
        Assert.Equal(new[] { first, second, third, fourth }, new[] { Random.NextUInt(), Random.NextUInt(), Random.NextUInt(), Random.NextUInt() });
    }

    [Fact]
    public void SameSeedGivesTheSameSequence()
    {
        Random.InitState(1234);
        var first = Draw(50);
        Random.InitState(1234);
        Assert.Equal(first, Draw(50));
        // A neighbouring seed must diverge; otherwise a generator that ignored its seed would pass
        // the check above.
        Random.InitState(1235);
        Assert.NotEqual(first, Draw(50));
    }

    [Fact]
    public void SavedStateReplaysTheSequence()
    {
        Random.InitState(7);
        // Moves the state away from a fresh seed, so the replay below cannot succeed by merely
        // seeding again.
        Draw(5);
        var saved = Random.state;
        // Reading the state must not advance it.
        Assert.Equal(saved, Random.state);
        var expected = Draw(20);
        // Shows that the sequence has moved on, so the match after restoring is due to the
        // restored state.
        Assert.NotEqual(expected, Draw(20));
        Random.state = saved;
        Assert.Equal(expected, Draw(20));
    }

    [Fact]
    public void AllZeroStateIsRefused()
    {
        // Xorshift maps an all-zero state to itself and would give zeros for ever, so the setter
        // has to throw and leave the earlier state in place.
        var before = Random.state;
        Assert.Throws<ArgumentException>(() => Random.state = default);
        Assert.Equal(before, Random.state);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, 3)]
    [InlineData(10, 11)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void IntRangeHitsEveryValueButTheMax(int min, int max)
    {
        // The widest case has 6 values, so 1000 draws from a fixed seed leave practically no
        // chance of missing one. The max is exclusive: Range(10, 11) can give just 10, and
        // int.MaxValue as max is not itself returned.
        Random.InitState(99);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            var n = Random.Range(min, max);
            Assert.InRange(n, min, max - 1);
            seen.Add(n);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void IntRangeCoversTheWholeIntRange()
    {
        // The width here is 2^32 - 1, which does not fit an int; a signed width would wrap to -1
        // and look like an empty range.
        Random.InitState(5);
        bool negative = false, positive = false;
        for (var i = 0; i < 100; i++)
        {
            var n = Random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, n);
            negative |= n < 0;
            positive |= n > 0;
        }
        Assert.True(negative && positive);
    }

    /// <summary>
    /// A max equal to or below the min is not an error: the min comes back whatever the generator
    /// holds, which is why no seed is set.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void EmptyIntRangeAnswersTheMin(int min, int max) => Assert.Equal(min, Random.Range(min, max));

    [Fact]
    public void IntRangeRedrawsTheBiasedLowWords()
    {
        // 2^32 = 3·1431655765 + 1, so one raw value of the 2^32 must be redrawn for Range(0, 3) to be fair;
        // with this method it is 0, which would otherwise give 0. The redraw from this state gives 1.
        Random.state = StateGiving(0u);
        Assert.Equal(1, Random.Range(0, 3));
    }

    [Fact]
    public void ValueAndFloatRangeIncludeBothEnds()
    {
        Random.state = StateGiving(0u);
        Assert.Equal(0f, Random.value);
        // 0x7FFFFF has its low 23 bits set and gives exactly 1, so the top end of value is
        // reachable, unlike the exclusive max of the int Range.
        Random.state = StateGiving(0x7FFFFFu);
        Assert.Equal(1f, Random.value);

        Random.state = StateGiving(0u);
        Assert.Equal(-2.5f, Random.Range(-2.5f, 7.1f));
        Random.state = StateGiving(0x7FFFFFu);
        Assert.Equal(7.1f, Random.Range(-2.5f, 7.1f));
        // With all 32 bits set the draw still counts as the top end, and the result must equal
        // 0.3f itself, not a rounded sum beside it.
        Random.state = StateGiving(0xFFFFFFFFu);
        Assert.Equal(0.3f, Random.Range(0.1f, 0.3f));
    }

    /// <summary>
    /// The bounds may come in either order or be equal. Near 1e6 neighbouring floats are 1/16
    /// apart, so rounding in the interpolation could easily step past an end.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, 7.1f)]
    [InlineData(7.1f, -2.5f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(1e6f, 1e6f + 1f)]
    public void FloatRangeStaysInside(float a, float b)
    {
        Random.InitState(3);
        for (var i = 0; i < 10000; i++)
            Assert.InRange(Random.Range(a, b), MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact]
    public void IntRangeIsRoughlyUniform()
    {
        const int buckets = 10;
        const int draws = 100_000;
        Random.InitState(2024);
        var counts = new int[buckets];
        for (var i = 0; i < draws; i++)
            counts[Random.Range(0, buckets)]++;
        // 9 degrees of freedom: 40 is far beyond the 99.99th percentile (about 33.7), so only a real bias fails.
        Assert.True(ChiSquare(counts, draws) < 40.0, string.Join(", ", counts));
    }

    [Fact]
    public void ValueIsRoughlyUniform()
    {
        const int buckets = 20;
        const int draws = 100_000;
        Random.InitState(77);
        var counts = new int[buckets];
        // value can be exactly 1, which would give index 20 in an array of 20, so Math.Min folds
        // that draw into the last bucket.
        for (var i = 0; i < draws; i++)
            counts[Math.Min((int)(Random.value * buckets), buckets - 1)]++;
        // 19 degrees of freedom: the 99.99th percentile is about 50.
        Assert.True(ChiSquare(counts, draws) < 60.0, string.Join(", ", counts));
    }

    [Fact]
    public void InsideUnitCircleIsUniformOverTheDisc()
    {
        Random.InitState(11);
        var inner = 0;
        var sum = Vector2.zero;
        const int draws = 20_000;
        for (var i = 0; i < draws; i++)
        {
            var p = Random.insideUnitCircle;
            Assert.True(p.sqrMagnitude <= 1f + 1e-6f);
            sum += p;
            // A squared length under 0.25 means a radius under 1/2. If the radius were drawn
            // evenly without correcting for area, about half the points would land here instead of
            // a quarter.
            if (p.sqrMagnitude < 0.25f)
                inner++;
        }
        // The inner disc of radius 1/2 has a quarter of the area.
        Assert.InRange(inner / (float)draws, 0.23f, 0.27f);
        // Points spread evenly around the centre cancel out, so a mean away from zero shows a
        // favoured side.
        Assert.True((sum / draws).magnitude < 0.02f);
    }

    [Fact]
    public void OnUnitSphereHasUnitLengthAndNoFavouredSide()
    {
        Random.InitState(13);
        var sum = Vector3.zero;
        const int draws = 20_000;
        for (var i = 0; i < draws; i++)
        {
            var p = Random.onUnitSphere;
            Assert.Equal(1f, p.magnitude, 4);
            sum += p;
        }
        Assert.True((sum / draws).magnitude < 0.02f);
    }

    [Fact]
    public void InsideUnitSphereIsUniformOverTheBall()
    {
        Random.InitState(17);
        var inner = 0;
        const int draws = 20_000;
        for (var i = 0; i < draws; i++)
        {
            var p = Random.insideUnitSphere;
            Assert.True(p.sqrMagnitude <= 1f + 1e-5f);
            // An evenly drawn radius would again put about half the points here, far above the
            // eighth that the volume calls for.
            if (p.sqrMagnitude < 0.25f)
                inner++;
        }
        // The inner ball of radius 1/2 has an eighth of the volume.
        Assert.InRange(inner / (float)draws, 0.11f, 0.14f);
    }

    /// <summary>
    /// Sums (count - expected)² / expected over the buckets. With 100,000 draws in 10 buckets
    /// 10,000 are expected, so a bucket holding 10,100 adds 100² / 10,000 = 1.
    /// </summary>
    static double ChiSquare(int[] counts, int draws)
    {
        var expected = draws / (double)counts.Length;
        return counts.Sum(c => (c - expected) * (c - expected) / expected);
    }
}
