/*
 * Checks how the text of a developer configuration file becomes settings. Apply splits the text
 * with GameBootstrap.GetTextLines and hands the lines in order to InitGameConfigSetting, which
 * writes to the static GameConfig and GameUtil; Read then fetches one setting by name as text. The
 * cases cover the keys, the lines that are skipped, the defaults, repeated keys and bad numbers.
 */
using System.Globalization;
using Ky.Boot;
using Ky.Util;

namespace Ky.Client.Tests.Boot;

public sealed class DeveloperConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each case, so each starts from a new session
    /// with default settings. Without that, values written to the static configuration would carry
    /// over to the next case.
    /// </summary>
    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    static void Apply(string text)
    {
        foreach (var line in GameBootstrap.GetTextLines(text))
            GameBootstrap.InitGameConfigSetting(line);
    }

    /// <summary>
    /// Turns numbers and flags into culture-free text, so that one theory with string expectations
    /// serves settings of different types. Flags read as "True" or "False", and h5cdnPath comes
    /// from GameUtil, not from the configuration object.
    /// </summary>
    static string Read(string property)
    {
        var config = GameConfig.localConfig;
        // A name missing here throws, so a new case for another property needs a new arm as well.
        return property switch
        {
            "platform" => config.platform,
            "LANGUAGE" => config.LANGUAGE,
            "tpuid" => config.tpuid,
            "PAY_CONFIG_TYPE" => config.PAY_CONFIG_TYPE,
            "USE_SDK" => config.USE_SDK,
            "resid" => config.resid,
            "ChannelID" => config.ChannelID,
            "AdCode" => config.AdCode,
            "Spid" => config.Spid,
            "assetDomain" => config.assetDomain,
            "assetDomainBk" => config.assetDomainBk,
            "tracertDomain" => config.tracertDomain,
            "AuthURL" => config.AuthURL,
            "h5cdnPath" => GameUtil.h5cdnPath,
            "DataVersionId" => config.DataVersionId.ToString(CultureInfo.InvariantCulture),
            "MinServerId" => config.MinServerId.ToString(CultureInfo.InvariantCulture),
            "MaxServerId" => config.MaxServerId.ToString(CultureInfo.InvariantCulture),
            "gameLoadID" => config.gameLoadID.ToString(CultureInfo.InvariantCulture),
            "gameLogoID" => config.gameLogoID.ToString(CultureInfo.InvariantCulture),
            "gameLoadIDPC" => config.gameLoadIDPC.ToString(CultureInfo.InvariantCulture),
            "gameLogoIDPC" => config.gameLogoIDPC.ToString(CultureInfo.InvariantCulture),
            "isPC" => config.isPC.ToString(CultureInfo.InvariantCulture),
            "openLocalization" => config.openLocalization.ToString(CultureInfo.InvariantCulture),
            _ => throw new ArgumentException(property),
        };
    }

    /// <summary>
    /// A key need not be named like its property, and two keys may share one: paytype and
    /// PAY_CONFIG_TYPE, or gateway_url and U8_AUTH_URL. Keys are case-sensitive, so "Platform"
    /// changes nothing. For isPC, 2 gives True while 0 and -1 give False. Cases whose line must be
    /// ignored expect "taptap", the default platform.
    /// </summary>
    [Theory]
    [InlineData("platform=steam", "platform", "steam")]
    [InlineData("LANGUAGE=en-US", "LANGUAGE", "en-US")]
    [InlineData("tpuid=7", "tpuid", "7")]
    [InlineData("paytype=B", "PAY_CONFIG_TYPE", "B")]
    [InlineData("PAY_CONFIG_TYPE=C", "PAY_CONFIG_TYPE", "C")]
    [InlineData("USE_SDK=1", "USE_SDK", "1")]
    [InlineData("resid=demo", "resid", "demo")]
    [InlineData("channelID=ch9", "ChannelID", "ch9")]
    [InlineData("adCode=ad1", "AdCode", "ad1")]
    [InlineData("newgame_spid=sp2", "Spid", "sp2")]
    [InlineData("assetDomain=http://cdn/a/", "assetDomain", "http://cdn/a/")]
    [InlineData("assetDomainBK=http://bk/", "assetDomainBk", "http://bk/")]
    [InlineData("tracertDomain=http://t/", "tracertDomain", "http://t/")]
    [InlineData("gateway_url=http://gate:81", "AuthURL", "http://gate:81")]
    [InlineData("cdn=http://h5/", "h5cdnPath", "http://h5/")]
    [InlineData("apkVersion=1002", "DataVersionId", "1002")]
    [InlineData("min_serverid=-3", "MinServerId", "-3")]
    [InlineData("max_serverid=40", "MaxServerId", "40")]
    [InlineData("gameLoadID=5", "gameLoadID", "5")]
    [InlineData("gameLogoID=3", "gameLogoID", "3")]
    [InlineData("gameLoadIDPC=6", "gameLoadIDPC", "6")]
    [InlineData("gameLogoIDPC=4", "gameLogoIDPC", "4")]
    [InlineData("isPC=2", "isPC", "True")]
    [InlineData("isPC=0", "isPC", "False")]
    [InlineData("isPC=-1", "isPC", "False")]
    [InlineData("openMulti=1", "openLocalization", "True")]
    // Spaces anywhere and carriage returns are not there as far as the file is concerned.
    [InlineData("  platform =  st eam \r", "platform", "steam")]
    // A second "=" skips the whole line, even for a known key.
    [InlineData("platform=a=b", "platform", "taptap")]
    [InlineData("# platform is steam", "platform", "taptap")]
    [InlineData("Platform=steam", "platform", "taptap")]
    // Tabs stay, so the key is no longer the same.
    [InlineData("platform\t=steam", "platform", "taptap")]
    // The login SDK's address loses its last segment; a first-character or missing slash keeps it whole.
    [InlineData("U8_AUTH_URL=http://u8.example/api/auth.php", "AuthURL", "http://u8.example/api")]
    [InlineData("U8_AUTH_URL=http://u8.example/", "AuthURL", "http://u8.example")]
    [InlineData("U8_AUTH_URL=/auth", "AuthURL", "/auth")]
    [InlineData("U8_AUTH_URL=auth", "AuthURL", "auth")]
    [InlineData("U8_AUTH_URL=a/b", "AuthURL", "a")]
    public void ALineSetsItsProperty(string line, string property, string expected)
    {
        Apply(line);

        Assert.Equal(expected, Read(property));
    }

    [Fact]
    public void TheDefaultsHoldUntilTheFileSaysOtherwise()
    {
        var config = GameConfig.localConfig;

        // The two tuples are compared position by position, so a setting added to one must go to
        // the same place in the other.
        Assert.Equal(("taptap", "kvr", "editor-channelid", "editor", "A", "0", "1", "kvr", "zh-CN"),
            (config.platform, config.Spid, config.ChannelID, config.AdCode, config.PAY_CONFIG_TYPE, config.USE_SDK, config.tpuid, config.resid, config.LANGUAGE));
        Assert.Equal(BuildSettings.AuthURL, config.AuthURL);
        // The default address is this machine, so a session left on its defaults does not send to
        // an outside server through it.
        Assert.StartsWith("http://127.0.0.1:", config.AuthURL);
        Assert.Equal(string.Empty, config.assetDomain);
        Assert.False(config.isPC || config.openLocalization || config.isBaseUpdate);
    }

    [Fact]
    public void TheLastOfTwoKeysForOneProperty()
    {
        Apply("gateway_url=http://first\nU8_AUTH_URL=http://second/x.php\npaytype=P\nPAY_CONFIG_TYPE=Q\nplatform=a\nplatform=b");

        Assert.Equal("http://second", GameConfig.localConfig.AuthURL);
        Assert.Equal("Q", GameConfig.localConfig.PAY_CONFIG_TYPE);
        Assert.Equal("b", GameConfig.localConfig.platform);
    }

    /// <summary>
    /// "three", the empty text and "1.5" are not integers; 2147483648 is one more than an int can
    /// hold. The error reaches the caller, and the bad value is not replaced by a default.
    /// </summary>
    [Theory]
    [InlineData("gameLogoID=three")]
    [InlineData("isPC=")]
    [InlineData("min_serverid=2147483648")]
    [InlineData("max_serverid=1.5")]
    public void ABadIntegerRaisesAParseError(string line)
    {
        // Gives null if nothing was thrown, which fails the check below. Both types are accepted
        // because integer parsing raises FormatException for malformed text and OverflowException
        // for a number out of range.
        var e = Record.Exception(() => Apply(line));

        Assert.True(e is FormatException or OverflowException, e?.GetType().Name);
    }

    [Fact]
    public void TheLinesComeFromLineFeedsWithCarriageReturnsAndSpacesRemoved()
    {
        // The blank line between the two breaks stays as an empty entry, so entries match the
        // lines of the file by position. Spaces go even from inside "a = 1", while the tab after b
        // is kept.
        Assert.Equal(["a=1", "", "b\t=2", "c"], GameBootstrap.GetTextLines("a = 1\r\n\r\nb\t= 2\r\nc"));
    }
}
