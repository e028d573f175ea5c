/*
 * Checks the local and remote configuration and the version texts built from them. The local
 * configuration is one engine object made on demand, the remote one holds versions set through
 * SetRemoteConfig, and the versions stored on the device sit under keys made from platform and
 * version code. A session per test keeps this static state apart.
 */
using Ky.Boot;
using Ky.Engine.Platform;
using Ky.Util;

namespace Ky.Client.Tests.Boot;

public sealed class GameConfigTests : IDisposable
{
    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    [Fact]
    public void TheConfigurationIsOneObjectMadeAgainOnceDestroyed()
    {
        var first = GameConfig.localConfig;
        // Marks the object, so that the default platform read at the end proves a new one was
        // made.
        first.platform = "changed";
        Assert.Same(first, GameConfig.localConfig);

        Object.DestroyImmediate(first);

        Assert.NotSame(first, GameConfig.localConfig);
        Assert.Equal("taptap", GameConfig.localConfig.platform);
    }

    [Fact]
    public void AnAbsentKeyGivesTheEmptyStringAndTheFallbackGettersKeepIt()
    {
        Assert.Equal(string.Empty, GameConfig.localConfig.GetConfig("nothing"));
        // The getter turns an absent key into the empty string and does not fail.
        Assert.Equal(string.Empty, GameConfig.localConfig.subVersion);

        GameConfig.localConfig.subVersion = "12";
        Assert.Equal("12", GameConfig.localConfig.subVersion);
    }

    /// <summary>
    /// Null and empty both become "0". Other text is kept as it is: "04" does not turn into "4".
    /// </summary>
    [Theory]
    [InlineData("", null, "0", "0")]
    [InlineData("3", "", "3", "0")]
    [InlineData("04", "17", "04", "17")]
    public void TheRemoteVersionsKeepZeroForNothing(string? sub, string? res, string expectedSub, string expectedRes)
    {
        GameConfig.SetRemoteConfig(sub, res);

        Assert.Equal((expectedSub, expectedRes), (GameConfig.remoteConfig.subVersion, GameConfig.remoteConfig.resVersion));
    }

    [Fact]
    public void ResetForgetsTheSubAndResourceVersionsButNotTheBase()
    {
        GameConfig.SetRemoteConfig("5", "6");
        // With one argument the call sets the base version; with two, the sub and resource
        // versions. Null then puts the base back to "0", so "9" is set again before the reset.
        GameConfig.SetRemoteConfig("9");
        GameConfig.SetRemoteConfig(null);
        Assert.Equal("0", GameConfig.remoteConfig.baseVersion);
        GameConfig.SetRemoteConfig("9");

        GameConfig.ResetConfig();

        Assert.Equal(("0", "0", "9"), (GameConfig.remoteConfig.subVersion, GameConfig.remoteConfig.resVersion, GameConfig.remoteConfig.baseVersion));
    }

    [Fact]
    public void TheStoredVersionKeysFollowThePlatformFolderAndVersionCode()
    {
        Assert.Equal("Android1001_subVersion", GameConfig.LocalSubVersionKey);
        Assert.Equal("Android1001_resVersion", GameConfig.LocalResVersionKey);

        // The keys are put together on each read, so the flag adds its prefix at once.
        GameUtil.isDebug = true;

        Assert.Equal("debug/Android1001_resVersion", GameConfig.LocalResVersionKey);
    }

    /// <summary>
    /// After "1.0.1." come two characters for each stored version. "7" is padded to 07 and an
    /// absent key counts as 00, giving 0700; "123" is cut to 12, and a stored empty string adds
    /// nothing, giving just 12.
    /// </summary>
    [Theory]
    [InlineData("7", null, "1.0.1.0700")]
    [InlineData("12", "3", "1.0.1.1203")]
    [InlineData(null, null, "1.0.1.0000")]
    [InlineData("123", "", "1.0.1.12")]
    public void TheGameVersionHasTwoDigitsPerStoredVersion(string? sub, string? res, string expected)
    {
        // Null leaves the key unwritten, which is a different case from storing an empty string.
        if (sub is not null)
            StoredSettings.SetString(GameConfig.LocalSubVersionKey, sub);
        if (res is not null)
            StoredSettings.SetString(GameConfig.LocalResVersionKey, res);

        Assert.Equal(expected, GameUtil.getGameVersion());
    }
}
