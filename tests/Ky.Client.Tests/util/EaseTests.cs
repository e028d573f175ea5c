/*
 * Checks the Ease functions against values worked out by hand. The one-argument curves sit in
 * s_curves by name; the theory data names a curve and the tests look it up there, with one table
 * for inner points, one for exact ends and one for input outside 0 to 1. BSplineCurve is tested
 * directly. Wave and Loop depend on game time, so their tests create a HeadlessHost and bring its
 * clock to a known time with StepTo before calling them. The last test calls a sample of all these
 * from Lua.
 */
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;
using Ky.Util;

namespace Ky.Client.Tests.Util;

public sealed class EaseTests
{
    /// <summary>
    /// Allows for float rounding on values around 1; tests with larger values use 1e-5 instead.
    /// </summary>
    const float Tolerance = 1e-6f;

    /// <summary>
    /// Keys come from nameof, so a renamed curve breaks the build here and not a lookup at run
    /// time. EveryPublicCurveIsInTheTable keeps the table complete.
    /// </summary>
    static readonly Dictionary<string, Func<float, float>> s_curves = new()
    {
        [nameof(Ease.Linear)] = Ease.Linear,
        [nameof(Ease.QuadIn)] = Ease.QuadIn,
        [nameof(Ease.QuadOut)] = Ease.QuadOut,
        [nameof(Ease.QuadInOut)] = Ease.QuadInOut,
        [nameof(Ease.CubeIn)] = Ease.CubeIn,
        [nameof(Ease.CubeOut)] = Ease.CubeOut,
        [nameof(Ease.CubeInOut)] = Ease.CubeInOut,
        [nameof(Ease.BackIn)] = Ease.BackIn,
        [nameof(Ease.BackOut)] = Ease.BackOut,
        [nameof(Ease.BackInOut)] = Ease.BackInOut,
        [nameof(Ease.ExpoIn)] = Ease.ExpoIn,
        [nameof(Ease.ExpoOut)] = Ease.ExpoOut,
        [nameof(Ease.ExpoInOut)] = Ease.ExpoInOut,
        [nameof(Ease.SineIn)] = Ease.SineIn,
        [nameof(Ease.SineOut)] = Ease.SineOut,
        [nameof(Ease.SineInOut)] = Ease.SineInOut,
        [nameof(Ease.ElasticIn)] = Ease.ElasticIn,
        [nameof(Ease.ElasticOut)] = Ease.ElasticOut,
        [nameof(Ease.ElasticInOut)] = Ease.ElasticInOut,
        [nameof(Ease.Spring)] = Ease.Spring,
    };

    // b(0.5) = 0.25 × (2.70158 × 0.5 − 1.70158) = −0.0876975. The elastic points sit where the sine is ±1/2 or 0:
    // e(0.075) = 1, e(1) = 1 + 2^−10 × sin(π/6), e(0.5) = 1 + 2^−5 × sin(5π/6).
    // Spring(0.5) = (0.5 + 0.5^2.2 × sin(0.5125 × π/2)) × 1.6 = (0.5 + 0.2176376 × 0.7208536) × 1.6.
    public static TheoryData<string, float, float> Points => new()
    {
        { nameof(Ease.Linear), 0.25f, 0.25f },
        { nameof(Ease.Linear), 1.5f, 1.5f },
        { nameof(Ease.QuadIn), 0.5f, 0.25f },
        { nameof(Ease.QuadOut), 0.5f, 0.75f },
        { nameof(Ease.QuadInOut), 0.25f, 0.125f },
        { nameof(Ease.QuadInOut), 0.5f, 0.5f },
        { nameof(Ease.QuadInOut), 0.75f, 0.875f },
        { nameof(Ease.CubeIn), 0.5f, 0.125f },
        { nameof(Ease.CubeOut), 0.5f, 0.875f },
        { nameof(Ease.CubeInOut), 0.25f, 0.0625f },
        { nameof(Ease.CubeInOut), 0.75f, 0.9375f },
        { nameof(Ease.BackIn), 0.5f, -0.0876975f },
        { nameof(Ease.BackOut), 0.5f, 1.0876975f },
        { nameof(Ease.BackInOut), 0.25f, -0.04384875f },
        { nameof(Ease.BackInOut), 0.75f, 1.04384875f },
        { nameof(Ease.ExpoIn), 0.5f, 0.03125f },
        { nameof(Ease.ExpoOut), 0.5f, 0.96875f },
        { nameof(Ease.ExpoInOut), 0.25f, 0.015625f },
        { nameof(Ease.ExpoInOut), 0.5f, 0.5f },
        { nameof(Ease.ExpoInOut), 0.75f, 0.984375f },
        { nameof(Ease.SineIn), 0.5f, 0.29289322f },
        { nameof(Ease.SineOut), 0.5f, 0.70710678f },
        { nameof(Ease.SineInOut), 0.25f, 0.14644661f },
        { nameof(Ease.SineInOut), 0.5f, 0.5f },
        { nameof(Ease.ElasticOut), 0.075f, 1f },
        { nameof(Ease.ElasticOut), 0.5f, 1.015625f },
        { nameof(Ease.ElasticOut), 1f, 1.00048828f },
        { nameof(Ease.ElasticIn), 0.925f, 0f },
        { nameof(Ease.ElasticIn), 0f, -0.00048828f },
        { nameof(Ease.ElasticInOut), 0.5f, 0.5f },
        { nameof(Ease.ElasticInOut), 0.75f, 1.0078125f },
        { nameof(Ease.Spring), 0.5f, 1.0510158f },
    };

