/*
 * Pins the operators, products, projections, angles and interpolation of the mutable Vector3
 * struct, with x right, y up and z forward. Inputs are mostly small numbers whose results can be
 * worked out by hand; exact assertions are used where floats hold those results exactly, and
 * tolerant ones where a root, a division or trigonometry may round. The degenerate cases, such as
 * zero or nearly zero vectors, fix which value callers get in place of NaN.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class Vector3Tests
{
    [Fact]
    public void IndexerReadsAndWritesComponents()
    {
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 9f;
        Assert.Equal(new Vector3(1f, 2f, 9f), v);
        Assert.Equal(2f, v[1]);
    }

    /// <summary>
    /// The values lie just outside the valid range 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void IndexerRejectsOtherIndices(int index)
    {
        var v = Vector3.one;
        Assert.Throws<IndexOutOfRangeException>(() => v[index]);
        Assert.Throws<IndexOutOfRangeException>(() => v[index] = 0f);
    }

    [Fact]
    public void ArithmeticOperators()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(-1f, 4f, 0.5f);
        Assert.Equal(new Vector3(0f, 6f, 3.5f), a + b);
        Assert.Equal(new Vector3(2f, -2f, 2.5f), a - b);
        Assert.Equal(new Vector3(-1f, -2f, -3f), -a);
        Assert.Equal(new Vector3(3f, 6f, 9f), a * 3f);
        Assert.Equal(new Vector3(3f, 6f, 9f), 3f * a);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), a / 2f);
    }

    [Fact]
    public void LengthAndNormalization()
    {
        // These components give a whole length: 4 + 9 + 36 = 49, whose root is 7.
        var v = new Vector3(2f, 3f, 6f);
        Assert.Equal(7f, v.magnitude);
        Assert.Equal(49f, v.sqrMagnitude);
        Approx.Equal(new Vector3(2f / 7f, 3f / 7f, 6f / 7f), v.normalized);
        Approx.Equal(v.normalized, Vector3.Normalize(v));

        v.Normalize();
        Assert.Equal(1f, v.magnitude, 6);
    }

    /// <summary>
    /// The threshold applies to the length and not to single components: three components of size
    /// 4e-6 have length of about 6.9e-6, which still normalizes to zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5e-6f, 0f, 0f)]
    [InlineData(4e-6f, -4e-6f, 4e-6f)]
    public void VectorShorterThanTheThresholdNormalizesToZero(float x, float y, float z) =>
        Assert.Equal(Vector3.zero, new Vector3(x, y, z).normalized);

    [Theory]
    [InlineData(1e-6f, true)]
    [InlineData(2e-5f, false)]
    public void EqualityOperatorToleratesRounding(float offset, bool equal)
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(1f, 2f, 3f + offset);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        // Floats near 3 are about 2.4e-7 apart, so an offset of 1e-6 survives the addition, and
        // the exact Equals sees a difference that the operator ignores.
        Assert.False(a.Equals(b));
        Assert.Equal(a.GetHashCode(), new Vector3(1f, 2f, 3f).GetHashCode());
    }

    [Fact]
    public void CrossFollowsTheLeftHandedAxes()
    {
        // Each product of two axes gives the third in the cycle right, up, forward; swapping the
        // operands would give the opposite axis.
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        Assert.Equal(Vector3.right, Vector3.Cross(Vector3.up, Vector3.forward));
        Assert.Equal(Vector3.up, Vector3.Cross(Vector3.forward, Vector3.right));

        var a = new Vector3(1f, -2f, 3f);
        var b = new Vector3(4f, 0.5f, -1f);
        // This gives (0.5, 13, 8.5). Its dot product with a is 0.5 - 26 + 25.5 = 0, and with b it
        // is 2 + 6.5 - 8.5 = 0, so it is perpendicular to both.
        var c = Vector3.Cross(a, b);
        Assert.Equal(-c, Vector3.Cross(b, a));
        Assert.Equal(0f, Vector3.Dot(a, c), 4);
        Assert.Equal(0f, Vector3.Dot(b, c), 4);
    }

    [Fact]
    public void ProjectionsSplitAVector()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The length of 2 is deliberate in its effect: projection must divide by the squared
        // length, 8 / 4 * (0, 2, 0) = (0, 4, 0), so callers need not pass a unit normal.
        var normal = new Vector3(0f, 2f, 0f);
        Assert.Equal(new Vector3(0f, 4f, 0f), Vector3.Project(v, normal));
        Assert.Equal(new Vector3(3f, 0f, 5f), Vector3.ProjectOnPlane(v, normal));
        // A zero normal has no direction, so the projection is zero and the plane part is the
        // whole vector; the two parts still add up to v.
        Assert.Equal(Vector3.zero, Vector3.Project(v, Vector3.zero));
        Assert.Equal(v, Vector3.ProjectOnPlane(v, Vector3.zero));
    }

    [Fact]
    public void ReflectMirrorsOffThePlane()
    {
        // With a unit normal the result is v - 2 * dot(v, n) * n. Here the dot product is -1, so 2
        // is added to y and -1 becomes 1.
        Assert.Equal(new Vector3(1f, 1f, 0f), Vector3.Reflect(new Vector3(1f, -1f, 0f), Vector3.up));
        Assert.Equal(Vector3.back, Vector3.Reflect(Vector3.forward, Vector3.back));
    }

    /// <summary>
    /// The fourth row has parallel vectors, whose computed cosine can round to just above 1, where
    /// an arc cosine gives NaN; the expected angle is 0. A zero vector is also expected to give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(1f, 2f, 3f, 2f, 4f, 6f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void AngleIsUnsignedDegrees(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        Assert.Equal(expected, Vector3.Angle(from, to), 3);
        Assert.Equal(expected, Vector3.Angle(to, from), 3);
    }

    [Fact]
    public void SignedAngleSignFollowsTheAxis()
    {
        // Turning from forward to right is positive around up. Reversing the axis, or swapping the
        // two vectors, flips the sign.
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up), 3);
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.down), 3);
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.right, Vector3.forward, Vector3.up), 3);
    }

    /// <summary>
    /// From a to b the change is (2, 4, -4). At t = 3 the unclamped result is (1 + 6, 2 + 12, 3 -
    /// 12) = (7, 14, -9), while the clamped one is b itself.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 4f, 1f, 2f, 4f, 1f)]
    [InlineData(-1f, 1f, 2f, 3f, -1f, -2f, 7f)]
    [InlineData(3f, 3f, 6f, -1f, 7f, 14f, -9f)]
    public void LerpClampsButLerpUnclampedExtrapolates(float t, float cx, float cy, float cz, float ux, float uy, float uz)
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(3f, 6f, -1f);
        Approx.Equal(new Vector3(cx, cy, cz), Vector3.Lerp(a, b, t));
        Approx.Equal(new Vector3(ux, uy, uz), Vector3.LerpUnclamped(a, b, t));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(10f, 5f)]
    [InlineData(-2f, -2f)]
    public void MoveTowardsGoesInAStraightLine(float maxDelta, float expectedDistance)
    {
        var target = new Vector3(0f, 3f, 4f);
        var result = Vector3.MoveTowards(Vector3.zero, target, maxDelta);
        // The target is 5 units away, so scaling its direction by the expected distance gives the
        // end point: 10 stops at 5, and -2 lands 2 units behind the start.
        Approx.Equal(target.normalized * expectedDistance, result);
    }

    [Fact]
    public void ClampMagnitudeShortensOnlyLongVectors()
    {
        Approx.Equal(new Vector3(0f, 3f, 4f), Vector3.ClampMagnitude(new Vector3(0f, 6f, 8f), 5f));
        // The length is about 1.73, under the limit of 5, so the vector must come back exactly as
        // it was.
        Assert.Equal(new Vector3(1f, 1f, 1f), Vector3.ClampMagnitude(Vector3.one, 5f));
    }

    [Fact]
    public void ComponentwiseHelpers()
    {
        var a = new Vector3(1f, -2f, 3f);
        var b = new Vector3(-3f, 4f, 2f);
        Assert.Equal(new Vector3(-3f, -8f, 6f), Vector3.Scale(a, b));
        Assert.Equal(new Vector3(-3f, -2f, 2f), Vector3.Min(a, b));
        Assert.Equal(new Vector3(1f, 4f, 3f), Vector3.Max(a, b));
        Assert.Equal(-5f, Vector3.Dot(a, b));
        // The difference is (4, -6, 1), and 16 + 36 + 1 = 53.
        Assert.Equal(MathF.Sqrt(53f), Vector3.Distance(a, b), 5);

        // From here on a is changed in place, so the checks that need its first value come above.
        a.Scale(b);
        Assert.Equal(new Vector3(-3f, -8f, 6f), a);
        a.Set(0f, 1f, 2f);
        Assert.Equal(new Vector3(0f, 1f, 2f), a);
    }

    [Fact]
    public void ToStringUsesInvariantCulture()
    {
        var v = new Vector3(0.5f, 10f, -3f);
        Assert.Equal("(0.50, 10.00, -3.00)", InvariantText.UnderCommaCulture(() => v.ToString()));
        Assert.Equal("(0.5, 10.0, -3.0)", InvariantText.UnderCommaCulture(() => v.ToString("F1")));
    }
}
