/*
 * Checks the dialog's button labels in two ways: by a language passed in, and by the language the
 * client settles on. The second way needs a live ClientSession, created before the configuration
 * or the chosen language is set, and the labels are read last.
 */
using Ky.Boot;
using Ky.Engine.Platform;
using Ky.HotUpdate;

namespace Ky.Client.Tests.HotUpdate;

public sealed class UpdateDialogLabelsTests
{
    /// <summary>
    /// A language without labels gives empty strings rather than null or an error, and so does 99,
    /// a value cast into the enum.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, "确定", "取消")]
    [InlineData(SystemLanguage.ChineseSimplified, "确定", "取消")]
    [InlineData(SystemLanguage.English, "OK", "Cancel")]
    [InlineData(SystemLanguage.Vietnamese, "OK", "Hủy")]
    [InlineData(SystemLanguage.ChineseTraditional, "確定", "取消")]
    [InlineData(SystemLanguage.Japanese, "", "")]
    [InlineData(SystemLanguage.French, "", "")]
    [InlineData(SystemLanguage.Unknown, "", "")]
    [InlineData((SystemLanguage)99, "", "")]
    public void EachLanguageHasItsLabels(SystemLanguage language, string ok, string cancel)
    {
        Assert.Equal(ok, UpdateDialogLabels.Ok(language));
        Assert.Equal(cancel, UpdateDialogLabels.Cancel(language));
    }

    // The current language is the one the client runs in, so a device language that is not open reads English.
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, true, "确定", "取消")]
    [InlineData(SystemLanguage.ChineseSimplified, false, "確定", "取消")]
    [InlineData(SystemLanguage.English, false, "OK", "Cancel")]
    [InlineData(SystemLanguage.Vietnamese, false, "OK", "Cancel")]
    [InlineData(SystemLanguage.Japanese, false, "OK", "Cancel")]
    public void TheCurrentLabelsFollowTheClientLanguage(SystemLanguage device, bool isPC, string ok, string cancel)
    {
        using var session = new ClientSession(device);
        // Decides the Simplified Chinese rows: true keeps 确定, false gives the Traditional 確定.
        GameConfig.localConfig.isPC = isPC;

        Assert.Equal(ok, UpdateDialogLabels.CurrentOk);
        Assert.Equal(cancel, UpdateDialogLabels.CurrentCancel);
    }

    [Fact]
    public void AChosenLanguageWinsOverTheDevice()
    {
        using var session = new ClientSession(SystemLanguage.English);
        // Without this choice the English device would read "OK". Only the OK label tells the two
        // Chinese forms apart, since 取消 is the same in both.
        AbLanguageManager.LocalLanguage = SystemLanguage.ChineseTraditional;

        Assert.Equal("確定", UpdateDialogLabels.CurrentOk);
        Assert.Equal("取消", UpdateDialogLabels.CurrentCancel);
    }
}