    // Where the formula itself gives 0 and 1 (or the powers of 2 it names), the float result is exact.
    public static TheoryData<string, float, float> ExactEnds => new()
    {
        { nameof(Ease.Linear), 0f, 0f }, { nameof(Ease.Linear), 1f, 1f },
        { nameof(Ease.QuadIn), 0f, 0f }, { nameof(Ease.QuadIn), 1f, 1f },
        { nameof(Ease.QuadOut), 0f, 0f }, { nameof(Ease.QuadOut), 1f, 1f },
        { nameof(Ease.QuadInOut), 0f, 0f }, { nameof(Ease.QuadInOut), 1f, 1f },
        { nameof(Ease.CubeIn), 0f, 0f }, { nameof(Ease.CubeIn), 1f, 1f },
        { nameof(Ease.CubeOut), 0f, 0f }, { nameof(Ease.CubeOut), 1f, 1f },
        { nameof(Ease.CubeInOut), 0f, 0f }, { nameof(Ease.CubeInOut), 1f, 1f },
        { nameof(Ease.BackIn), 0f, 0f }, { nameof(Ease.BackIn), 1f, 1f },
        { nameof(Ease.BackOut), 0f, 0f }, { nameof(Ease.BackOut), 1f, 1f },
        { nameof(Ease.BackInOut), 0f, 0f }, { nameof(Ease.BackInOut), 1f, 1f },
        { nameof(Ease.SineIn), 0f, 0f }, { nameof(Ease.SineIn), 1f, 1f },
        { nameof(Ease.SineOut), 0f, 0f }, { nameof(Ease.SineOut), 1f, 1f },
        { nameof(Ease.SineInOut), 0f, 0f }, { nameof(Ease.SineInOut), 1f, 1f },
        { nameof(Ease.ExpoIn), 0f, 1f / 1024f }, { nameof(Ease.ExpoIn), 1f, 1f },
        { nameof(Ease.ExpoOut), 0f, 0f }, { nameof(Ease.ExpoOut), 1f, 1f - 1f / 1024f },
        { nameof(Ease.ElasticOut), 0f, 0f },
        { nameof(Ease.Spring), 0f, 0f }, { nameof(Ease.Spring), 1f, 1f },
    };

