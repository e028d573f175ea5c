/*
 * Checks how DemoOptions.Parse turns a command line into options and how it words each refusal. No
 * launcher is started: every case hands over an argument array and reads back either a DemoOptions
 * value or the message of the exception.
 */
using Ky.Demo;

namespace Ky.EndToEnd.Tests;

public sealed class DemoOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var built = DemoOptions.Parse(["--frames", "30", "--screenshot", "shot.png", "--out", "out", "--data", "data"]);
        // The options are spread over two calls because some pairs are refused together, as the
        // cases below show: --out with --content, and --headless with --screenshot. The server
        // address goes in with a trailing slash and comes back without it.
        var given = DemoOptions.Parse(["--headless", "--content", "pkg", "--view", "dungeon", "--game-port", "5190", "--content-server", "http://127.0.0.1:5180/"]);

        // Comparing whole values also checks that options not given keep their defaults.
        Assert.Equal(new DemoOptions { Frames = 30, Screenshot = "shot.png", OutputFolder = "out", DataFolder = "data" }, built);
        Assert.Equal(new DemoOptions { Headless = true, ContentFolder = "pkg", View = DemoView.Dungeon, GamePort = 5190, ContentServer = "http://127.0.0.1:5180" }, given);
        Assert.Equal(DemoView.WorldMap, DemoOptions.Parse(["--view", "worldmap"]).View);
        Assert.Equal(new DemoOptions(), DemoOptions.Parse([]));
    }

    /// <summary>
    /// An option may not serve as another's value (--content --headless), and 65536 is the first
    /// port out of range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--colour", "red" }, "Unknown option '--colour'.")]
    [InlineData(new[] { "demo" }, "Unknown option 'demo'.")]
    [InlineData(new[] { "--frames" }, "--frames needs a value.")]
    [InlineData(new[] { "--view", "caves" }, "--view takes worldmap or dungeon, not 'caves'.")]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a whole number above 0, not '0'.")]
    [InlineData(new[] { "--frames", "ten" }, "--frames takes a whole number above 0, not 'ten'.")]
    [InlineData(new[] { "--content", "--headless" }, "--content needs a value.")]
    [InlineData(new[] { "--data", "" }, "--data needs a value.")]
    [InlineData(new[] { "--game-port", "65536" }, "--game-port takes a port from 0 to 65535, not '65536'.")]
    [InlineData(new[] { "--content-server", "ftp://127.0.0.1" }, "--content-server takes an http:// or https:// address, not 'ftp://127.0.0.1'.")]
    [InlineData(new[] { "--content-server", "127.0.0.1:5180" }, "--content-server takes an http:// or https:// address, not '127.0.0.1:5180'.")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot writes the last frame, so it needs --frames N.")]
    [InlineData(new[] { "--headless", "--frames", "2", "--screenshot", "a.png" }, "--screenshot needs the window: a headless run draws no pixels.")]
    [InlineData(new[] { "--out", "o", "--content", "c" }, "--out builds the content and --content opens one already built; give one of them.")]
    public void Bad_options_are_refused_with_what_is_wrong(string[] args, string message)
    {
        // Assert.Throws accepts ArgumentException itself, not a derived type. A parameter name
        // given to the exception would lengthen Message and fail the exact comparison.
        var error = Assert.Throws<ArgumentException>(() => DemoOptions.Parse(args));

        Assert.Equal(message, error.Message);
    }
}
