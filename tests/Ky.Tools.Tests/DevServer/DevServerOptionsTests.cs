/*
 * Checks how the dev server's command line becomes options, and what a user sees when it cannot.
 * Tests of refusals and of help go through Read, which runs CommandLine.TryRead with string
 * writers in place of the console and returns the result, exit code and both texts. Tests of
 * accepted options call DevServerOptions.Parse directly and compare the values, including the
 * defaults that an empty command line gives.
 */
using Ky.Desktop;
using Ky.DevServer;

namespace Ky.Tools.Tests.DevServer;

public sealed class DevServerOptionsTests
{
    /// <summary>
    /// Several cases sit at the edge of a range: ports end at 65535, and a number of seconds must
    /// be above 0 and at most 86400, so 1e9 is refused for its size and not its notation. The
    /// options of the content server are refused without --content even when their own value is
    /// valid.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'.")]
    [InlineData("--game-port", "--game-port needs a value.")]
    [InlineData("--game-port 65536", "--game-port takes a port from 0 to 65535, not '65536'.")]
    [InlineData("--game-port -1", "--game-port takes a port from 0 to 65535, not '-1'.")]
    [InlineData("--tick 0", "--tick takes a number of seconds above 0 (at most a day), not '0'.")]
    [InlineData("--close-after soon", "--close-after takes a number of seconds above 0 (at most a day), not 'soon'.")]
    [InlineData("--max-clients 0", "--max-clients takes a whole number above 0, not '0'.")]
    [InlineData("--run-for 1e9", "--run-for takes a number of seconds above 0 (at most a day), not '1e9'.")]
    [InlineData("--content", "--content needs a value.")]
    [InlineData("--fail /x=404", "--fail is an option of the content server, which runs with --content DIR.")]
    [InlineData("--http-port 0", "--http-port is an option of the content server, which runs with --content DIR.")]
    [InlineData("--content tree --http-port 70000", "--http-port takes a port from 0 to 65535, not '70000'.")]
    [InlineData("--content tree --fail /x=slow", "--fail takes PATTERN=FAULT, FAULT being a status code (such as 404), slow:BYTES_PER_SECOND or cut:BYTES, optionally followed by xN, not '/x=slow'.")]
    public void ACommandLineItDoesNotUnderstandIsOneLineAndTheUsageWithExitCode2(string line, string message)
    {
        // The line is cut at each space, so a case here cannot hold an argument that contains one.
        var (read, exitCode, output, error) = Read(line.Split(' '));
        Assert.False(read);
        Assert.Equal(CommandLine.UsageErrorExitCode, exitCode);
        Assert.Empty(output);
        // The message has to be the first line of the error text, with the usage somewhere after
        // it.
        Assert.Equal(message, error.Split('\n')[0]);
        Assert.Contains(DevServerOptions.Usage, error, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpAnywherePrintsTheUsageAndExitsWith0()
    {
        // The port "x" would be refused on its own, so this shows that --help wins even when it
        // comes after a bad value.
        var (read, exitCode, output, error) = Read(["--game-port", "x", "--help"]);
        Assert.Equal((false, 0, ""), (read, exitCode, error));
        Assert.Contains("--game-port N", output, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameServersOptionsAreRead()
    {
        var options = DevServerOptions.Parse(["--game-port", "0", "--tick", "0.25", "--close-after", "3", "--split-frames",
            "--bad-sync", "--compress", "--max-clients", "10", "--seed", "5", "--run-for", "1.5"]);
        // The whole object is compared, so a property that is not set here must have kept its
        // default as well.
        Assert.Equal(new GameServerOptions
        {
            Port = 0, TickInterval = TimeSpan.FromSeconds(0.25), CloseAfter = TimeSpan.FromSeconds(3), SplitFrames = true,
            BadSync = true, Compress = true, MaxClients = 10, Seed = 5,
        }, options.Game);
        Assert.Equal(TimeSpan.FromSeconds(1.5), options.RunFor);
        Assert.Equal(GameServerOptions.DefaultPort, DevServerOptions.Parse([]).Game.Port);
    }

    [Fact]
    public void TheContentServersOptionsAreRead()
    {
        // Repeating --fail adds a fault instead of replacing the one before, and the order of the
        // command line is kept.
        var options = DevServerOptions.Parse(["--content", "out/server", "--http-port", "0", "--reports", "r.jsonl", "--report-salt", "salt",
            "--fail", "/xml/*=502x1", "--fail", "/Android/*=slow:1000"]);
        Assert.Equal(("out/server", 0, "r.jsonl", "salt"), (options.Content.Root, options.Content.Port, options.Content.ReportsFile, options.Content.ReportSalt));
        Assert.Equal([ContentFault.Parse("/xml/*=502x1"), ContentFault.Parse("/Android/*=slow:1000")], options.Content.Faults);
        // Without --content the root stays null, yet the port and the reports file already have
        // their defaults.
        var defaults = DevServerOptions.Parse([]).Content;
        Assert.Equal((null, ContentServerOptions.DefaultPort, ContentServerOptions.DefaultReportsFile), (defaults.Root, defaults.Port, defaults.ReportsFile));
    }

    static (bool Read, int ExitCode, string Output, string Error) Read(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The parsed options are dropped, because the callers look at refusals and help, where the
        // result is false.
        var read = CommandLine.TryRead(args, DevServerOptions.Usage, DevServerOptions.Parse, output, error, out _, out var exitCode);
        return (read, exitCode, output.ToString(), error.ToString());
    }
}
