/*
 * Pins StringHash.Compute to 32-bit FNV-1a over UTF-8 bytes: fixed values guard against drift, a
 * recomputation covers the string and span overloads, and malformed or null input has its own
 * cases.
 */
using System.Text;
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class StringHashTests
{
    /// <summary>
    /// Expected hashes are written as unsigned hex; 0xE40C292C exceeds int.MaxValue, so the
    /// unchecked cast keeps its bits as a negative int.
    /// </summary>
    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    [InlineData("h\u00E9llo \U0001F600", 0x01CE772Du)]
    public void KnownFnv1aValues(string text, uint expected) => Assert.Equal(unchecked((int)expected), StringHash.Compute(text));

    [Theory]
    [InlineData("Jump")]
    [InlineData("Base Layer.Run")]
    [InlineData("\u00FCber \u65E5\u672C \U0001F3AE \u0000 end")]
    public void HashesTheUtf8Bytes(string text)
    {
        var hash = 2166136261u;
        // The XOR comes before the multiply; the reverse order would be FNV-1, which gives other
        // results.
        foreach (var b in Encoding.UTF8.GetBytes(text))
            hash = unchecked((hash ^ b) * 16777619u);
        Assert.Equal(unchecked((int)hash), StringHash.Compute(text));
        Assert.Equal(unchecked((int)hash), StringHash.Compute(text.AsSpan()));
    }

    [Fact]
    public void LoneSurrogatesHashAsTheReplacementCharacter()
    {
        // Kept out of InlineData: test discovery cannot carry unpaired surrogates intact.
        Assert.Equal(StringHash.Compute("a\uFFFDb"), StringHash.Compute("a\uD800b"));
        Assert.Equal(StringHash.Compute("\uFFFD"), StringHash.Compute("\uDC00"));
        Assert.Equal(StringHash.Compute("x\uFFFD"), StringHash.Compute("x\uD83D"));
        // A low half before a high half is no pair, so each becomes its own replacement character.
        Assert.Equal(StringHash.Compute("\uFFFD\uFFFD"), StringHash.Compute("\uDE00\uD83D"));
    }

    [Fact]
    public void NullIsRefused() => Assert.Throws<ArgumentNullException>(() => StringHash.Compute(null!));
}
