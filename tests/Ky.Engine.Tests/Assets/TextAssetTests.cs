/*
 * Checks that TextAsset holds bytes and derives its text from them as UTF-8, whichever constructor
 * was used. The size counts the held bytes, not characters.
 */
using System.Text;
using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Assets;

public sealed class TextAssetTests
{
    [Fact]
    public void BytesAreKeptAsGivenAndReadAsUtf8()
    {
        var data = Encoding.UTF8.GetBytes("héllo, 世界");

        var asset = new TextAsset(data);

        // The asset keeps the caller's array itself, so later writes to that array show through
        // the asset.
        Assert.Same(data, asset.bytes);
        Assert.Equal("héllo, 世界", asset.text);
        Assert.Equal(data.Length, asset.dataSize);
    }

    [Fact]
    public void TextIsHeldAsUtf8WithoutAByteOrderMark()
    {
        var asset = new TextAsset("€1");

        Assert.Equal(new byte[] { 0xE2, 0x82, 0xAC, (byte)'1' }, asset.bytes);
        Assert.Equal("€1", asset.text);
        Assert.Equal(4, asset.dataSize);
    }

    /// <summary>
    /// A complete mark is dropped from the text but still counted in dataSize, so the first case
    /// has two characters and size 5. Two of its three bytes are no mark and decode to one
    /// replacement character.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'a', (byte)'b' }, "ab")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "")]
    [InlineData(new byte[] { 0xEF, 0xBB }, "\uFFFD")]
    [InlineData(new byte[] { (byte)'a', 0xEF, 0xBB, 0xBF }, "a\uFEFF")]
    [InlineData(new byte[] { (byte)'a', 0xFF, (byte)'b' }, "a\uFFFDb")]
    [InlineData(new byte[0], "")]
    public void OnlyALeadingByteOrderMarkIsDroppedAndBadBytesBecomeReplacementCharacters(byte[] data, string text)
    {
        var asset = new TextAsset(data);

        Assert.Equal(text, asset.text);
        Assert.Equal(data.Length, asset.dataSize);
    }

    [Fact]
    public void ADestroyedAssetRefusesUse()
    {
        var asset = new TextAsset("x");

        Object.DestroyImmediate(asset);

        Assert.Throws<ObjectDestroyedException>(() => asset.text);
        Assert.Throws<ObjectDestroyedException>(() => asset.bytes);
    }

    [Fact]
    public void NullIsRefused()
    {
        // The casts select the constructor, as null alone would be ambiguous.
        Assert.Throws<ArgumentNullException>(() => new TextAsset((byte[])null!));
        Assert.Throws<ArgumentNullException>(() => new TextAsset((string)null!));
    }
}
