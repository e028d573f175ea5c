/*
 * Pins down the text form of a content fault, PATTERN=FAULT with an optional xN count, and the way
 * its pattern matches request paths. Forms is checked in both directions, so Parse and ToString
 * have to change together.
 */
using Ky.DevServer;

namespace Ky.Tools.Tests.DevServer;

public sealed class ContentFaultTests
{
    /// <summary>
    /// The 0x1 after cut is no hexadecimal number: it means 0 bytes, applied once. In the last form
    /// the pattern itself holds a '=', so the text has to be split at the last one.
    /// </summary>
    public static TheoryData<string, ContentFault> Forms => new()
    {
        { "/Android/lua.u3d=404", new ContentFault("/Android/lua.u3d", ContentFaultKind.Status, 404) },
        { "/Android/*=slow:65536", new ContentFault("/Android/*", ContentFaultKind.Slow, 65536) },
        { "/xml/kvr.xml=cut:0x1", new ContentFault("/xml/kvr.xml", ContentFaultKind.Cut, 0, 1) },
        { "/a=b/*.u3d=503x3", new ContentFault("/a=b/*.u3d", ContentFaultKind.Status, 503, 3) },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void TheCommandLinesFormIsReadAndWrittenBack(string text, ContentFault fault)
    {
        Assert.Equal(fault, ContentFault.Parse(text));
        Assert.Equal(text, fault.ToString());
    }

    [Theory]
    [InlineData("404")]
    [InlineData("Android/lua.u3d=404")]
    [InlineData("/lua.u3d=")]
    [InlineData("/lua.u3d=200")]
    [InlineData("/lua.u3d=600")]
    [InlineData("/lua.u3d=slow:0")]
    [InlineData("/lua.u3d=slow:fast")]
    [InlineData("/lua.u3d=cut:-1")]
    [InlineData("/lua.u3d=404x0")]
    [InlineData("/lua.u3d=404x")]
    public void AnythingElseIsRefused(string text) => Assert.Throws<FormatException>(() => ContentFault.Parse(text));

    /// <summary>
    /// The star also spans slashes, as ui/main.u3d shows, while a dot stands for itself. Without a
    /// trailing star, a longer path such as kvr.xml.sig does not match.
    /// </summary>
    [Theory]
    [InlineData("/Android/*.u3d", "/Android/ui/main.u3d", true)]
    [InlineData("/Android/*.u3d", "/Android/wwwResource.txt", false)]
    [InlineData("/xml/kvr.xml", "/xml/kvr.xml.sig", false)]
    [InlineData("/xml/kvr.xml*", "/xml/kvr.xml.sig", true)]
    [InlineData("/a.b", "/aXb", false)]
    public void APatternMatchesWholePathsWithStarForAnyText(string pattern, string path, bool matches) =>
        Assert.Equal(matches, new ContentFault(pattern, ContentFaultKind.Status, 404).Matches(path));
}
