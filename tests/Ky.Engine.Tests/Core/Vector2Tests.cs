/*
 * Pins the arithmetic, comparison, geometry and formatting of the mutable Vector2 struct.
 * Assert.Equal goes through the exact Equals, so it is used where float results come out exactly,
 * while Approx.Equal or a precision argument covers results that may round. Several tests set a
 * member that returns a new vector against one that changes its instance, and the order of their
 * assertions depends on that difference.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class Vector2Tests
{
    [Fact]
    public void IndexerReadsAndWritesComponents()
    {
        var v = new Vector2(1f, 2f);
        v[0] = 5f;
        // The compound assignment runs the getter and then the setter: 2 + 1 = 3.
        v[1] += 1f;
        Assert.Equal(new Vector2(5f, 3f), v);
        Assert.Equal(5f, v[0]);
        Assert.Equal(3f, v[1]);
    }

    /// <summary>
    /// The values lie just outside the valid range 0 to 1, and reading and writing are checked
    /// apart because each accessor needs its own guard.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void IndexerRejectsOtherIndices(int index)
    {
        var v = Vector2.one;
        Assert.Throws<IndexOutOfRangeException>(() => v[index]);
        Assert.Throws<IndexOutOfRangeException>(() => v[index] = 0f);
    }

    [Fact]
    public void ArithmeticOperators()
    {
        var a = new Vector2(1f, 2f);
        var b = new Vector2(3f, -4f);
        Assert.Equal(new Vector2(4f, -2f), a + b);
        Assert.Equal(new Vector2(-2f, 6f), a - b);
        Assert.Equal(new Vector2(-1f, -2f), -a);
        Assert.Equal(new Vector2(2f, 4f), a * 2f);
        Assert.Equal(new Vector2(2f, 4f), 2f * a);
        Assert.Equal(new Vector2(0.5f, 1f), a / 2f);
    }

    [Fact]
    public void LengthAndNormalization()
    {
        var v = new Vector2(3f, 4f);
        Assert.Equal(5f, v.magnitude);
        Assert.Equal(25f, v.sqrMagnitude);
        Approx.Equal(new Vector2(0.6f, 0.8f), v.normalized);
        // The normalized property must leave v as it was; only the Normalize call below changes it
        // in place.
        Assert.Equal(new Vector2(3f, 4f), v);

        v.Normalize();
        Approx.Equal(new Vector2(0.6f, 0.8f), v);
    }

    [Fact]
    public void TinyVectorNormalizesToZero()
    {
        // A length of 5e-6 is treated as zero, which avoids dividing by almost nothing, while 2e-5
        // is still scaled up to length 1.
        Assert.Equal(Vector2.zero, new Vector2(5e-6f, 0f).normalized);
        Assert.Equal(1f, new Vector2(2e-5f, 0f).normalized.magnitude, 5);
    }

    [Theory]
    [InlineData(1e-6f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(2e-5f, false)]
    public void EqualityOperatorToleratesRounding(float offset, bool equal)
    {
        var a = new Vector2(1f, 2f);
        var b = new Vector2(1f + offset, 2f);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        // Floats near 1 are about 1.2e-7 apart, so even the 1e-6 offset gives a different stored
        // value: the operator accepts it and Equals does not.
        Assert.False(a.Equals(b));
    }

    [Fact]
    public void EqualsIsExactAndAgreesWithHashCode()
    {
        var a = new Vector2(1.5f, -2f);
        var b = new Vector2(1.5f, -2f);
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The cast to object matters. Without it the implicit conversion from Vector3 could drop z
        // and compare two equal Vector2 values.
        Assert.False(a.Equals((object)new Vector3(1.5f, -2f, 0f)));
    }

    /// <summary>
    /// Signed angles are positive counter-clockwise, so x to y gives 90 and y to x gives -90. The
    /// 180 degree row has unequal lengths, which must not affect the result, and the last row
    /// expects 0 for a zero vector, where dividing by its length would give NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, 90f, -90f)]
    [InlineData(1f, 0f, 1f, 1f, 45f, 45f)]
    [InlineData(1f, 0f, 1f, -1f, 45f, -45f)]
    [InlineData(2f, 0f, -3f, 0f, 180f, 180f)]
    [InlineData(1f, 1f, 2f, 2f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f)]
    public void AnglesInDegrees(float fx, float fy, float tx, float ty, float angle, float signedAngle)
    {
        var from = new Vector2(fx, fy);
        var to = new Vector2(tx, ty);
        Assert.Equal(angle, Vector2.Angle(from, to), 3);
        Assert.Equal(signedAngle, Vector2.SignedAngle(from, to), 3);
    }

    [Fact]
    public void DotAndDistance()
    {
        Assert.Equal(-5f, Vector2.Dot(new Vector2(1f, 2f), new Vector2(3f, -4f)));
        Assert.Equal(5f, Vector2.Distance(new Vector2(1f, 1f), new Vector2(4f, 5f)));
    }

    /// <summary>
    /// The end point is (10, -10), so y mirrors x and one number describes both. With t = 2 the
    /// clamped form stops at 10 and the unclamped one reaches 20.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2.5f, 2.5f)]
    [InlineData(-1f, 0f, -10f)]
    [InlineData(2f, 10f, 20f)]
    public void LerpClampsButLerpUnclampedExtrapolates(float t, float clamped, float unclamped)
    {
        var a = Vector2.zero;
        var b = new Vector2(10f, -10f);
        Approx.Equal(new Vector2(clamped, -clamped), Vector2.Lerp(a, b, t));
        Approx.Equal(new Vector2(unclamped, -unclamped), Vector2.LerpUnclamped(a, b, t));
    }

    /// <summary>
    /// The target is 5 units away: a step of 50 must not overshoot it, and a negative step moves
    /// away from it.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(5f, 5f)]
    [InlineData(50f, 5f)]
    [InlineData(-1f, -1f)]
    public void MoveTowardsStopsAtTarget(float maxDelta, float expectedX)
    {
        var result = Vector2.MoveTowards(Vector2.zero, new Vector2(5f, 0f), maxDelta);
        Approx.Equal(new Vector2(expectedX, 0f), result);
    }

    [Fact]
    public void ClampMagnitudeShortensOnlyLongVectors()
    {
        Approx.Equal(new Vector2(3f, 4f), Vector2.ClampMagnitude(new Vector2(6f, 8f), 5f));
        // A vector already within the limit must come back bit for bit, not rescaled, hence the
        // exact comparison.
        Assert.Equal(new Vector2(0.3f, 0.4f), Vector2.ClampMagnitude(new Vector2(0.3f, 0.4f), 5f));
    }

    [Fact]
    public void ComponentwiseHelpers()
    {
        var a = new Vector2(1f, -2f);
        var b = new Vector2(-3f, 4f);
        Assert.Equal(new Vector2(-3f, -8f), Vector2.Scale(a, b));
        Assert.Equal(new Vector2(-3f, -2f), Vector2.Min(a, b));
        Assert.Equal(new Vector2(1f, 4f), Vector2.Max(a, b));

        // The instance Scale overwrites a, so the static helpers that read the original a have to
        // be checked first.
        a.Scale(b);
        Assert.Equal(new Vector2(-3f, -8f), a);
        a.Set(7f, 8f);
        Assert.Equal(new Vector2(7f, 8f), a);
    }

    [Fact]
    public void PerpendicularTurnsCounterClockwise()
    {
        Assert.Equal(Vector2.up, Vector2.Perpendicular(Vector2.right));
        Assert.Equal(Vector2.left, Vector2.Perpendicular(Vector2.up));
        // A quarter turn maps (x, y) to (-y, x): (3, 7) becomes (-7, 3), and the dot product is
        // -21 + 21 = 0.
        Assert.Equal(0f, Vector2.Dot(new Vector2(3f, 7f), Vector2.Perpendicular(new Vector2(3f, 7f))));
    }

    [Fact]
    public void ConvertsToAndFromVector3()
    {
        // Both conversions are implicit: widening sets z to 0, and narrowing silently drops z.
        Vector3 widened = new Vector2(1f, 2f);
        Vector2 narrowed = new Vector3(3f, 4f, 5f);
        Assert.Equal(new Vector3(1f, 2f, 0f), widened);
        Assert.Equal(new Vector2(3f, 4f), narrowed);
    }

    [Fact]
    public void ToStringUsesInvariantCulture()
    {
        // Commas already separate the components, so a culture with decimal commas would make the
        // text ambiguous. Without a format the output has two decimals.
        var v = new Vector2(1f, -2.345f);
        Assert.Equal("(1.00, -2.35)", InvariantText.UnderCommaCulture(() => v.ToString()));
        Assert.Equal("(1.000, -2.345)", InvariantText.UnderCommaCulture(() => v.ToString("F3")));
    }
}
