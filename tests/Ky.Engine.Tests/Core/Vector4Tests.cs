/*
 * Pins the four-component vector's indexer, arithmetic, normalization, interpolation, equality,
 * conversions and text output. Values are chosen so that results are exact in float where the
 * exact Equals is used through Assert.Equal. The w component takes part in length, dot product and
 * equality like the other three, and several inputs differ only in w to show it.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class Vector4Tests
{
    [Fact]
    public void IndexerReadsAndWritesComponents()
    {
        var v = new Vector4(1f, 2f, 3f, 4f);
        v[3] = 8f;
        Assert.Equal(new Vector4(1f, 2f, 3f, 8f), v);
        Assert.Equal(3f, v[2]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void IndexerRejectsOtherIndices(int index)
    {
        var v = Vector4.one;
        Assert.Throws<IndexOutOfRangeException>(() => v[index]);
        Assert.Throws<IndexOutOfRangeException>(() => v[index] = 0f);
    }

    [Fact]
    public void ArithmeticAndLength()
    {
        var a = new Vector4(1f, 2f, 3f, 4f);
        var b = new Vector4(1f, 1f, -1f, 0f);
        Assert.Equal(new Vector4(2f, 3f, 2f, 4f), a + b);
        Assert.Equal(new Vector4(0f, 1f, 4f, 4f), a - b);
        Assert.Equal(new Vector4(-1f, -2f, -3f, -4f), -a);
        Assert.Equal(new Vector4(2f, 4f, 6f, 8f), a * 2f);
        Assert.Equal(new Vector4(2f, 4f, 6f, 8f), 2f * a);
        Assert.Equal(new Vector4(0.5f, 1f, 1.5f, 2f), a / 2f);
        // The terms are 1 + 2 - 3 + 0, so the zero comes from cancelling and not from zero input.
        Assert.Equal(0f, Vector4.Dot(a, b));
        Assert.Equal(30f, a.sqrMagnitude);
        Assert.Equal(2f, new Vector4(1f, 1f, 1f, 1f).magnitude);
    }

    [Fact]
    public void Normalization()
    {
        // The length is the root of 4 * 9, which is 6, so each component becomes 3 / 6 = 0.5.
        Approx.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Vector4(3f, 3f, 3f, 3f).normalized);
        // Only w is non-zero, and at 1e-6 the length is short enough to be treated as zero.
        Assert.Equal(Vector4.zero, new Vector4(0f, 0f, 0f, 1e-6f).normalized);
    }

    [Fact]
    public void LerpClampsT()
    {
        var a = Vector4.zero;
        var b = new Vector4(4f, 8f, -4f, 2f);
        Assert.Equal(new Vector4(1f, 2f, -1f, 0.5f), Vector4.Lerp(a, b, 0.25f));
        // A t of 5 is limited to 1 and must return b exactly.
        Assert.Equal(b, Vector4.Lerp(a, b, 5f));
        Assert.Equal(new Vector4(8f, 16f, -8f, 4f), Vector4.LerpUnclamped(a, b, 2f));
    }

    [Fact]
    public void EqualityOperatorIsApproximate()
    {
        var a = new Vector4(1f, 2f, 3f, 4f);
        Assert.True(a == new Vector4(1f, 2f, 3f, 4f + 1e-6f));
        Assert.True(a != new Vector4(1f, 2f, 3f, 4.001f));
        // Floats just above 4 are about 4.8e-7 apart, so 1e-6 still changes the stored w, which
        // Equals notices and the operator tolerates.
        Assert.False(a.Equals(new Vector4(1f, 2f, 3f, 4f + 1e-6f)));
    }

    [Fact]
    public void ConvertsToAndFromSmallerVectors()
    {
        // The conversions are implicit: components missing from the source become 0, and narrowing
        // discards the surplus, here w = 4 and then z as well.
        Vector4 fromVector3 = new Vector3(1f, 2f, 3f);
        Vector4 fromVector2 = new Vector2(1f, 2f);
        Vector3 toVector3 = new Vector4(1f, 2f, 3f, 4f);
        Vector2 toVector2 = new Vector4(1f, 2f, 3f, 4f);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), fromVector3);
        Assert.Equal(new Vector4(1f, 2f, 0f, 0f), fromVector2);
        Assert.Equal(new Vector3(1f, 2f, 3f), toVector3);
        Assert.Equal(new Vector2(1f, 2f), toVector2);
    }

    [Fact]
    public void ToStringUsesInvariantCulture() =>
        Assert.Equal("(1.50, 0.00, -1.00, 2.00)", InvariantText.UnderCommaCulture(() => new Vector4(1.5f, 0f, -1f, 2f).ToString()));
}
