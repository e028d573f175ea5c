/*
 * Tests the float colour: its constants, channel arithmetic, interpolation, brightness, conversion
 * to Vector4, equality and text. Channels are not limited to the range 0 to 1, and several
 * expected values lie outside it on purpose. Assert.Equal goes through the exact Equals, so only
 * the test of the == operator allows for a tolerance.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class ColorTests
{
    [Fact]
    public void AlphaDefaultsToOpaque()
    {
        var c = new Color(0.1f, 0.2f, 0.3f);
        Assert.Equal(1f, c.a);
        Assert.Equal(0.25f, new Color(0.1f, 0.2f, 0.3f, 0.25f).a);
    }

    [Fact]
    public void NamedColours()
    {
        Assert.Equal(new Color(1f, 1f, 1f, 1f), Color.white);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Color.black);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), Color.clear);
        Assert.Equal(Color.gray, Color.grey);
        // Adding two opaque colours gives an alpha of 2; subtracting black takes away 1 of alpha
        // and leaves the other channels alone.
        Assert.Equal(Color.red + Color.blue - Color.black, Color.magenta);
        Assert.Equal(Color.green + Color.blue - Color.black, Color.cyan);
        // Yellow is not (1, 1, 0): its green is 235/255 and its blue 4/255.
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), Color.yellow);
    }

    [Fact]
    public void Arithmetic()
    {
        var a = new Color(0.5f, 0.25f, 1f, 0.5f);
        var b = new Color(0.5f, 0.5f, 0f, 1f);
        // Results are not clamped and alpha takes part like any other channel: 0.5 + 1 gives 1.5,
        // and the subtraction below goes negative.
        Assert.Equal(new Color(1f, 0.75f, 1f, 1.5f), a + b);
        Assert.Equal(new Color(0f, -0.25f, 1f, -0.5f), a - b);
        Assert.Equal(new Color(0.25f, 0.125f, 0f, 0.5f), a * b);
        Assert.Equal(new Color(1f, 0.5f, 2f, 1f), a * 2f);
        Assert.Equal(new Color(1f, 0.5f, 2f, 1f), 2f * a);
        Assert.Equal(new Color(0.25f, 0.125f, 0.5f, 0.25f), a / 2f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(2f, 1f, 2f)]
    public void LerpClampsButLerpUnclampedExtrapolates(float t, float clamped, float unclamped)
    {
        // Going from all zeros to all ones makes every channel equal to the t in use, so the rows
        // can state the result as one number.
        var from = Color.clear;
        var to = Color.white;
        Assert.Equal(new Color(clamped, clamped, clamped, clamped), Color.Lerp(from, to, t));
        Assert.Equal(new Color(unclamped, unclamped, unclamped, unclamped), Color.LerpUnclamped(from, to, t));
    }

    /// <summary>
    /// The three weights add up to 1, so white gives 1. The alpha of 0.3 must not affect the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0.299f)]
    [InlineData(0f, 1f, 0f, 0.587f)]
    [InlineData(0f, 0f, 1f, 0.114f)]
    public void GrayscaleWeighsChannelsByBrightness(float r, float g, float b, float expected) =>
        Assert.Equal(expected, new Color(r, g, b, 0.3f).grayscale, 5);

    [Fact]
    public void ConvertsToAndFromVector4()
    {
        Vector4 v = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Color c = new Vector4(0.5f, 0.6f, 0.7f, 0.8f);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), v);
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 0.8f), c);
    }

    [Fact]
    public void EqualityOperatorIsApproximateAndEqualsExact()
    {
        var a = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The blue channel is off by a millionth, which == forgives and Equals does not; the 0.01
        // gap below is too large for both.
        var nearly = new Color(0.2f, 0.4f, 0.6f + 1e-6f, 1f);
        Assert.True(a == nearly);
        Assert.False(a.Equals(nearly));
        Assert.True(a != new Color(0.2f, 0.4f, 0.61f, 1f));
        Assert.Equal(a.GetHashCode(), new Color(0.2f, 0.4f, 0.6f, 1f).GetHashCode());
    }

    [Fact]
    public void ToStringUsesInvariantCulture()
    {
        Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", InvariantText.UnderCommaCulture(() => Color.red.ToString()));
        Assert.Equal("RGBA(0.50, 0.25, 0.00, 1.00)", InvariantText.UnderCommaCulture(() => new Color(0.5f, 0.25f, 0f).ToString("F2")));
    }
}
