/*
 * Runs the client as a separate process and judges it by its exit code, its terminal output and
 * the files it writes. RunWindow starts it on the virtual display with the fixture's content,
 * scene and size, and the tests add the options they need. Screenshots are compared with the
 * places and colours that TestContent declares, or with the draw list of a headless run. The
 * remaining tests cover failures and missing devices, where the wording and the number of lines
 * matter.
 */
using System.Text.Json;

namespace Ky.EndToEnd.Tests;

[Collection(DisplayCollection.Name)]
public sealed class WindowTests(VirtualDisplay display, TestContent content) : IClassFixture<TestContent>
{
    TestContent Content => content;

    /// <summary>
    /// The extra arguments come last, so a test can repeat an option already given here, as the one
    /// for the unwritable screenshot does with --log-level.
    /// </summary>
    ClientProcess.Result RunWindow(params string[] extra) =>
        ClientProcess.Run(display.Name, ["--content", Content.Package, "--data", Content.PathOf("data"), "--scene", TestContent.SceneName,
            "--size", $"{TestContent.Width}x{TestContent.Height}", "--frames", "3", "--log-level", "warning", .. extra]);

    static (int X, int Y) Centre((int X, int Y, int W, int H) area) => (area.X + area.W / 2, area.Y + area.H / 2);

    /// <summary>
    /// Each channel may be off by up to 8, and the alpha read from the window is not compared.
    /// </summary>
    static void AssertColour((byte R, byte G, byte B) expected, (byte R, byte G, byte B, byte A) actual, string what) =>
        Assert.True(
            Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8,
            $"{what}: expected {expected}, the window shows {actual}");

    [Fact]
    public void The_window_shows_images_a_mask_a_mesh_and_text_in_four_scripts()
    {
        var file = Content.PathOf("window.png");
        var run = RunWindow("--screenshot", file);

        // The exit code is checked before the file is opened, so a failed run reports the client's
        // own error text and not a missing screenshot.
        Assert.True(run.ExitCode == 0, run.Error);
        var shot = new Screenshot(file);
        Assert.Equal((TestContent.Width, TestContent.Height), (shot.Width, shot.Height));
        var (redX, redY) = Centre(TestContent.Red);
        AssertColour((255, 0, 0), shot[redX, redY], "the red image");
        var (maskX, maskY) = Centre(TestContent.Mask);
        AssertColour((0, 255, 0), shot[maskX, maskY], "the green image inside its mask");
        // Six pixels outside the mask's edge, at the height of its centre, the background must
        // show. Without clipping the green image would cover this point.
        AssertColour(TestContent.Background, shot[TestContent.Mask.X - 6, maskY], "left of the mask, where the green image is cut off");
        AssertColour(TestContent.Background, shot[TestContent.Mask.X + TestContent.Mask.W + 6, maskY], "right of the mask");
        var (meshX, meshY) = Centre(TestContent.Mesh);
        AssertColour((0, 0, 255), shot[meshX, meshY], "the blue mesh");
        AssertColour(TestContent.Background, shot[300, 230], "the camera's background");
        // Both triangles of the textured sprite: near its top-left and its bottom-right corners.
        var sprite = TestContent.Sprite;
        // The samples lie 5 pixels in from the corners, clear of the sprite's edges.
        AssertColour((255, 255, 0), shot[sprite.X + 5, sprite.Y + 5], "the sprite's top-left triangle");
        AssertColour((255, 255, 0), shot[sprite.X + sprite.W - 5, sprite.Y + sprite.H - 5], "the sprite's bottom-right triangle");
        AssertColour((255, 255, 0), shot[sprite.X + sprite.W - 5, sprite.Y + 5], "the sprite's top-right corner");
        foreach (var (text, (x, y, w, h)) in TestContent.Labels)
        {
            // Pixels unlike the background show that something was drawn. The second count, of
            // pixels between background and white, tells smooth outlines from hard-edged boxes.
            var glyphPixels = shot.CountDiffering(x, y, w, h, TestContent.Background);
            Assert.True(glyphPixels > 60, $"the label \"{text}\" shows only {glyphPixels} glyph pixels");
            var softEdges = shot.CountPartial(x, y, w, h, TestContent.Background, (255, 255, 255));
            Assert.True(softEdges > 20, $"the label \"{text}\" has {softEdges} anti-aliased pixels: its glyphs are boxes, not outlines");
        }
        // Four different Chinese characters: a missing-glyph box drawn four times would make four equal slices.
        foreach (var (text, (x, y, w, h)) in TestContent.Labels.Where(l => l.Text.All(c => c > 0x3000)))
            Assert.Equal(text.Length, shot.Slices(x, y, w, h, text.Length, TestContent.Background).Distinct().Count());
    }

