/*
 * Checks the clipboard of the headless backend: text comes back unchanged, refused text leaves the
 * old one in place, and nothing carries over to a new host.
 */
using Ky.Engine.Platform;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Platform;

public sealed class HeadlessClipboardTests : EngineFixture
{
    /// <summary>
    /// Looked up on each use, so that after Restart it gives the new host's clipboard.
    /// </summary>
    IClipboard Clipboard => Host.Backend.Services.Get<IClipboard>();

    [Theory]
    [InlineData("copied")]
    [InlineData("玩家 Nguyễn – 第1关")]
    [InlineData("two\nlines\n")]
    [InlineData("")]
    public void What_was_set_is_what_is_read(string text)
    {
        // Without this, the empty text would pass even if SetText did nothing.
        Clipboard.SetText("before");

        Clipboard.SetText(text);

        Assert.Equal(text, Clipboard.GetText());
    }

    [Fact]
    public void A_new_host_starts_with_an_empty_clipboard()
    {
        Assert.Equal("", Clipboard.GetText());
        Clipboard.SetText("left behind");

        Restart();

        Assert.Equal("", Clipboard.GetText());
    }

    [Fact]
    public void Text_with_a_nul_character_or_none_is_refused_and_the_clipboard_keeps_its_text()
    {
        Clipboard.SetText("kept");

        Assert.Throws<ArgumentException>(() => Clipboard.SetText("a\0b"));
        Assert.Throws<ArgumentNullException>(() => Clipboard.SetText(null!));

        Assert.Equal("kept", Clipboard.GetText());
    }
}
