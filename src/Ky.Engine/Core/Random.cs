namespace Ky.Engine.Core;

/// <summary>
/// The engine's one seedable source of uniform random numbers, so that gameplay seeded the same way
/// plays out the same way. It is seeded from the clock when the process starts. Main thread only:
/// it is not synchronized.
/// </summary>
public static class Random
{
    static State s_state = State.FromSeed(ClockSeed());

    /// <summary>
    /// The whole generator state, to save and later restore so that the same numbers come again.
    /// Reading it does not advance the sequence.
    /// </summary>
    /// <exception cref="ArgumentException">Set to an all-zero state, such as <c>default</c>, which no seed gives and which would produce only zeros.</exception>
    public static State state
    {
        get => s_state;
        set
        {
            if (value.IsZero)
                throw new ArgumentException("A random state cannot be all zero; take it from Random.state.", nameof(value));
            s_state = value;
        }
    }

    /// <summary>A float in [0, 1], both ends included, in steps of 1/8388607.</summary>
    public static float value => (NextUInt() & 0x7FFFFF) / 8388607f;

    /// <summary>A point uniformly distributed over the disc of radius 1, edge included.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            var (sin, cos) = MathF.SinCos(value * (2f * MathF.PI));
            // The square root spreads points evenly by area rather than by radius.
            var radius = MathF.Sqrt(value);
            return new Vector2(cos * radius, sin * radius);
        }
    }

    /// <summary>A point uniformly distributed over the ball of radius 1, surface included.</summary>
    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    /// <summary>A point uniformly distributed over the sphere of radius 1.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            // A uniform height gives a uniform point on the sphere: every band of equal height has equal area.
            var z = 2f * value - 1f;
            var (sin, cos) = MathF.SinCos(value * (2f * MathF.PI));
            var radius = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(cos * radius, sin * radius, z);
        }
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>; the same seed always gives the same numbers.</summary>
    public static void InitState(int seed) => s_state = State.FromSeed(seed);

    /// <summary>
    /// A whole number in [minInclusive, maxExclusive), every one equally likely; minInclusive itself when
    /// maxExclusive is not above it.
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        // Lemire's multiply-and-reject: the high word of a 64-bit product is the result, and the rare low
        // words below 2^32 mod span are redrawn, since they would favour some results.
        var span = unchecked((uint)(maxExclusive - minInclusive));
        var product = (ulong)NextUInt() * span;
        if ((uint)product < span)
        {
            var threshold = (0u - span) % span;
            while ((uint)product < threshold)
                product = (ulong)NextUInt() * span;
        }
        return unchecked(minInclusive + (int)(uint)(product >> 32));
    }

    /// <summary>A float in [minInclusive, maxInclusive], both ends included; the arguments may come in either order.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        var t = value;
        // Weighting both ends, rather than min + (max - min)·t, makes t = 0 and t = 1 give the ends exactly.
        var result = minInclusive * (1f - t) + maxInclusive * t;
        return minInclusive <= maxInclusive
            ? Mathf.Clamp(result, minInclusive, maxInclusive)
            : Mathf.Clamp(result, maxInclusive, minInclusive);
    }

    /// <summary>Reseeds from the clock; the host calls it when a new run should not repeat the last.</summary>
    internal static void Reseed() => InitState(ClockSeed());

    /// <summary>The next raw 32 bits of the sequence.</summary>
    internal static uint NextUInt() => s_state.Next();

    static int ClockSeed()
    {
        var ticks = DateTime.UtcNow.Ticks;
        return unchecked((int)ticks ^ (int)(ticks >> 32));
    }

    /// <summary>A snapshot of the generator, from <see cref="state"/>, to give back to it later.</summary>
    [Serializable]
    public struct State
    {
        // Marsaglia's xorshift128 words.
        uint m_s0;
        uint m_s1;
        uint m_s2;
        uint m_s3;

        internal State(uint s0, uint s1, uint s2, uint s3)
        {
            m_s0 = s0;
            m_s1 = s1;
            m_s2 = s2;
            m_s3 = s3;
        }

        internal readonly bool IsZero => (m_s0 | m_s1 | m_s2 | m_s3) == 0;

        // Each word from the last by the classic Mersenne Twister seeding step. A zero seed makes the
        // second word 1, so no seed gives the all-zero state.
        internal static State FromSeed(int seed)
        {
            const uint Multiplier = 1812433253u;
            var s0 = unchecked((uint)seed);
            var s1 = unchecked(s0 * Multiplier + 1u);
            var s2 = unchecked(s1 * Multiplier + 1u);
            var s3 = unchecked(s2 * Multiplier + 1u);
            return new State(s0, s1, s2, s3);
        }

        internal uint Next()
        {
            var t = m_s0 ^ (m_s0 << 11);
            m_s0 = m_s1;
            m_s1 = m_s2;
            m_s2 = m_s3;
            m_s3 = m_s3 ^ (m_s3 >> 19) ^ t ^ (t >> 8);
            return m_s3;
        }
    }
}
