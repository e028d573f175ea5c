/*
 * Feeds short texts straight to the static rules of the update, so no session, server or file is
 * needed. The cases fix how malformed input is treated, which differs by rule: some of it falls
 * back to a default or is skipped, and some of it throws.
 */
using Ky.HotUpdate;

namespace Ky.Client.Tests.HotUpdate;

/// <summary>The version comparison, the version file and asset list readers, and which list names the update takes.</summary>
public sealed class VersionRulesTests
{
    [Theory]
    [InlineData("1.0.0.1", "1.0.0.0", 1)]
    [InlineData("1.0.0.0", "1.0.0.1", -1)]
    [InlineData("1.0.10.0", "1.0.9.0", 1)]
    [InlineData("1.0.0.0", "1.0.0.0", 0)]
    [InlineData("1.0.0", "0.0.0.0", -1)]
    [InlineData("1.0.0.0.1", "0.0.0.0", -1)]
    [InlineData(null, "0.0.0.0", -1)]
    public void VersionsCompareSegmentBySegment(string? newer, string older, int expected) =>
        Assert.Equal(expected, GameStartController.CompareVersion(newer, older));

    /// <summary>
    /// Four segments pass the count check, so the "x" reaches the number parser and throws instead
    /// of giving -1.
    /// </summary>
    [Fact]
    public void ASegmentThatIsNotANumberIsAParseError() =>
        Assert.Throws<FormatException>(() => GameStartController.CompareVersion("1.x.0.0", "1.0.0.0"));

    /// <summary>
    /// A key that is absent, or stands without a colon and value, reads as 0.0.0.0. Both kinds of
    /// line ending are accepted.
    /// </summary>
    [Theory]
    [InlineData("apkVersion:1.0.1.0\nassetVersion:1.0.0.3\nassetChecksum:ab", "1.0.1.0", "1.0.0.3")]
    [InlineData("assetVersion:1.0.0.3\r\nassetVersion:1.0.0.4\r\n", "0.0.0.0", "1.0.0.4")]
    [InlineData("", "0.0.0.0", "0.0.0.0")]
    [InlineData("assetVersion", "0.0.0.0", "0.0.0.0")]
    public void TheVersionFileGivesTheLastValueOfEachKey(string text, string apk, string asset)
    {
        Assert.Equal(apk, GameStartController.ReadApkVersion(text));
        Assert.Equal(asset, GameStartController.ReadAssetVersion(text));
    }

    [Fact]
    public void TheAssetListSkipsLinesWithoutThreeFields()
    {
        // Fields are name, size and checksum split by "$"; the empty line and "broken$1" are
        // dropped, leaving two entries.
        GameStartController.ReadAssetConfig("/a.u3d$12$aa\n\nbroken$1\n/b/c.u3d$3$bb\n", out var map);

        Assert.Equal(["/a.u3d", "/b/c.u3d"], map.Keys);
        Assert.Equal(12, map["/a.u3d"].AssetSize);
        Assert.Equal("bb", map["/b/c.u3d"].AssetMd5);
    }

    [Fact]
    public void ANameListedTwiceIsAnError() =>
        Assert.Throws<ArgumentException>(() => GameStartController.ReadAssetConfig("/a$1$x\n/a$1$y\n", out _));

    /// <summary>
    /// The leading slash is optional. Dot segments, doubled slashes, backslashes, a scheme, a
    /// query, percent escapes and names with nothing after the slash are refused.
    /// </summary>
    [Theory]
    [InlineData("/ui/main.u3d", true)]
    [InlineData("lua.u3d", true)]
    [InlineData("/Android", true)]
    [InlineData("/../x.u3d", false)]
    [InlineData("/ui/../../x.u3d", false)]
    [InlineData("//etc/passwd", false)]
    [InlineData("/ui//x.u3d", false)]
    [InlineData("/./x.u3d", false)]
    [InlineData("/ui\\..\\x.u3d", false)]
    [InlineData("http://elsewhere/x.u3d", false)]
    [InlineData("/x.u3d?y", false)]
    [InlineData("/%2e%2e/x.u3d", false)]
    [InlineData("/", false)]
    [InlineData("", false)]
    public void OnlyNamesBelowTheFolderAndTheRootAreTaken(string name, bool safe) => Assert.Equal(safe, AssetNames.IsSafe(name));
}
