/*
 * Runs JpegSegments.AreWhole over small hand-written byte sequences and one real progressive file.
 * The accepted cases reach a scan header through well-formed segments; the refused ones break the
 * chain before that point.
 */
using Ky.Engine.Assets;

namespace Ky.Engine.Tests.Assets;

public sealed class JpegSegmentsTests
{
    // Start of image, a 4-byte application segment, a 3-byte scan header, two bytes of scan data.
    static readonly byte[] Minimal = [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 1, 2, 0xFF, 0xDA, 0, 3, 9, 0x55, 0x66];

    /// <summary>
    /// A segment's two length bytes count themselves: 0, 4 covers the length and two more bytes. So
    /// 0, 9 claims seven bytes after the length where two remain, and 0, 1 is too small even for
    /// the length itself.
    /// </summary>
    public static TheoryData<string, byte[], bool> Cases => new()
    {
        { "segments then scan data", Minimal, true },
        { "an end marker after the scan", [.. Minimal, 0xFF, 0xD9], true },
        { "fill bytes before a marker", [0xFF, 0xD8, 0xFF, 0xFF, 0xFF, 0xE0, 0, 2, 0xFF, 0xDA, 0, 2], true },
        { "stuffed and restart bytes inside scan data", [.. Minimal, 0xFF, 0x00, 0x12, 0xFF, 0xD3, 0x34], true },
        { "the progressive fixture", Fixture.Read("gradient-progressive.jpg"), true },
        { "no start of image", [0xFF, 0xD9, 0xFF, 0xDA, 0, 2], false },
        { "an end of image before any scan", [0xFF, 0xD8, 0xFF, 0xE0, 0, 2, 0xFF, 0xD9], false },
        { "a segment past the end", [0xFF, 0xD8, 0xFF, 0xE0, 0, 9, 1, 2], false },
        { "a segment length below two", [0xFF, 0xD8, 0xFF, 0xE0, 0, 1, 0xFF, 0xDA, 0, 2], false },
        { "a marker without its length", [0xFF, 0xD8, 0xFF, 0xE0, 0], false },
        { "bytes between segments before the scan", [0xFF, 0xD8, 0x12, 0xFF, 0xDA, 0, 2], false },
        { "a restart marker before the scan", [0xFF, 0xD8, 0xFF, 0xD0, 0xFF, 0xDA, 0, 2], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyJpegsWhoseSegmentsLieInsideTheBytesPass(string what, byte[] data, bool whole) =>
        Assert.True(whole == JpegSegments.AreWhole(data), what);
}
