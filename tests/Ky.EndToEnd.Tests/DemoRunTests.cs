/*
 * Starts the demo launcher as a separate process and judges it by exit code, standard output and
 * standard error. Most cases go through RunHeadless, and most failures through ErrorLines, which
 * turns the error output into a list of messages to count. The package is built once and shared by
 * the tests, so a case that needs broken content damages a copy under the fixture's folder. Most
 * runs also share one data folder there, so what a run saves is still present for later ones.
 */
namespace Ky.EndToEnd.Tests;

/// <summary>The demo launcher run headless as a user would, with good and bad command lines and folders.</summary>
public sealed class DemoRunTests(DemoPackage demo, TestContent other) : IClassFixture<DemoPackage>, IClassFixture<TestContent>
{
    /// <summary>
    /// The null stands where the window tests pass a display name.
    /// </summary>
    ClientProcess.Result RunHeadless(params string[] args) => ClientProcess.RunDemo(null, ["--headless", .. args]);

    /// <summary>
    /// Rules out an unhandled exception's report and its stack frames first, so a line counts only
    /// if the launcher worded the failure itself. Blank lines are dropped, so Assert.Single counts
    /// messages and not line breaks.
    /// </summary>
    static string[] ErrorLines(ClientProcess.Result run)
    {
        Assert.DoesNotContain("Unhandled", run.Error);
        Assert.DoesNotContain("   at ", run.Error);
        return run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_headless_run_reports_the_frames_it_ran(int frames)
    {
        // Zero means that --frames is left out, which shows the default length: 600 frames at 60 a
        // second are 10.00 s. Seven frames are 7/60 = 0.1167 s, printed as 0.12.
        var run = frames == 0
            ? RunHeadless("--content", demo.Package, "--data", demo.PathOf("data"))
            : RunHeadless("--content", demo.Package, "--data", demo.PathOf("data"), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Passing the error output as the message puts the launcher's own words in the test report
        // when the exit code is not 0.
        Assert.True(run.ExitCode == 0, run.Error);
        var expected = frames == 0 ? "600 frames, 10.00 s of game time" : "7 frames, 0.12 s of game time";
        Assert.Contains($"Ky headless session: scene 'playground', {expected}.", run.Output);
        // The match ends at the colon and leaves the rest open, since other tests write to the
        // same data folder.
        Assert.Contains($"launches recorded in {demo.PathOf("data")}/settings.json: ", run.Output);
    }

    [Fact]
    public void A_headless_run_has_the_pool_hand_a_parked_copy_back_that_keeps_its_bundle()
    {
        var run = RunHeadless("--content", demo.Package, "--data", demo.PathOf("data"), "--frames", "1");

        Assert.True(run.ExitCode == 0, run.Error);
        // The recycled copy still holds one reference to its bundle while it is parked; the next
        // line shows that the second spawn took that same copy.
        Assert.Contains("menu template pooled: spawned, recycled (holding ui/menu.u3d (1 reference", run.Output);
        Assert.Contains("and spawned again: the parked copy came back", run.Output);
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        // --help wins over an otherwise valid option given before it, and the usage goes to
        // standard output because it was asked for.
        var run = ClientProcess.RunDemo(null, "--frames", "3", "--help");

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("Usage: ky-demo [OPTIONS]", run.Output);
        Assert.Empty(run.Error);
    }

    [Fact]
    public void A_bad_option_prints_what_is_wrong_and_the_usage_and_exits_with_2()
    {
        // The misspelling is the point of the case. Exit code 2 marks a bad command line, while
        // runs that fail later exit with 1, and here the usage goes to standard error.
        var run = ClientProcess.RunDemo(null, "--fraems", "3");

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"Unknown option '--fraems'.{Environment.NewLine}Usage: ky-demo [OPTIONS]", run.Error);
        Assert.Empty(run.Output);
    }

    [Fact]
    public void An_empty_missing_or_damaged_content_folder_is_one_line_and_exit_1()
    {
        var empty = Directory.CreateDirectory(demo.PathOf("empty")).FullName;
        var damaged = Directory.CreateDirectory(demo.PathOf("damaged")).FullName;
        // A text file under the manifest bundle's name gets past the check for a missing manifest,
        // so the run fails on opening it instead.
        File.WriteAllText(Path.Combine(damaged, "Android"), "not a bundle");

        // ToList starts the three processes here, once each and in this order, which the indexes
        // below rely on.
        var runs = new[] { empty, Path.Combine(empty, "nowhere"), damaged }.Select(folder => RunHeadless("--content", folder, "--data", demo.PathOf("data"))).ToList();

        Assert.All(runs, run => Assert.Equal(1, run.ExitCode));
        Assert.Equal($"The content folder {empty} has no manifest bundle (Android), so it is not a package content folder.", Assert.Single(ErrorLines(runs[0])));
        Assert.Equal($"The content folder {empty}/nowhere does not exist.", Assert.Single(ErrorLines(runs[1])));
        Assert.StartsWith($"Cannot open the manifest bundle {damaged}/Android: it is not a bundle", Assert.Single(ErrorLines(runs[2])));
    }

    [Fact]
    public void Content_that_is_not_the_demos_names_each_bundle_and_scene_the_demo_needs()
    {
        var run = RunHeadless("--content", other.Package, "--data", demo.PathOf("data"));

        Assert.Equal(1, run.ExitCode);
        // Each line is cut down to what is missing: the text after "has no " up to the first
        // comma. A line worded otherwise has no second part and fails the test on the index. The
        // order of the lines is checked too.
        Assert.Equal(["bundle atlasfont.u3d", "bundle worldmap/worldmap.u3d", "bundle bootstrap/bootstrap.u3d", "bundle tiles/dungeon.u3d", "scene 'start'"],
            ErrorLines(run).Select(line => line.Split($"The content in {other.Package} has no ")[1].Split(',')[0]));
    }

    [Fact]
    public void A_headless_run_starts_its_Lua_through_the_bridge()
    {
        var run = RunHeadless("--content", demo.Package, "--data", demo.PathOf("data"), "--frames", "1");

        Assert.True(run.ExitCode == 0, run.Error);
        // The line break at the end closes the match, so nothing may follow on that line; line
        // endings are made equal first.
        Assert.Contains("  Lua ran \"main\" from lua.u3d through the bridge: Hello from Ky! The demo's Lua is running (Lua 5.4). / "
            + "LuaGameManager: started; no button to listen to\n", run.Output.ReplaceLineEndings("\n"));
        Assert.Contains("  Lua: LuaGameManager: quitting after ", run.Output);
    }

    [Fact]
    public void A_headless_run_joins_the_demo_game_server_logs_in_chats_and_hears_its_clock()
    {
        var run = RunHeadless("--content", demo.Package, "--data", demo.PathOf("data"), "--frames", "1");

        Assert.True(run.ExitCode == 0, run.Error);
        // The port differs between runs, so only its digits are matched.
        Assert.Matches(@"The demo game server listens on 127\.0\.0\.1:\d+\.", run.Output);
        // The four lines are matched as one string, so they must come in this order with nothing
        // between them.
        Assert.Contains("  Lua: LuaGameManager: connected to the game server\n"
            + "  Lua: LuaGameManager: the server says welcome demo\n"
            + "  Lua: LuaGameManager: chat demo: hello from the demo\n"
            + "  Lua: LuaGameManager: the server's clock ticked\n", run.Output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_game_port_that_is_taken_is_one_line_and_exit_1()
    {
        // Port 0 lets the system pick a free port. The listener then holds it until the launcher
        // has ended, so the launcher is sure to find it taken.
        var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

            var run = RunHeadless("--content", demo.Package, "--data", demo.PathOf("data"), "--frames", "1", "--game-port", port);

            Assert.Equal(1, run.ExitCode);
            Assert.StartsWith($"The demo game server cannot listen on 127.0.0.1:{port}: ", Assert.Single(ErrorLines(run)), StringComparison.Ordinal);
        }
        finally
        {
            taken.Stop();
        }
    }

    [Theory]
    [InlineData("missing", "could not be read")]
    [InlineData("damaged", "does not decipher")]
    public void The_demos_content_with_a_broken_Lua_bundle_is_one_line_and_exit_1(string fault, string reason)
    {
        // The folder name carries the fault, so the two cases do not write into each other's copy.
        var copy = demo.PathOf("lua-" + fault);
        foreach (var source in Directory.EnumerateFiles(demo.Package, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(demo.Package, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
        }
        var bundle = Path.Combine(copy, "lua.u3d");
        // Cutting the last three bytes leaves a file that can be read but not deciphered, which
        // must give a different reason from a file that is gone.
        if (fault == "missing")
            File.Delete(bundle);
        else
            File.WriteAllBytes(bundle, File.ReadAllBytes(bundle)[..^3]);

        var run = RunHeadless("--content", copy, "--data", demo.PathOf("data"));

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(ErrorLines(run));
        // The message must carry the full path of the bundle, not just its name.
        Assert.Contains(bundle, line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain("Ky headless session", run.Output);
    }

    [Fact]
    public void The_demos_content_without_its_start_scene_is_named()
    {
        var copy = demo.PathOf("no-start");
        foreach (var source in Directory.EnumerateFiles(demo.Package, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(demo.Package, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
        }
        // The scene is a file of its own, so every bundle is still in place and the scene is the
        // only thing to report.
        File.Delete(Path.Combine(copy, "Scenes", "start.scene.json"));

        var run = RunHeadless("--content", copy, "--data", demo.PathOf("data"));

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"The content in {copy} has no scene 'start', which the demo opens first: it is not the demo's content.", Assert.Single(ErrorLines(run)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_says_the_launch_was_not_saved_and_fails()
    {
        // As root, permissions would not stop a write, so the folder is made unwritable by its shape.
        var data = demo.PathOf("blocked");
        // A folder now occupies the name settings.json.tmp, so no file can be written there and
        // the save fails, although the data folder itself exists.
        Directory.CreateDirectory(Path.Combine(data, "settings.json.tmp"));

        var run = RunHeadless("--content", demo.Package, "--data", data, "--frames", "2");

        // The frames do run here; the lost save alone turns the exit code to 1.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"could not be saved to {data}/settings.json, so it is not recorded", run.Output);
        Assert.DoesNotContain("launches recorded", run.Output);
        Assert.StartsWith($"[error] Cannot save the settings to {data}/settings.json: ", Assert.Single(ErrorLines(run)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_one_line_before_anything_runs()
    {
        // A plain file takes the place of the data folder. Unlike a failed save, this must stop
        // the launcher before it prints anything.
        File.WriteAllText(demo.PathOf("plain"), "x");

        var run = RunHeadless("--content", demo.Package, "--data", demo.PathOf("plain"));

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith($"The data folder {demo.PathOf("plain")} cannot be made: ", Assert.Single(ErrorLines(run)));
        Assert.Empty(run.Output);
    }

    [Fact]
    public void A_screenshot_without_a_display_is_one_line_and_exit_1()
    {
        // Without --headless the launcher wants a window, and null gives it no display to open one
        // on.
        var run = ClientProcess.RunDemo(null, "--content", demo.Package, "--frames", "2", "--screenshot", demo.PathOf("shot.png"));

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("There is no display for the window that --screenshot captures", Assert.Single(ErrorLines(run)));
        Assert.False(File.Exists(demo.PathOf("shot.png")));
    }
}