    [Fact]
    public void A_headless_run_builds_the_draw_list_that_the_window_draws()
    {
        var headlessList = Content.PathOf("headless.json");
        var windowList = Content.PathOf("window.json");
        var screenshot = Content.PathOf("compare.png");
        // The null display leaves this run without one. Content, scene, size and frame count match
        // RunWindow's, as the two lists are compared below as whole texts and a difference in
        // order or number format would fail.
        var headless = ClientProcess.Run(null, "--headless", "--content", Content.Package, "--data", Content.PathOf("data"), "--scene", TestContent.SceneName,
            "--size", $"{TestContent.Width}x{TestContent.Height}", "--frames", "3", "--draw-list", headlessList);
        var window = RunWindow("--draw-list", windowList, "--screenshot", screenshot);

        Assert.True(headless.ExitCode == 0, headless.Error);
        Assert.True(window.ExitCode == 0, window.Error);
        Assert.Equal(File.ReadAllText(headlessList), File.ReadAllText(windowList));

        // Where a plain-coloured draw is the last thing over its centre, the window must show its colour there.
        var shot = new Screenshot(screenshot);
        var checkedDraws = 0;
        using var document = JsonDocument.Parse(File.ReadAllText(headlessList));
        // Only passes with a null target count, since a pass with a target of its own does not
        // draw straight to the window. The flattened list keeps the drawing order, which the
        // search for later draws relies on.
        var draws = document.RootElement.GetProperty("passes").EnumerateArray()
            .Where(pass => pass.GetProperty("target").ValueKind == JsonValueKind.Null)
            .SelectMany(pass => pass.GetProperty("commands").EnumerateArray())
            .ToList();
        for (var i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            // The pixels of a textured or text draw depend on more than its colour, so it cannot
            // be compared this way.
            if (draw.GetProperty("texture").ValueKind != JsonValueKind.Null || draw.GetProperty("font").ValueKind != JsonValueKind.Null)
                continue;
            var box = Box(draw.GetProperty("bounds"));
            var clip = draw.GetProperty("clip").ValueKind == JsonValueKind.Null ? box : Box(draw.GetProperty("clip"));
            // The sample point is the centre of the part left by the clip. A box from 10 to 110
            // with a clip from 50 to 250 leaves 50 to 110, so x is 80.
            var x = (Math.Max(box.X, clip.X) + Math.Min(box.X + box.W, clip.X + clip.W)) / 2;
            var y = (Math.Max(box.Y, clip.Y) + Math.Min(box.Y + box.H, clip.Y + clip.H)) / 2;
            // Only the bounds of later draws are looked at, not their clips or transparency. A
            // draw that is still visible may therefore be skipped, which costs a comparison but
            // cannot cause a false failure.
            if (draws.Skip(i + 1).Any(later => Contains(Box(later.GetProperty("bounds")), x, y)))
                continue;
            var colour = draw.GetProperty("color").EnumerateArray().Select(c => (byte)c.GetInt32()).ToArray();
            AssertColour((colour[0], colour[1], colour[2]), shot[(int)x, (int)y], $"draw {i} at ({x}, {y})");
            checkedDraws++;
        }
        // Without this minimum the test would pass even if the loop had skipped all the draws.
        Assert.True(checkedDraws >= 3, $"only {checkedDraws} draws could be compared");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_one_line()
    {
        // "plain" is an ordinary file, so a path that uses it as a folder cannot be created,
        // whatever rights the test runs with.
        File.WriteAllText(Content.PathOf("plain"), "x");
        var file = Content.PathOf("plain/shot.png");

        var run = RunWindow("--screenshot", file, "--log-level", "error");

        Assert.Equal(1, run.ExitCode);
        // Assert.Single fails on a second non-empty line, so a stack trace after the message would
        // be caught.
        Assert.StartsWith($"The screenshot could not be written to {file}: ", Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
    }

    [Fact]
    public void Without_a_sound_card_the_terminal_shows_only_the_client_s_one_warning()
    {
        // No sound server to fall back on: whatever ALSA finds is all there is.
        var noServer = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Content.PathOf("no-sound-server") };
        var run = ClientProcess.Run(display.Name, noServer, "--content", Content.Package, "--data", Content.PathOf("data"),
            "--scene", TestContent.SceneName, "--size", $"{TestContent.Width}x{TestContent.Height}", "--frames", "2");

        Assert.True(run.ExitCode == 0, run.Error);
        // Both streams are joined, so a line that the audio library prints by itself counts too,
        // whichever stream it goes to.
        var lines = (run.Output + run.Error).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A machine with a sound card opens it and prints nothing.
        Assert.True(lines.Length == 0 || (lines.Length == 1 && lines[0].Contains("No audio output device")),
            $"the terminal shows {lines.Length} lines:\n{string.Join('\n', lines.Take(5))}");
    }

    [Fact]
    public void Without_a_display_the_client_says_how_to_run_it()
    {
        // Neither a display nor --headless is given. The run must end with code 1 and name both
        // ways out, --headless and xvfb-run.
        var run = ClientProcess.Run(null, "--content", Content.Package, "--frames", "1");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display", run.Error);
        Assert.Contains("--headless", run.Error);
        Assert.Contains("xvfb-run", run.Error);
    }

    /// <summary>
    /// The draw list stores a box as an array of x, y, width and height, in that order.
    /// </summary>
    static (float X, float Y, float W, float H) Box(JsonElement box)
    {
        var values = box.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return (values[0], values[1], values[2], values[3]);
    }

    /// <summary>
    /// Edges count as inside, so a point on the border of a later draw is treated as covered.
    /// </summary>
    static bool Contains((float X, float Y, float W, float H) box, float x, float y) =>
        x >= box.X && x <= box.X + box.W && y >= box.Y && y <= box.Y + box.H;
}
