namespace Ky.Engine.Core;

/// <summary>
/// Float maths for game code. Angles are in radians for the trigonometric functions and in degrees
/// for the *Angle helpers, as their names say.
/// </summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;

    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = PI / 180f;

    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / PI;

    /// <summary>The smallest positive float (a denormal), <see cref="float.Epsilon"/>.</summary>
    public const float Epsilon = float.Epsilon;

    public static float Sin(float f) => MathF.Sin(f);

    public static float Cos(float f) => MathF.Cos(f);

    public static float Tan(float f) => MathF.Tan(f);

    public static float Asin(float f) => MathF.Asin(f);

    public static float Acos(float f) => MathF.Acos(f);

    public static float Atan(float f) => MathF.Atan(f);

    /// <summary>The angle in radians, in [-PI, PI], of the point (x, y); note that y comes first.</summary>
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);

    public static float Sqrt(float f) => MathF.Sqrt(f);

    public static float Abs(float f) => MathF.Abs(f);

    /// <exception cref="OverflowException"><paramref name="value"/> is <see cref="int.MinValue"/>.</exception>
    public static int Abs(int value) => Math.Abs(value);

    public static float Min(float a, float b) => a < b ? a : b;

    /// <exception cref="ArgumentException">No value is given.</exception>
    public static float Min(params float[] values)
    {
        ThrowIfEmpty(values);
        var min = values[0];
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] < min)
                min = values[i];
        }
        return min;
    }

    public static int Min(int a, int b) => a < b ? a : b;

    /// <exception cref="ArgumentException">No value is given.</exception>
    public static int Min(params int[] values)
    {
        ThrowIfEmpty(values);
        var min = values[0];
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] < min)
                min = values[i];
        }
        return min;
    }

    public static float Max(float a, float b) => a > b ? a : b;

    /// <exception cref="ArgumentException">No value is given.</exception>
    public static float Max(params float[] values)
    {
        ThrowIfEmpty(values);
        var max = values[0];
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] > max)
                max = values[i];
        }
        return max;
    }

    public static int Max(int a, int b) => a > b ? a : b;

    /// <exception cref="ArgumentException">No value is given.</exception>
    public static int Max(params int[] values)
    {
        ThrowIfEmpty(values);
        var max = values[0];
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] > max)
                max = values[i];
        }
        return max;
    }

    public static float Pow(float f, float p) => MathF.Pow(f, p);

    public static float Exp(float power) => MathF.Exp(power);

    /// <summary>The natural logarithm.</summary>
    public static float Log(float f) => MathF.Log(f);

    /// <summary>The logarithm of <paramref name="f"/> in base <paramref name="p"/>.</summary>
    public static float Log(float f, float p) => MathF.Log(f, p);

    public static float Log10(float f) => MathF.Log10(f);

    public static float Ceil(float f) => MathF.Ceiling(f);

    public static float Floor(float f) => MathF.Floor(f);

    /// <summary>Rounds to the nearest integer; halves go to the even one (2.5 gives 2, 3.5 gives 4).</summary>
    public static float Round(float f) => MathF.Round(f);

    /// <remarks>Values beyond the int range saturate; NaN gives 0.</remarks>
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);

    /// <remarks>Values beyond the int range saturate; NaN gives 0.</remarks>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);

    /// <summary>Rounds to the nearest integer; halves go to the even one (2.5 gives 2, 3.5 gives 4).</summary>
    /// <remarks>Values beyond the int range saturate; NaN gives 0.</remarks>
    public static int RoundToInt(float f) => (int)MathF.Round(f);

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>Limits <paramref name="value"/> to [min, max]; min is expected not to exceed max.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
            return min;
        return value > max ? max : value;
    }

    /// <summary>Limits <paramref name="value"/> to [min, max]; min is expected not to exceed max.</summary>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
            return min;
        return value > max ? max : value;
    }

    public static float Clamp01(float value)
    {
        if (value < 0f)
            return 0f;
        return value > 1f ? 1f : value;
    }

    /// <summary>Interpolates from a to b; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Interpolates from a to b; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, in [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>
    /// Interpolates between two angles in degrees the short way round, so 350 to 10 passes through 0;
    /// <paramref name="t"/> is clamped to [0, 1]. The result is not wrapped into [0, 360).
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>, without overshooting.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + Sign(target - current) * maxDelta;
    }

    /// <summary>As <see cref="MoveTowards"/> for angles in degrees, going the short way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
            return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Interpolates with a smooth start and end (Hermite 3t² - 2t³); <paramref name="t"/> is clamped to [0, 1].</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>
    /// Moves a value towards a target like a critically damped spring, never overshooting.
    /// </summary>
    /// <param name="current">The value now.</param>
    /// <param name="target">The value to reach.</param>
    /// <param name="currentVelocity">The speed per second, kept by the caller between frames and updated here; start it at 0.</param>
    /// <param name="smoothTime">Roughly the time in seconds to reach the target; at least 0.0001 is used.</param>
    /// <param name="maxSpeed">The most it may move per second; <see cref="Infinity"/> for no limit.</param>
    /// <param name="deltaTime">The time in seconds since the last call.</param>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A close fit of e^-x that is cheap and stays stable for large steps.
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var maxChange = maxSpeed * smoothTime;
        var change = Clamp(current - target, -maxChange, maxChange);
        var reachable = current - change;

        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        var result = reachable + (change + temp) * decay;

        if (target - current > 0f == result > target)
        {
            result = target;
            currentVelocity = 0f;
        }
        return result;
    }

    /// <summary>Wraps <paramref name="t"/> into [0, length), so it repeats with period length; length must be positive.</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Goes from 0 up to <paramref name="length"/> and back as <paramref name="t"/> grows; length must be positive.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The shortest signed difference from one angle to another in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// True when a and b differ by less than a millionth of the larger magnitude (or by a few
    /// <see cref="Epsilon"/> near zero).
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < Max(1e-6f * Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;

    /// <summary>The smallest power of two not below <paramref name="value"/>; 1 for values up to 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="value"/> is above 2^30, the largest int power of two.</exception>
    public static int NextPowerOfTwo(int value)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 1 << 30);
        return value <= 1 ? 1 : (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)value);
    }

    /// <summary>The power of two nearest to <paramref name="value"/>; halfway values go up (3 gives 4); 1 for values up to 1.</summary>
    public static int ClosestPowerOfTwo(int value)
    {
        if (value <= 1)
            return 1;
        if (value >= 1 << 30)
            return 1 << 30;
        var next = NextPowerOfTwo(value);
        var previous = next >> 1;
        return next - value <= value - previous ? next : previous;
    }

    /// <summary>
    /// Smooth 2D gradient noise, in [0, 1]: exactly 0.5 at integer coordinates and repeating every
    /// 256 units. The same inputs give the same value in every run.
    /// </summary>
    public static float PerlinNoise(float x, float y)
    {
        var floorX = MathF.Floor(x);
        var floorY = MathF.Floor(y);
        var cellX = (int)floorX & 255;
        var cellY = (int)floorY & 255;
        var fx = x - floorX;
        var fy = y - floorY;

        var p = PerlinPermutation;
        var left = p[cellX];
        var right = p[(cellX + 1) & 255];
        var bottomLeft = Gradient(p[(left + cellY) & 255], fx, fy);
        var topLeft = Gradient(p[(left + cellY + 1) & 255], fx, fy - 1f);
        var bottomRight = Gradient(p[(right + cellY) & 255], fx - 1f, fy);
        var topRight = Gradient(p[(right + cellY + 1) & 255], fx - 1f, fy - 1f);

        var u = Fade(fx);
        var v = Fade(fy);
        var bottom = bottomLeft + (bottomRight - bottomLeft) * u;
        var top = topLeft + (topRight - topLeft) * u;
        var noise = bottom + (top - bottom) * v;
        return Clamp01(noise * 0.5f + 0.5f);
    }

    /// <summary>Ken Perlin's reference permutation of 0..255, so that our noise matches the published one's lattice.</summary>
    internal static ReadOnlySpan<byte> PerlinPermutation =>
    [
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225,
        140, 36, 103, 30, 69, 142, 8, 99, 37, 240, 21, 10, 23, 190, 6, 148,
        247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32,
        57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175,
        74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122,
        60, 211, 133, 230, 220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54,
        65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169,
        200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64,
        52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212,
        207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213,
        119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43, 172, 9,
        129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104,
        218, 246, 97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241,
        81, 51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181, 199, 106, 157,
        184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93,
        222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
    ];

    // 6t^5 - 15t^4 + 10t^3: flat first and second derivatives at the lattice, so no visible creases.
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // Eight gradients: the four diagonals and the four axes. With these the sum stays within [-1, 1].
    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    static void ThrowIfEmpty<T>(T[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
            throw new ArgumentException("At least one value is needed.", nameof(values));
    }
}
