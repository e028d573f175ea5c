using System.Collections.Concurrent;
using System.Diagnostics;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The demo's button clicked on the X server while the demo runs: the click goes through the window, the event
/// system and the button's Lua listener, which writes the count on the button's label, read back from a screenshot,
/// and tells it in a message box, whose OK button is clicked in turn.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DemoClickTests(VirtualDisplay display, DemoPackage demo) : IClassFixture<DemoPackage>
{
    const int Width = 1280;
    const int Height = 720;
    const string Listening = "LuaGameManager: listening to ClickButton";
    static readonly TimeSpan s_limit = RunningDemo.Limit;

    [Fact]
    public void A_click_on_the_button_reaches_Lua_which_counts_it_on_the_label()
    {
        var file = demo.PathOf("clicked.png");
        var lines = new BlockingCollection<string>();
        using var process = StartDemo(lines, "--size", $"{Width}x{Height}", "--frames", "1800", "--screenshot", file);
        try
        {
            WaitForLine(lines, Listening);

            // The button's centre: 20 pixels in from the right, 12 up from the bottom, 180 × 33.
            Pointer.ClickInWindow(display.Name, "Ky Demo", Width - 20 - 90, Height - 12 - 16);

            WaitForLine(lines, "LuaGameManager: Clicked 1 time");

            // Lua tells the count in a message box, 600 × 340 in the middle; its OK button is the right one of the two
            // 200 × 62 buttons 48 apart along its bottom, 34 above the edge.
            // The box grows for 0.3 s before its button is where the click goes, so the click is sent again until it lands.
            var closed = false;
            for (var attempt = 0; attempt < 20 && !closed && !process.HasExited; attempt++)
            {
                Pointer.ClickInWindow(display.Name, "Ky Demo", Width / 2 + 124, Height / 2 + 170 - 34 - 31);
                closed = RunningDemo.SawLine(lines, line => line == "LuaGameManager: the message box closed with OK", TimeSpan.FromSeconds(1));
            }
            Assert.True(closed, "the message box's OK button did not close it");
            Assert.True(process.WaitForExit(s_limit), "the demo did not end");
        }
        finally
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, process.ExitCode);
        Assert.Contains(lines, line => line.StartsWith("LuaGameManager: quitting after ", StringComparison.Ordinal) && line.EndsWith(" frames and 1 clicks", StringComparison.Ordinal));

        // "Clicked 1 time" is written across most of the button, where "Click me" took well under half of it.
        var shot = new Screenshot(file);
        var button = DemoLayoutTests.Box(shot, p => DemoLayoutTests.IsButton(p), 0, 0, Width, Height) ?? throw new Xunit.Sdk.XunitException("no button in view");
        var ink = DemoLayoutTests.Box(shot, p => DemoLayoutTests.IsInk(p), button.Left, button.Top, button.Right - button.Left + 1, button.Bottom - button.Top + 1)
            ?? throw new Xunit.Sdk.XunitException("the button has no label");
        Assert.InRange(ink.Right - ink.Left + 1, 110, button.Right - button.Left);
    }

    Process StartDemo(BlockingCollection<string> lines, params string[] args) =>
        RunningDemo.Start(display.Name, lines, ["--content", demo.Package, "--data", demo.PathOf("click-data"), .. args]);

    static void WaitForLine(BlockingCollection<string> lines, string wanted) => RunningDemo.WaitForLine(lines, wanted, line => line == wanted);
}
