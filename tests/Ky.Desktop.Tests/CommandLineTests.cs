/*
 * Exercises the command-line reading shared by tools, with a small invented tool standing in as
 * the caller. Parse drives a CommandLineReader from option to option and folds each one into an
 * immutable ToolOptions record. The parsing tests call Parse directly, so they see the
 * ArgumentException itself. The others hand Parse to CommandLine.TryRead and check what it makes
 * of the outcome: the returned flag, the exit code and the text on each writer.
 */
namespace Ky.Desktop.Tests;

public sealed class CommandLineTests
{
    const string Usage = "Usage: tool [OPTIONS]";

    sealed record ToolOptions(string? Folder, int Frames, int Width, int Height, bool Quiet, string Mode = "fast");

    /// <summary>
    /// Next steps to an option, and Value, PositiveInt and Size then take the argument after it, so
    /// an arm that needs a value must read it exactly once. Each arm replaces the whole record, so
    /// a repeated option overwrites its earlier value.
    /// </summary>
    static ToolOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ToolOptions(null, 0, 0, 0, false);
        var reader = new CommandLineReader(args);
        while (reader.Next())
        {
            options = reader.Option switch
            {
                "--folder" => options with { Folder = reader.Value() },
                "--frames" => options with { Frames = reader.PositiveInt() },
                "--size" => reader.Size() switch { var (width, height) => options with { Width = width, Height = height } },
                "--quiet" => options with { Quiet = true },
                "--mode" => options with { Mode = Mode(reader) },
                _ => throw reader.Unknown(),
            };
        }
        return options;
    }

    /// <summary>
    /// Value has already refused a missing or empty argument, so only the word is checked here. The
    /// match is case-sensitive: "Fast" would be refused.
    /// </summary>
    static string Mode(CommandLineReader reader)
    {
        var text = reader.Value();
        return text is "fast" or "slow" ? text : throw reader.Invalid("fast or slow", text);
    }

    [Fact]
    public void Options_with_values_and_flags_are_read_in_any_order()
    {
        // Besides the order, this covers an upper-case X in the size, a space kept inside a value,
        // and --folder given twice, where "last" wins over "out dir".
        var options = Parse(["--quiet", "--size", "640X360", "--folder", "out dir", "--mode", "slow", "--frames", "12", "--folder", "last"]);

        Assert.Equal(new ToolOptions("last", 12, 640, 360, true, "slow"), options);
    }

    /// <summary>
    /// The near misses matter most: an option name is not taken as another's value, a sign is
    /// refused even on a positive number, 99999999999 does not fit an int, and 16385 is one above
    /// the largest side.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--folder" }, "--folder needs a value.")]
    [InlineData(new[] { "--folder", "" }, "--folder needs a value.")]
    [InlineData(new[] { "--folder", "--quiet" }, "--folder needs a value.")]
    [InlineData(new[] { "--quiet", "--frames" }, "--frames needs a value.")]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a whole number above 0, not '0'.")]
    [InlineData(new[] { "--frames", "+5" }, "--frames takes a whole number above 0, not '+5'.")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames takes a whole number above 0, not '99999999999'.")]
    [InlineData(new[] { "--size", "640" }, "--size takes WIDTHxHEIGHT in pixels, such as 1280x720, not '640'.")]
    [InlineData(new[] { "--size", "0x10" }, "--size takes WIDTHxHEIGHT in pixels, such as 1280x720, not '0x10'.")]
    [InlineData(new[] { "--size", "16385x10" }, "--size takes WIDTHxHEIGHT in pixels, such as 1280x720, not '16385x10'.")]
    [InlineData(new[] { "--size", "10x10x10" }, "--size takes WIDTHxHEIGHT in pixels, such as 1280x720, not '10x10x10'.")]
    [InlineData(new[] { "--mode", "loud" }, "--mode takes fast or slow, not 'loud'.")]
    [InlineData(new[] { "--colour", "red" }, "Unknown option '--colour'.")]
    [InlineData(new[] { "file.txt" }, "Unknown option 'file.txt'.")]
    public void What_is_refused_is_one_line_naming_the_option(string[] args, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => Parse(args));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void The_largest_size_is_taken()
    {
        Assert.Equal((16384, 1), (Parse(["--size", "16384x1"]).Width, Parse(["--size", "16384x1"]).Height));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_anywhere_prints_the_usage_and_ends_with_0_even_beside_bad_options(string help)
    {
        // Read in order, this line would already fail at --colour, so the request for help has to
        // win over the errors before it.
        var (read, exitCode, output, error) = Read(["--colour", "--frames", help]);

        Assert.Equal((false, 0, Usage + Environment.NewLine, ""), (read, exitCode, output, error));
    }

    [Fact]
    public void A_refused_command_line_prints_the_reason_and_the_usage_on_standard_error_and_ends_with_2()
    {
        var (read, exitCode, output, error) = Read(["--frames", "ten"]);

        Assert.Equal((false, 2, ""), (read, exitCode, output));
        // The reason comes before the usage, each on its own line, and the exact comparison leaves
        // no room for a stack trace or parameter name.
        Assert.Equal($"--frames takes a whole number above 0, not 'ten'.{Environment.NewLine}{Usage}{Environment.NewLine}", error);
    }

    [Fact]
    public void A_good_command_line_gives_the_options()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.True(CommandLine.TryRead(["--frames", "3"], Usage, Parse, output, error, out var options, out var exitCode));
        Assert.Equal((0, 3, "", ""), (exitCode, options.Frames, output.ToString(), error.ToString()));
    }

    static (bool Read, int ExitCode, string Output, string Error) Read(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var read = CommandLine.TryRead(args, Usage, Parse, output, error, out _, out var exitCode);
        return (read, exitCode, output.ToString(), error.ToString());
    }
}
