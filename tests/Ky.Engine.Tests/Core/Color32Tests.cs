/*
 * Tests the byte-per-channel colour: conversion to and from the float colour, interpolation,
 * equality and text. The conversions are implicit or cast operators, so several tests trigger them
 * just by assigning to a variable of the other type.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class Color32Tests
{
    /// <summary>
    /// The channel is scaled by 255 and rounded: 0.5 gives 127.5 and becomes 128, 0.498 gives
    /// 126.99 and becomes 127. NaN has to end as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.498f, 127)]
    [InlineData(-0.2f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    public void FromColourRoundsAndClamps(float channel, byte expected)
    {
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void ToColourDividesBy255()
    {
        Color c = new Color32(255, 0, 51, 128);
        Assert.Equal(new Color(1f, 0f, 0.2f, 128f / 255f), c);
    }

    [Fact]
    public void EveryByteSurvivesARoundTripThroughColor()
    {
        // The counter is an int because a byte would wrap from 255 to 0 and never end the loop.
        for (var i = 0; i < 256; i++)
        {
            var value = (byte)i;
            Color through = new Color32(value, value, value, value);
            Assert.Equal(new Color32(value, value, value, value), (Color32)through);
        }
    }

    /// <summary>
    /// At 0.25 the rising channel is 63.75, so 64, and the falling one 191.25, so 191. At 0.5 both
    /// are 127.5 and both become 128.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 255)]
    [InlineData(0.5f, 128, 128)]
    [InlineData(0.25f, 64, 191)]
    [InlineData(1f, 255, 0)]
    [InlineData(-3f, 0, 255)]
    [InlineData(3f, 255, 0)]
    public void LerpRoundsAndClampsT(float t, byte rising, byte falling)
    {
        var from = new Color32(0, 255, 10, 200);
        var to = new Color32(255, 0, 10, 200);
        Assert.Equal(new Color32(rising, falling, 10, 200), Color32.Lerp(from, to, t));
    }

    [Fact]
    public void EqualityIsExact()
    {
        var a = new Color32(1, 2, 3, 4);
        Assert.True(a == new Color32(1, 2, 3, 4));
        Assert.True(a != new Color32(1, 2, 3, 5));
        Assert.Equal(a.GetHashCode(), new Color32(1, 2, 3, 4).GetHashCode());
        // The same bytes in reverse order must hash differently, so a plain sum or xor of the
        // channels would fail here.
        Assert.NotEqual(a.GetHashCode(), new Color32(4, 3, 2, 1).GetHashCode());
    }

    [Fact]
    public void ToStringListsBytes() => Assert.Equal("RGBA(255, 0, 128, 7)", new Color32(255, 0, 128, 7).ToString());
}
