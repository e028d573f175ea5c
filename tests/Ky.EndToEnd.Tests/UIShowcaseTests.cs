/*
 * Runs the demo client on the showcase package in its own process and judges it from outside, by
 * its log lines and its pixels. One test lets a run of 70 frames end, then reads its output and
 * screenshot. The other keeps the client running while it clicks in the window, and waits for log
 * lines between steps. Both open the window at the package's width and height, so the package's
 * rectangles serve directly as pixel coordinates, and each uses a data folder of its own.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Ky.EndToEnd.Tests;

/// <summary>The UI screen of <see cref="UIShowcasePackage"/> in a real window, as the player sees it.</summary>
[Collection(DisplayCollection.Name)]
public sealed class UIShowcaseTests(VirtualDisplay display, UIShowcasePackage showcase) : IClassFixture<UIShowcasePackage>
{
    [Fact]
    public void The_window_shows_the_chat_list_scrolled_to_its_last_rows_the_emoji_notice_and_the_guide_mask()
    {
        var file = showcase.PathOf("ui.png");

        var run = ClientProcess.RunDemo(display.Name, "--content", showcase.Package, "--data", showcase.PathOf("data"),
            "--size", $"{UIShowcasePackage.Width}x{UIShowcasePackage.Height}", "--frames", "70", "--screenshot", file);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("Showcase: built UIRoot(Clone)", run.Output);
        // Exactly one line may carry the row report; none or two fail here. The figures checked
        // below are parsed from it.
        var report = Assert.Single(run.Output.Split('\n'), line => line.StartsWith("Showcase: 40 rows", StringComparison.Ordinal));
        var shot = new Screenshot(file);
        // The chat: emoji faces among the rows, and the list at its bottom (the newest messages in view).
        Assert.True(Count(shot, UIShowcasePackage.Chat, UIShowcasePackage.SmileColour) > 100, "no emoji faces in the chat list");
        // Groups 1 to 4 are the row objects, the rows shown, the scroll position and the list's
        // full height. The objects may exceed the shown rows by two at most, so a list that made
        // one for each of its 40 rows fails unless nearly all are in view. At the bottom the
        // position is full height less view height: 1000 in a view of 300 gives 700.
        var numbers = System.Text.RegularExpressions.Regex.Match(report, @"(\d+) row objects \((\d+) shown\), scrolled to (\d+) of (\d+)").Groups;
        Assert.True(Number(numbers[1]) <= Number(numbers[2]) + 2, report);
        Assert.Equal(Number(numbers[4]) - UIShowcasePackage.Chat.H, Number(numbers[3]));
        // The notice: its emoji and its blue links.
        Assert.True(Count(shot, UIShowcasePackage.Notice, UIShowcasePackage.SmileColour) > 100, "no emoji in the notice");
        Assert.True(Count(shot, UIShowcasePackage.Notice, UIShowcasePackage.LinkColour) > 40, "no link text in the notice");
        // The guide: the panel is veiled, the button in the hole is not.
        var (x, y, w, h) = UIShowcasePackage.Claim;
        AssertColour(UIShowcasePackage.ClaimColour, shot[x + 6, y + h / 2], "the highlighted button");
        var veiled = shot[UIShowcasePackage.GuidePanel.X + 10, UIShowcasePackage.GuidePanel.Y + 10];
        // Less than half the panel's own red counts as veiled: a red of 200 must come out below
        // 100.
        Assert.True(veiled.R < UIShowcasePackage.PanelColour.R / 2, $"the panel around the button is not veiled: {veiled}");
    }

    [Fact]
    public void A_tap_on_a_link_reaches_Lua_and_the_guide_mask_lets_only_its_target_be_tapped()
    {
        var lines = new BlockingCollection<string>();
        using var process = StartDemo(lines, "--size", $"{UIShowcasePackage.Width}x{UIShowcasePackage.Height}", "--frames", "400");
        try
        {
            // A click sent before the rows are reported could arrive before there is a link to
            // hit.
            WaitForLine(lines, "Showcase: 40 rows");

            Pointer.ClickInWindow(display.Name, "Ky Demo", UIShowcasePackage.GuideLink.X, UIShowcasePackage.GuideLink.Y);
            WaitForLine(lines, "Showcase: link guide");
            // Under the veil first, then in its hole: the events come in that order, so only the second may be heard.
            var (laterX, laterY, laterW, laterH) = UIShowcasePackage.Later;
            Pointer.ClickInWindow(display.Name, "Ky Demo", laterX + (laterW / 2), laterY + (laterH / 2));
            var (claimX, claimY, claimW, claimH) = UIShowcasePackage.Claim;
            Pointer.ClickInWindow(display.Name, "Ky Demo", claimX + (claimW / 2), claimY + (claimH / 2));
            WaitForLine(lines, "Showcase: clicked Play");
            Assert.True(process.WaitForExit(s_limit), "the demo did not end");
        }
        finally
        {
            // Reached with the client still running when a wait or the exit check failed; killing
            // it keeps its window off the shared display.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, process.ExitCode);
        Assert.DoesNotContain(lines, line => line.StartsWith("Showcase: clicked Later", StringComparison.Ordinal));
    }

    static readonly TimeSpan s_limit = RunningDemo.Limit;

    Process StartDemo(BlockingCollection<string> lines, params string[] args) =>
        RunningDemo.Start(display.Name, lines, ["--content", showcase.Package, "--data", showcase.PathOf("click-data"), .. args]);

    static void WaitForLine(BlockingCollection<string> lines, string wanted) =>
        RunningDemo.WaitForLine(lines, wanted, line => line.StartsWith(wanted, StringComparison.Ordinal));

    static int Number(System.Text.RegularExpressions.Group group) => int.Parse(group.Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts the pixels of the area whose channel differences from the colour sum to less than 40,
    /// ignoring alpha. Being off by 10 in each channel (30) counts, by 15 (45) does not, which
    /// admits some blended edge pixels. Right and bottom borders are exclusive.
    /// </summary>
    static int Count(Screenshot shot, (int X, int Y, int W, int H) area, (byte R, byte G, byte B) colour)
    {
        var count = 0;
        for (var y = area.Y; y < area.Y + area.H; y++)
        {
            for (var x = area.X; x < area.X + area.W; x++)
            {
                var (r, g, b, _) = shot[x, y];
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 40)
                    count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Stricter than the counting above: each channel is held to 8 by itself, so a large error in
    /// one fails even if the others match.
    /// </summary>
    static void AssertColour((byte R, byte G, byte B) expected, (byte R, byte G, byte B, byte A) actual, string what) =>
        Assert.True(
            Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8,
            $"{what}: expected {expected}, the window shows {actual}");
}
