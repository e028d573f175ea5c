/*
 * Runs the demo launcher with a real window on the virtual display, in its own process, and checks
 * the exit code, the picture it leaves and its error lines. RunWindow always passes --frames,
 * because --screenshot is refused without it.
 */
namespace Ky.EndToEnd.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these windows do not meet those of
/// the other display tests.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DemoWindowTests(VirtualDisplay display, DemoPackage demo) : IClassFixture<DemoPackage>
{
    ClientProcess.Result RunWindow(string screenshot) =>
        ClientProcess.RunDemo(display.Name, "--content", demo.Package, "--data", demo.PathOf("data"), "--frames", "2", "--screenshot", screenshot);

    [Fact]
    public void The_window_writes_its_screenshot_and_succeeds()
    {
        var file = demo.PathOf("demo.png");

        var run = RunWindow(file);

        Assert.True(run.ExitCode == 0, run.Error);
        var shot = new Screenshot(file);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_one_line()
    {
        File.WriteAllText(demo.PathOf("plain"), "x");
        // The path leads through a plain file, so no folder can be made there and the write must
        // fail.
        var file = demo.PathOf("plain/demo.png");

        var run = RunWindow(file);

        Assert.Equal(1, run.ExitCode);
        Assert.DoesNotContain("   at ", run.Error);
        // Other error lines may be present; exactly one has to match.
        Assert.Single(run.Error.Split('\n'), line => line.StartsWith($"The screenshot could not be written to {file}: ", StringComparison.Ordinal));
    }

    // The window loads the start scene before it opens the content's bundles: a folder that is not a package must be
    // said before that, as the headless run says it.
    [Theory]
    [InlineData("", "has no manifest bundle (Android), so it is not a package content folder.")]
    [InlineData("nowhere", "does not exist.")]
    public void A_content_folder_that_is_not_a_package_is_one_line_and_exit_1(string below, string reason)
    {
        // An empty second part leaves the new, empty folder itself; "nowhere" names a child that
        // is not created.
        var folder = Path.Combine(Directory.CreateDirectory(demo.PathOf("not-content")).FullName, below).TrimEnd('/');

        var run = ClientProcess.RunDemo(display.Name, "--content", folder, "--data", demo.PathOf("data"), "--frames", "2");

        Assert.Equal(1, run.ExitCode);
        Assert.DoesNotContain("   at ", run.Error);
        Assert.Single(run.Error.Split('\n'), line => line == $"The content folder {folder} {reason}");
    }
}
