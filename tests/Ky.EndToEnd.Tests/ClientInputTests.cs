/*
 * Starts the client as a separate process with bad content, scenes, output paths and options, and
 * checks its exit code and what it prints. Content, scene and draw list failures go through
 * RunHeadless and must give exit code 1 and a single line, which OneLine extracts. Refused command
 * lines and the help call ClientProcess.Run directly; a refusal exits with 2 and prints the usage
 * after the reason. The package comes from the shared TestContent fixture, so damage is done only
 * to a copy.
 */
using Ky.Tests.Shared;
using System.Globalization;
namespace Ky.EndToEnd.Tests;

/// <summary>The client run headless on missing, damaged and unwritable paths: one line on standard error and a failing exit code.</summary>
public sealed class ClientInputTests(TestContent content) : IClassFixture<TestContent>
{
    /// <summary>
    /// The null display removes DISPLAY from the client's environment. The extra arguments come
    /// last, so a test can repeat an option given here, as the unknown scene test does with
    /// --scene.
    /// </summary>
    ClientProcess.Result RunHeadless(string package, params string[] extra) =>
        ClientProcess.Run(null, ["--headless", "--content", package, "--data", content.PathOf("data"), "--scene", TestContent.SceneName, "--frames", "2", .. extra]);

    /// <summary>
    /// Returns the only non-blank line on standard error, and fails if there are none or several.
    /// The two checks before it reject an unhandled exception and the "   at " of a stack trace,
    /// which gives a clearer failure than a line count.
    /// </summary>
    static string OneLine(ClientProcess.Result run)
    {
        Assert.DoesNotContain("Unhandled", run.Error);
        Assert.DoesNotContain("   at ", run.Error);
        return Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>A copy of the built package with <paramref name="file"/> damaged as <paramref name="how"/> says.</summary>
    string Damaged(string file, string how)
    {
        // The other tests share the fixture's package, so it must stay whole. The caller owns the
        // copy and deletes it.
        var copy = Directory.CreateTempSubdirectory("ky-e2e-damaged-").FullName;
        foreach (var source in Directory.EnumerateFiles(content.Package, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(content.Package, source));
            // File.Copy does not create folders, so a bundle in a subfolder needs its folder made
            // first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        FileDamage.Apply(Path.Combine(copy, file), how, noise: 2048, seed: 5);
        return copy;
    }

    /// <summary>
    /// Attribute arguments must be constants, so {0} stands for the copy's path, filled in once it
    /// is known. Messages ending in a colon stop before the archive reader's own wording, which the
    /// test leaves open.
    /// </summary>
    [Theory]
    [InlineData("Android", "missing", "has no manifest bundle (Android), so it is not a package content folder.")]
    [InlineData("Android", "empty", "Cannot open the manifest bundle {0}/Android: it is not a bundle (not a readable Zip archive: ")]
    [InlineData("Android", "truncated", "Cannot open the manifest bundle {0}/Android: it is not a bundle (not a readable Zip archive: ")]
    [InlineData("Android", "random", "Cannot open the manifest bundle {0}/Android: it is not a bundle (not a readable Zip archive: ")]
    [InlineData("window.u3d", "missing", "Cannot open the bundle {0}/window.u3d, which the manifest lists: the file is missing.")]
    [InlineData("window.u3d", "truncated", "Cannot open the bundle {0}/window.u3d, which the manifest lists: it is not a bundle (not a readable Zip archive: ")]
    [InlineData("window.u3d", "random", "Cannot open the bundle {0}/window.u3d, which the manifest lists: it is not a bundle (not a readable Zip archive: ")]
    public void Content_that_cannot_be_opened_is_one_line_naming_the_file_and_the_reason(string file, string how, string problem)
    {
        var package = Damaged(file, how);
        try
        {
            var run = RunHeadless(package);

            Assert.Equal(1, run.ExitCode);
            Assert.Contains(string.Format(CultureInfo.InvariantCulture, problem, package), OneLine(run));
        }
        finally
        {
            Directory.Delete(package, recursive: true);
        }
    }

    [Fact]
    public void An_empty_or_missing_content_folder_fails_with_one_line()
    {
        var empty = Directory.CreateTempSubdirectory("ky-e2e-empty-").FullName;
        try
        {
            var emptyRun = RunHeadless(empty);
            var missingRun = RunHeadless(Path.Combine(empty, "nowhere"));

            Assert.Equal((1, 1), (emptyRun.ExitCode, missingRun.ExitCode));
            Assert.Equal($"The content folder {empty} has no manifest bundle (Android), so it is not a package content folder.", OneLine(emptyRun));
            Assert.StartsWith($"The content folder {empty}/nowhere does not exist", OneLine(missingRun));
        }
        finally
        {
            // Without the recursive flag this throws if the folder is not empty, so the test also
            // fails if the client left something in it.
            Directory.Delete(empty);
        }
    }

    [Fact]
    public void An_unknown_scene_fails_with_one_line()
    {
        // This --scene follows the default one from RunHeadless, and the message must name
        // 'nowhere', so the later value has to win.
        var run = RunHeadless(content.Package, "--scene", "nowhere");

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"The content in {content.Package} has no scene 'nowhere'; give one of its scenes with --scene NAME.", OneLine(run));
    }

    [Fact]
    public void A_draw_list_that_cannot_be_written_fails_the_run_and_leaves_nothing_behind()
    {
        // Two ways to make the path unwritable: "plain" is a file, so nothing can be created below
        // it, and "taken.json" is a folder, so no file can take its place.
        File.WriteAllText(content.PathOf("plain"), "x");
        var folder = Directory.CreateDirectory(content.PathOf("taken.json")).FullName;

        var belowAFile = RunHeadless(content.Package, "--draw-list", content.PathOf("plain/list.json"));
        var overAFolder = RunHeadless(content.Package, "--draw-list", folder);

        Assert.Equal((1, 1), (belowAFile.ExitCode, overAFolder.ExitCode));
        Assert.StartsWith($"The draw list could not be written to {content.PathOf("plain/list.json")}: ", OneLine(belowAFile));
        Assert.StartsWith($"The draw list could not be written to {folder}: ", OneLine(overAFolder));
        // A failed write must leave neither a file inside the folder nor a ".part" file beside it.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
        Assert.False(File.Exists(folder + ".part"));
    }

    [Fact]
    public void Help_anywhere_on_the_line_prints_the_usage_and_succeeds()
    {
        // The help comes after another option, to show that it need not be first.
        var run = ClientProcess.Run(null, "--headless", "--help");

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("Usage: Ky.App [OPTIONS]", run.Output);
        Assert.Empty(run.Error);
    }

    /// <summary>
    /// The cases cover a value that is no number, an unknown option, an option followed by another
    /// option instead of its value, one at the end of the line, and an empty value, which counts as
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "ten" }, "--frames takes a whole number above 0, not 'ten'.")]
    [InlineData(new[] { "--headless", "--colour" }, "Unknown option '--colour'.")]
    [InlineData(new[] { "--size", "--headless" }, "--size needs a value.")]
    [InlineData(new[] { "--script" }, "--script needs a value.")]
    [InlineData(new[] { "--script", "" }, "--script needs a value.")]
    public void A_refused_command_line_prints_the_reason_and_the_usage_and_exits_with_2(string[] args, string reason)
    {
        var run = ClientProcess.Run(null, args);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"{reason}{Environment.NewLine}Usage: Ky.App [OPTIONS]", run.Error);
        Assert.Empty(run.Output);
    }
}
