/*
 * Checks how AppOptions.Parse turns the app's arguments into one options object. Good command
 * lines are compared with the expected object or its defaults, and bad ones must throw an
 * ArgumentException whose message says what is wrong. Some refusals concern a single value, others
 * a combination of options that only shows once the whole line is read.
 */
using Ky.App;
using Ky.Engine.Core;
using Ky.Platform;

namespace Ky.EndToEnd.Tests;

public sealed class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var options = AppOptions.Parse(["--content", "pkg", "--data", "data", "--scene", "menu", "--frames", "30",
            "--screenshot", "shot.png", "--size", "640x360", "--log-level", "Warning", "--draw-list", "list.json", "--uncapped", "--sdk", "simulator"]);
        // A headless run draws no pixels, so --headless is read apart from --screenshot.
        var headless = AppOptions.Parse(["--headless", "--frames", "30", "--draw-list", "list.json"]);

        // Comparing whole objects also catches an option that changes a property it should leave
        // alone. Note that "Warning" is accepted with a capital, while --sdk is case-sensitive, as
        // a case further down shows.
        Assert.Equal(new AppOptions
        {
            ContentFolder = "pkg", DataFolder = "data", Scene = "menu", Frames = 30, Screenshot = "shot.png",
            Width = 640, Height = 360, LogLevel = LogLevel.Warning, DrawList = "list.json", Uncapped = true,
            Sdk = DesktopSdkMode.Simulator,
        }, options);
        Assert.Equal(new AppOptions { Headless = true, Frames = 30, DrawList = "list.json" }, headless);
    }

    [Fact]
    public void Without_options_the_window_opens_on_the_start_scene_and_runs_until_closed()
    {
        var options = AppOptions.Parse([]);

        // Zero frames means no limit. It can only come from leaving --frames out, since a given 0
        // is refused.
        Assert.Equal(("start", false, 0, 1280, 720, LogLevel.Info, false, DesktopSdkMode.Silent),
            (options.Scene, options.Headless, options.Frames, options.Width, options.Height, options.LogLevel, options.Uncapped, options.Sdk));
    }

    /// <summary>
    /// Most cases test one value, such as "1", which must not pass as the number of a log level.
    /// The --screenshot case has a good value and fails only because no --frames goes with it.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames takes a whole number above 0")]
    [InlineData("--frames", "-3", "--frames takes a whole number above 0, not '-3'")]
    [InlineData("--frames", "ten", "--frames takes a whole number above 0")]
    [InlineData("--size", "640", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size", "0x10", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size", "99999x10", "--size takes WIDTHxHEIGHT")]
    [InlineData("--log-level", "loud", "--log-level takes info, warning, error or off")]
    [InlineData("--log-level", "1", "--log-level takes info, warning, error or off")]
    [InlineData("--sdk", "phone", "--sdk takes silent or simulator, not 'phone'")]
    [InlineData("--sdk", "Simulator", "--sdk takes silent or simulator, not 'Simulator'")]
    [InlineData("--screenshot", "a.png", "need --frames N")]
    [InlineData("--content", "", "--content needs a value")]
    [InlineData("--colour", "red", "Unknown option '--colour'")]
    public void Bad_options_are_refused_with_what_is_wrong(string option, string value, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => AppOptions.Parse([option, value]));

        // Only a fragment is compared, so the rest of the wording may change without breaking
        // these cases.
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_screenshot_of_a_headless_run_is_refused()
    {
        // The frame count is given so that its absence cannot be the reason for the refusal; only
        // --headless conflicts with the screenshot.
        var error = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--headless", "--frames", "3", "--screenshot", "shot.png"]));

        Assert.StartsWith("--screenshot needs the window", error.Message);
    }

    [Fact]
    public void An_option_at_the_end_without_its_value_is_refused()
    {
        // Nothing follows --content here, whereas the theory above covers a value that is present
        // but empty. Both must be reported as a missing value.
        var error = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--headless", "--content"]));

        Assert.Equal("--content needs a value.", error.Message);
    }
}
