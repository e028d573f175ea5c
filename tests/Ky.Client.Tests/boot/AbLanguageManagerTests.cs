/*
 * Checks which language the client runs in and which asset folder goes with it. The language comes
 * from the stored choice if there is one, else from the device, and it is mapped by whether the
 * build is for PC. Configuration, stored settings and the language before are static, so a test
 * that touches them first opens a ClientSession, whose argument is the device language. Later
 * tests cover the language before, which ChangeLanguage needs to tell whether the choice has
 * changed.
 */
using Ky.Boot;
using Ky.Engine.Platform;

namespace Ky.Client.Tests.Boot;

public sealed class AbLanguageManagerTests
{
    /// <summary>
    /// On a phone, Simplified Chinese and plain Chinese devices both come out as Traditional
    /// Chinese; with isPC set, Simplified becomes Chinese and its /zh/ folder. Japanese and
    /// Vietnamese devices fall back to English, although both have folders of their own.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, false, SystemLanguage.ChineseTraditional, "/tc/")]
    [InlineData(SystemLanguage.Chinese, false, SystemLanguage.ChineseTraditional, "/tc/")]
    [InlineData(SystemLanguage.ChineseSimplified, true, SystemLanguage.Chinese, "/zh/")]
    [InlineData(SystemLanguage.ChineseTraditional, true, SystemLanguage.ChineseTraditional, "/tc/")]
    [InlineData(SystemLanguage.English, false, SystemLanguage.English, "/en/")]
    [InlineData(SystemLanguage.Japanese, false, SystemLanguage.English, "/en/")]
    [InlineData(SystemLanguage.Vietnamese, true, SystemLanguage.English, "/en/")]
    [InlineData(SystemLanguage.Unknown, false, SystemLanguage.English, "/en/")]
    public void TheDeviceLanguageCountsUntilOneIsChosen(SystemLanguage device, bool isPC, SystemLanguage expected, string folder)
    {
        using var session = new ClientSession(device);
        // Set before the first read, because the mapping depends on it.
        GameConfig.localConfig.isPC = isPC;

        Assert.Equal(expected, AbLanguageManager.LocalLanguage);
        Assert.Equal(folder, AbLanguageManager.GetCurLanguageDir());
    }

    /// <summary>
    /// This lookup takes the language as given, without the phone mapping: ChineseSimplified gives
    /// /zh/ here. Unknown and numbers outside the enum, such as 99 and -1, fall back to /en/ and do
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Afrikaans, "/af/")]
    [InlineData(SystemLanguage.Chinese, "/zh/")]
    [InlineData(SystemLanguage.Finnish, "/fu/")]
    [InlineData(SystemLanguage.Japanese, "/ja/")]
    [InlineData(SystemLanguage.Norwegian, "/nn/")]
    [InlineData(SystemLanguage.SerboCroatian, "/sr/")]
    [InlineData(SystemLanguage.Vietnamese, "/vi/")]
    [InlineData(SystemLanguage.ChineseSimplified, "/zh/")]
    [InlineData(SystemLanguage.ChineseTraditional, "/tc/")]
    [InlineData(SystemLanguage.Unknown, "/en/")]
    [InlineData((SystemLanguage)99, "/en/")]
    [InlineData((SystemLanguage)(-1), "/en/")]
    public void EachLanguageHasItsFolder(SystemLanguage language, string folder)
    {
        Assert.Equal(folder, AbLanguageManager.GetLanguageDir(language));
    }

    [Fact]
    public void TheStoredChoiceWinsOverTheDevice()
    {
        using var session = new ClientSession(SystemLanguage.Japanese);
        // The choice is stored as the enum's integer. A Japanese device alone would give English,
        // so the result below can come only from this value.
        StoredSettings.SetInt(AbLanguageManager.LocalKey, (int)SystemLanguage.ChineseTraditional);

        Assert.Equal(SystemLanguage.ChineseTraditional, AbLanguageManager.LocalLanguage);
    }

    [Fact]
    public void TheFirstReadSetsTheLanguageBeforeAndLaterReadsLeaveIt()
    {
        using var session = new ClientSession(SystemLanguage.English);
        Assert.Equal(SystemLanguage.Unknown, AbLanguageManager.BeforeLanguage);

        // Read for its side effect: the getter copies its result into BeforeLanguage while that is
        // still Unknown. The second read would give Traditional Chinese, but finds English there
        // already.
        _ = AbLanguageManager.LocalLanguage;
        StoredSettings.SetInt(AbLanguageManager.LocalKey, (int)SystemLanguage.ChineseTraditional);
        _ = AbLanguageManager.LocalLanguage;

        Assert.Equal(SystemLanguage.English, AbLanguageManager.BeforeLanguage);
    }

    [Fact]
    public void SettingKeepsTheStoredValueUnmappedAsTheLanguageBefore()
    {
        using var session = new ClientSession(SystemLanguage.English);
        GameConfig.localConfig.openLocalization = true;
        // Written straight to the settings, so that the setter below is the first code to fill
        // BeforeLanguage.
        StoredSettings.SetInt(AbLanguageManager.LocalKey, (int)SystemLanguage.ChineseSimplified);

        AbLanguageManager.LocalLanguage = SystemLanguage.ChineseTraditional;

        // The setter takes the raw stored number. Had it gone through the getter, this would be
        // ChineseTraditional, equal to the new choice.
        Assert.Equal(SystemLanguage.ChineseSimplified, AbLanguageManager.BeforeLanguage);
        Assert.Equal((int)SystemLanguage.ChineseTraditional, StoredSettings.GetInt(AbLanguageManager.LocalKey));
        // Both map to Traditional Chinese on a phone, yet the language counts as changed.
        Assert.True(AbLanguageManager.ChangeLanguage());
    }

    [Fact]
    public void WithoutLanguageFoldersTheLanguageNeverCountsAsChanged()
    {
        using var session = new ClientSession(SystemLanguage.English);
        AbLanguageManager.LocalLanguage = SystemLanguage.ChineseTraditional;

        Assert.False(AbLanguageManager.ChangeLanguage());
        // ChangeLanguage reads this flag when called, so its answer turns without the language
        // being set again.
        GameConfig.localConfig.openLocalization = true;
        Assert.True(AbLanguageManager.ChangeLanguage());
    }

    [Fact]
    public void InitBeforeLanguageSetsOnlyAnUnknownOne()
    {
        using var session = new ClientSession();
        // This call finds Unknown and fills it; the next finds Chinese and leaves it.
        AbLanguageManager.InitBeforeLanguage(SystemLanguage.Chinese);
        AbLanguageManager.InitBeforeLanguage(SystemLanguage.English);

        Assert.Equal(SystemLanguage.Chinese, AbLanguageManager.m_beforeLanguage);
    }
}
