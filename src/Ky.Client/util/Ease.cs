using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.Util;

/// <summary>
/// Easing curves for animations, in 32-bit floats. A curve maps progress t (normally 0 to 1) to an eased value that
/// runs from about 0 at t = 0 to about 1 at t = 1; the back, elastic and spring curves overshoot on the way. Input
/// outside 0 to 1 is not clamped (except by <see cref="Spring"/>): the formulas run on, and NaN gives NaN.
/// <see cref="Wave(float, float, float, float)"/> and <see cref="Loop(float, float, float, float)"/> move with the
/// scaled game time, read when they are called. Main thread only for those two; the curves are thread-safe.
/// </summary>
[LuaBind]
public static class Ease
{
    const float Pi = 3.1415927f;
    const float HalfPi = 1.5707964f;
    const float TwoPi = 6.2831855f;
    const float BackOvershoot = 1.70158f;
    const float BackSlope = 2.70158f;
    const float ElasticPeriod = 0.3f;
    const float ElasticShift = 0.075f;

    public static float Linear(float t) => t;

    public static float QuadIn(float t) => t * t;

    public static float QuadOut(float t) => 1f - Squared(1f - t);

    public static float QuadInOut(float t) =>
        t <= 0.5f ? Squared(2f * t) * 0.5f : (1f - Squared(2f - 2f * t)) * 0.5f + 0.5f;

    public static float CubeIn(float t) => t * t * t;

    public static float CubeOut(float t) => 1f - Cubed(1f - t);

    public static float CubeInOut(float t) =>
        t <= 0.5f ? Cubed(2f * t) * 0.5f : (1f - Cubed(2f - 2f * t)) * 0.5f + 0.5f;

    public static float BackIn(float t) => Back(t);

    public static float BackOut(float t) => 1f - Back(1f - t);

    public static float BackInOut(float t) =>
        t <= 0.5f ? Back(2f * t) * 0.5f : (1f - Back(2f - 2f * t)) * 0.5f + 0.5f;

    /// <summary>2^(10(t − 1)): 2^−10 at t = 0, 1 at t = 1.</summary>
    public static float ExpoIn(float t) => MathF.Pow(2f, 10f * (t - 1f));

    /// <summary>1 − 2^(−10t): 0 at t = 0, 1 − 2^−10 at t = 1.</summary>
    public static float ExpoOut(float t) => 1f - MathF.Pow(2f, 10f * (1f - t - 1f));

    public static float ExpoInOut(float t) =>
        t < 0.5f
            ? MathF.Pow(2f, 10f * (2f * t - 1f)) * 0.5f
            : (1f - MathF.Pow(2f, 10f * (2f - 2f * t - 1f))) * 0.5f + 0.5f;

    public static float SineIn(float t) => 1f - MathF.Cos(t * HalfPi);

    public static float SineOut(float t) => MathF.Sin(t * HalfPi);

    public static float SineInOut(float t) => 0.5f - MathF.Cos(t * Pi) * 0.5f;

    public static float ElasticIn(float t) => 1f - Elastic(1f - t);

    public static float ElasticOut(float t) => Elastic(t);

    public static float ElasticInOut(float t) =>
        t <= 0.5f ? (1f - Elastic(1f - 2f * t)) * 0.5f : Elastic(2f * t - 1f) * 0.5f + 0.5f;

    /// <summary>A damped bounce past 1 that settles on 1; t is clamped to 0 to 1 first.</summary>
    public static float Spring(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var rest = 1f - t;
        return (t + MathF.Pow(rest, 2.2f) * MathF.Sin(t * Pi * (2.5f * t * t * t + 0.2f))) * (1f + 1.2f * rest);
    }

    /// <summary>
    /// The point at <paramref name="t"/> on the quadratic curve from <paramref name="from"/> (t = 0) to
    /// <paramref name="to"/> (t = 1) with control point <paramref name="off"/>, component by component.
    /// </summary>
    public static Vector3 BSplineCurve(Vector3 from, Vector3 to, Vector3 off, float t)
    {
        var rest = 1f - t;
        var fromWeight = rest * rest;
        var offWeight = 2f * t * rest;
        var toWeight = t * t;
        return new Vector3(
            fromWeight * from.x + offWeight * off.x + toWeight * to.x,
            fromWeight * from.y + offWeight * off.y + toWeight * to.y,
            fromWeight * from.z + offWeight * off.z + toWeight * to.z);
    }

    /// <inheritdoc cref="Wave(float, float, float, float)"/>
    public static float Wave(float duration, float from, float to) => Wave(duration, from, to, 0f);

    /// <summary>
    /// A sine between <paramref name="from"/> and <paramref name="to"/> over the game time, one period per
    /// <paramref name="duration"/> seconds, shifted by the fraction <paramref name="offsetPercent"/> of a period;
    /// it starts midway, rising. A duration of 0 gives NaN.
    /// </summary>
    public static float Wave(float duration, float from, float to, float offsetPercent)
    {
        var half = (to - from) * 0.5f;
        return from + half + half * MathF.Sin((duration * offsetPercent + Time.time) / duration * TwoPi);
    }

    /// <inheritdoc cref="Loop(float, float, float, float)"/>
    public static float Loop(float duration, float from, float to) => Loop(duration, from, to, 0f);

    /// <summary>
    /// A sawtooth over the game time T. When <paramref name="to"/> is above <paramref name="from"/> it rises from
    /// <paramref name="from"/> to <paramref name="to"/> at one unit per second and starts again, whatever
    /// <paramref name="duration"/> and <paramref name="offsetPercent"/>. Otherwise, with r = |to − from|, it is
    /// from − T + r × ⌊(r / duration) × (duration × offsetPercent + T) / r⌋: with a duration of r it falls from
    /// <paramref name="from"/> at one unit per second by up to r, shifted by the fraction offsetPercent of a period,
    /// and with equal ends it falls without end. A duration of 0 with unequal falling ends gives no finite number.
    /// </summary>
    public static float Loop(float duration, float from, float to, float offsetPercent)
    {
        var time = Time.time;
        var range = to - from;
        if (range > 0f)
            return from + time - range * MathF.Floor(time / range);
        var span = MathF.Abs(range);
        var laps = span == 0f ? 0f : MathF.Floor(span / duration * (duration * offsetPercent + time) / span);
        return from - (time - span * laps);
    }

    static float Squared(float x) => x * x;

    static float Cubed(float x) => x * x * x;

    static float Back(float x) => x * x * (BackSlope * x - BackOvershoot);

    static float Elastic(float u) => MathF.Pow(2f, -10f * u) * MathF.Sin((u - ElasticShift) * TwoPi / ElasticPeriod) + 1f;
}
