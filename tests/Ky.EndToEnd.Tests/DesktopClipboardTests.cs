using System.Diagnostics;
using System.Text;
using Ky.Desktop;
using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The desktop backend's clipboard in a hidden window on the test display, against another X client (xclip): text the
/// window sets is what the other program pastes, and the other way round.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DesktopClipboardTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-clipboard-").FullName;
    readonly DesktopHost m_host;

    public DesktopClipboardTests(VirtualDisplay display)
    {
        WindowDisplay.Use(display);
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new DesktopHost(new DesktopOptions { Width = 64, Height = 32, Hidden = true, Resizable = false },
            new ApplicationSettings { PersistentDataPath = m_folder, ContentPath = m_folder });
    }

    public void Dispose()
    {
        m_host.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        Directory.Delete(m_folder, recursive: true);
    }

    IClipboard Clipboard => m_host.Backend.Services.Get<IClipboard>();

    public static TheoryData<string> Texts => new() { "copied", "玩家 Nguyễn – 第1关", "two\nlines\n" };

    static Process Xclip(string arguments, bool writes) =>
        Process.Start(new ProcessStartInfo("xclip", "-selection clipboard " + arguments)
        {
            RedirectStandardInput = writes,
            RedirectStandardOutput = !writes,
            StandardInputEncoding = writes ? new UTF8Encoding(false) : null,
            StandardOutputEncoding = writes ? null : Encoding.UTF8,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("xclip did not start (Debian package xclip; test.sh installs it).");

    // The window answers another program's request for the clipboard while it handles its events, so frames run
    // until that program is done.
    void RunFramesUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience)
                throw new TimeoutException($"The clipboard exchange did not finish within {Patience.TotalSeconds} s.");
            m_host.RunFrame(1f / 60f);
        }
    }

    // xclip takes the clipboard once it has read its input; until then the window reads what was there before.
    string ReadOnceCopied(Process copy, string text)
    {
        copy.StandardInput.Write(text);
        copy.StandardInput.Close();
        var clock = Stopwatch.StartNew();
        while (Clipboard.GetText() != text && clock.Elapsed < Patience)
            m_host.RunFrame(1f / 60f);
        return Clipboard.GetText();
    }

    static void End(Process process)
    {
        process.Kill();
        process.WaitForExit();
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_the_window_sets_is_what_another_program_pastes(string text)
    {
        Clipboard.SetText(text);

        using var paste = Xclip("-o", writes: false);
        RunFramesUntil(() => paste.HasExited);

        // A few bytes: the pipe held them all while xclip wrote and ended.
        Assert.Equal(text, paste.StandardOutput.ReadToEnd());
        Assert.Equal(0, paste.ExitCode);
        Assert.Equal(text, Clipboard.GetText());
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_another_program_copied_is_what_the_window_reads(string text)
    {
        using var copy = Xclip("-i -quiet", writes: true);
        try
        {
            Assert.Equal(text, ReadOnceCopied(copy, text));
        }
        finally
        {
            End(copy);
        }
    }

    [Fact]
    public void Once_the_program_that_held_the_text_has_ended_the_clipboard_reads_empty()
    {
        using var copy = Xclip("-i -quiet", writes: true);
        Assert.Equal("held", ReadOnceCopied(copy, "held"));

        End(copy);

        Assert.Equal("", Clipboard.GetText());
    }

    [Fact]
    public void Text_with_a_nul_character_is_refused_and_the_clipboard_keeps_its_text()
    {
        Clipboard.SetText("kept");

        Assert.Throws<ArgumentException>(() => Clipboard.SetText("a\0b"));

        Assert.Equal("kept", Clipboard.GetText());
    }
}