    // Only the spring clamps its input; every other curve runs its formula on past the ends.
    public static TheoryData<string, float, float> OutsideTheRange => new()
    {
        { nameof(Ease.Spring), 1.5f, 1f },
        { nameof(Ease.Spring), -1f, 0f },
        { nameof(Ease.QuadIn), -1f, 1f },
        { nameof(Ease.QuadOut), 2f, 0f },
        { nameof(Ease.CubeIn), -1f, -1f },
        { nameof(Ease.ExpoIn), 2f, 1024f },
        { nameof(Ease.ExpoOut), -1f, -1023f },
        { nameof(Ease.SineOut), 2f, 0f },
        { nameof(Ease.BackIn), 2f, 14.80632f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ACurveGivesItsFormulaValueInside(string curve, float t, float expected) =>
        Assert.Equal(expected, s_curves[curve](t), Tolerance);

    /// <summary>
    /// No tolerance here: the ends must match to the last bit, so that a finished curve lands on
    /// its end value and not beside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExactEnds))]
    public void ACurveGivesItsEndsExactly(string curve, float t, float expected) =>
        Assert.Equal(expected, s_curves[curve](t));

    /// <summary>
    /// BackIn(2) = 4 × (2.70158 × 2 − 1.70158) = 14.80632, and floats of that size are about 1e-6
    /// apart, so the usual tolerance would hardly allow one rounding step.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutsideTheRange))]
    public void InputOutsideZeroToOneFollowsTheFormula(string curve, float t, float expected) =>
        Assert.Equal(expected, s_curves[curve](t), 1e-5f);

    [Fact]
    public void EveryPublicCurveIsInTheTable()
    {
        // One float parameter result and one argument pick out the curves; BSplineCurve, Wave and
        // Loop take more arguments and drop out. A new curve that is missing from s_curves fails
        // this test.
        var curves = typeof(Ease).GetMethods()
            .Where(m => m.IsStatic && m.ReturnType == typeof(float) && m.GetParameters().Length == 1)
            .Select(m => m.Name);

        // Both sides are sorted because reflection promises no order of methods.
        Assert.Equal(curves.Order(), s_curves.Keys.Order());
    }

    /// <summary>
    /// Comparisons with NaN are false, so a clamp or a branch could turn it into an ordinary number
    /// and hide a bad progress value. The curve's name is passed as the failure message.
    /// </summary>
    [Fact]
    public void ANaNProgressGivesNaN()
    {
        foreach (var (name, curve) in s_curves)
            Assert.True(float.IsNaN(curve(float.NaN)), name);
    }

    [Fact]
    public void TheBackCurveUndershootsBeforeRising() => Assert.Equal(-0.0876975f, Ease.BackIn(0.5f), Tolerance);

    [Theory]
    [InlineData(0f, 1f, 2f, 3f)]
    [InlineData(1f, 4f, 6f, 9f)]
    [InlineData(0.5f, 2.25f, 4f, 5f)]
    [InlineData(0.25f, 1.5625f, 3f, 3.75f)]
    public void TheCurvePointWeighsTheEndsAndTheControlPoint(float t, float x, float y, float z)
    {
        // From (1, 2, 3) to (4, 6, 9) past (2, 4, 4): at 0.5 the weights are 1/4, 1/2, 1/4, at 0.25 they are 9/16, 6/16, 1/16.
        var point = Ease.BSplineCurve(new Vector3(1f, 2f, 3f), new Vector3(4f, 6f, 9f), new Vector3(2f, 4f, 4f), t);

        // The third argument is the control point, not the end. At 0.25, x = (9 × 1 + 6 × 2 + 1 ×
        // 4) / 16 = 1.5625.
        Assert.Equal(x, point.x, Tolerance);
        Assert.Equal(y, point.y, Tolerance);
        Assert.Equal(z, point.z, Tolerance);
    }

    [Fact]
    public void TheCurvePointRunsOnPastItsEnds()
    {
        // At t = 2 the weights are 1, −4, 4: (0, 0, 0) to (1, 0, 0) past (0, 1, 0) gives (4, −4, 0).
        var point = Ease.BSplineCurve(Vector3.zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f), 2f);

        // The position is not clamped to 0 to 1. All terms are small whole numbers, so the result
        // can be compared without a tolerance.
        Assert.Equal(new Vector3(4f, -4f, 0f), point);
    }

    /// <summary>
    /// The cases fit 5 + 5 × sin(2π × (seconds / 2 + offset)): time 0 gives the middle, 5, and a
    /// quarter turn gives the top, 10. In the last case a quarter from the clock and a half from
    /// the offset make three quarters, the bottom, 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(0.5f, 0f, 10f)]
    [InlineData(1.5f, 0f, 0f)]
    [InlineData(0f, 0.25f, 10f)]
    [InlineData(0.5f, 0.5f, 0f)]
    public void TheWaveSwingsBetweenItsEndsOncePerDuration(float seconds, float offsetPercent, float expected)
    {
        using var host = new HeadlessHost();
        StepTo(host, seconds);

        Assert.Equal(expected, Ease.Wave(2f, 0f, 10f, offsetPercent), 1e-5f);
        // Leaving the offset out must mean the same as an offset of 0.
        if (offsetPercent == 0f)
            Assert.Equal(expected, Ease.Wave(2f, 0f, 10f), 1e-5f);
    }

    /// <summary>
    /// A rising loop gives its start plus the time modulo the range: 7.5 − 2 × 3 = 1.5. Neither the
    /// duration nor the offset changes that.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(7f)]
    [InlineData(0.1f)]
    public void ARisingLoopIsASawtoothWhateverItsDuration(float duration)
    {
        using var host = new HeadlessHost();
        StepTo(host, 7.5f);

        Assert.Equal(1.5f, Ease.Loop(duration, 0f, 3f), Tolerance);
        Assert.Equal(1.5f, Ease.Loop(duration, 0f, 3f, 0.5f), Tolerance);
        // The range is again 3, so the same 1.5 is added to a start of 10.
        Assert.Equal(11.5f, Ease.Loop(duration, 10f, 13f), Tolerance);
    }

    /// <summary>
    /// With duration 3, offset 0 gives k = ⌊2.5⌋ = 2 and 5 − 1.5 = 3.5; offset 1 gives k = ⌊3.5⌋ =
    /// 3 and 6.5. Duration 1.5 gives k = 5 and 12.5, so results can lie above both ends.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 3.5f)]
    [InlineData(3f, 0.25f, 3.5f)]
    [InlineData(3f, 1f, 6.5f)]
    [InlineData(1.5f, 0f, 12.5f)]
    public void AFallingLoopStepsBackByWholeRanges(float duration, float offsetPercent, float expected)
    {
        // From 5 to 2 at 7.5 s: r = 3, k = ⌊(3 / duration) × (duration × offset + 7.5) / 3⌋, value 5 − (7.5 − 3k).
        using var host = new HeadlessHost();
        StepTo(host, 7.5f);

        Assert.Equal(expected, Ease.Loop(duration, 5f, 2f, offsetPercent), Tolerance);
    }

    [Fact]
    public void ALoopWithEqualEndsFallsWithTheClock()
    {
        using var host = new HeadlessHost();
        StepTo(host, 7.5f);

        // With a range of 0 there is nothing to step back by, so the whole time is subtracted: 4 −
        // 7.5 = −3.5.
        Assert.Equal(-3.5f, Ease.Loop(2f, 4f, 4f), Tolerance);
    }

    [Fact]
    public void LuaCallsTheCurvesTheWaveAndTheCurvePoint()
    {
        using var host = new HeadlessHost();
        // Half a second is a quarter of the wave's 2 seconds, so Wave gives its top, 10, and Loop
        // from 0 to 3 gives 0.5.
        StepTo(host, 0.5f);
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);

        var results = lua.DoString("""
            local point = Ease.BSplineCurve(Vector3.New(1, 2, 3), Vector3.New(4, 6, 9), Vector3.New(2, 4, 4), 0.5)
            return Ease.QuadInOut(0.75), Ease.BackIn(1), Ease.Wave(2, 0, 10), Ease.Loop(1, 0, 3, 0.5), point.x, point.y, point.z
            """, "ease-test");

        // Lua returns the numbers as doubles, so float rounding left in them would break an exact
        // comparison; hence Rounded.
        Assert.Equal(new object?[] { 0.875, 1.0, 10.0, 0.5, 2.25, 4.0, 5.0 }, results.Select(Rounded));
    }

    /// <summary>
    /// Anything but a double passes through unchanged, so a nil or a string still fails the
    /// comparison as what it is.
    /// </summary>
    static object? Rounded(object? value) => value is double number ? Math.Round(number, 5) : value;

    // Frames of a quarter second stay under the longest frame the clock allows, so game time lands exactly.
    static void StepTo(HeadlessHost host, float seconds)
    {
        // The cast drops a remainder, so seconds must be a multiple of 0.25: 7.5 gives 30 frames,
        // and 0 gives none. A quarter is exact in binary, so the sum has no rounding error.
        host.Step((int)(seconds / 0.25f), 0.25f);
        // Stops the test here if the clock is off, before a wrong time can look like a wrong
        // curve. It compares the total time, so the host must be new.
        Assert.Equal(seconds, Time.time);
    }
}
