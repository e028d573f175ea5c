/*
 * Checks the script runner by what a caller sees: its exit code and the text on its two writers. A
 * test takes its Lua source from Write, which puts it in the test's own temporary folder, or from
 * SamplePath, then passes the path to Run and asserts on the tuple that comes back. xUnit makes a
 * new instance for each test, so the folder is not shared, and Dispose removes it afterwards.
 */
using Ky.App;

namespace Ky.Scripting.Tests;

/// <summary>Ky.App --script: runs a Lua file headless, in process here, with its own host.</summary>
public sealed class ScriptRunnerTests : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-script-").FullName;

    [Fact]
    public void The_sample_script_prints_and_steps_frames()
    {
        var (code, output, error) = Run(SamplePath(), "tester");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        // 90 frames in 1.5 s means steps of 1/60 s, so a change to the runner's default step shows
        // up here.
        Assert.Equal("hello, tester\nframe 90, 1.5 s: ship at (3.00, 0.00, 0.00)\n", output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Arguments_are_the_arg_table_and_require_finds_scripts_beside_the_file()
    {
        Directory.CreateDirectory(Path.Combine(m_folder, "game"));
        File.WriteAllText(Path.Combine(m_folder, "game", "util.lua"), "return { twice = function(x) return 2 * x end }");
        // The dotted name game.util has to resolve to game/util.lua beside main.lua. Arguments
        // arrive as strings, so tonumber turns "21" into a number and twice gives 42; #arg is 2
        // because Lua's length leaves out arg[0].
        var script = Write("main.lua", "local util = require('game.util') print(#arg, arg[1], arg[2], util.twice(tonumber(arg[2])), arg[0] ~= nil)");
        var (code, output, _) = Run(script, "a", "21");
        Assert.Equal(0, code);
        Assert.Equal("2\ta\t21\t42\ttrue\n", output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_tool_script_has_every_standard_library()
    {
        // Backslashes would start escape sequences inside the Lua string literal, so the path is
        // written with forward slashes.
        var note = Path.Combine(m_folder, "note.txt").Replace('\\', '/');
        var script = Write("tool.lua", $$"""
            local f = assert(io.open("{{note}}", "w")) f:write("written") f:close()
            local dumped = load(string.dump(function() return "dumped" end), "dumped", "b")
            print(io.open("{{note}}"):read("a"), os.getenv("PATH") ~= nil, type(debug.getregistry()), dumped(), type(package.loadlib))
            """);
        var (code, output, error) = Run(script);
        Assert.Equal("", error);
        Assert.Equal(0, code);
        Assert.Equal("written\ttrue\ttable\tdumped\tfunction\n", output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_failing_script_exits_1_with_the_error_and_traceback_on_standard_error()
    {
        // The error is raised on the script's second line, hence bad.lua:2 below; the print before
        // it shows that earlier output survives the failure.
        var script = Write("bad.lua", "print('before')\nlocal function explode() error('kaboom') end\nexplode()");
        var (code, output, error) = Run(script);
        Assert.Equal(1, code);
        Assert.Equal("before\n", output.ReplaceLineEndings("\n"));
        Assert.Contains("bad.lua:2: kaboom", error);
        Assert.Contains("stack traceback:", error);
        Assert.Contains("in local 'explode'", error);
    }

    [Fact]
    public void Ky_step_inside_a_frame_it_is_running_is_refused_and_the_outer_step_goes_on()
    {
        // The handler runs while Ky.step(2) is running a frame, and pcall turns the refusal into a
        // printed result. The outer step then reaches frame 2, and Ky.step() without a count adds
        // one more, giving 3.
        var script = Write("nested.lua", """
            SceneManager.RegisterScene("inner", function() end)
            SceneManager.sceneLoaded = SceneManager.sceneLoaded + function()
                print(pcall(Ky.step))
            end
            SceneManager.LoadScene("inner")
            Ky.step(2)
            print("frame " .. Ky.frame)
            Ky.step()
            print("frame " .. Ky.frame)
            """);
        var (code, output, error) = Run(script);
        Assert.Equal("", error);
        Assert.Equal(0, code);
        var lines = output.ReplaceLineEndings("\n").Split('\n');
        Assert.StartsWith("false\t", lines[0], StringComparison.Ordinal);
        Assert.Contains("Ky.step: called inside a frame that Ky.step is running", lines[0]);
        // The last empty string is what Split leaves after the final newline.
        Assert.Equal(["frame 2", "frame 3", ""], lines[1..]);
    }

    [Fact]
    public void A_missing_file_exits_1()
    {
        var (code, _, error) = Run(Path.Combine(m_folder, "none.lua"));
        Assert.Equal(1, code);
        Assert.Contains("No script at", error);
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    string Write(string name, string code)
    {
        var path = Path.Combine(m_folder, name);
        File.WriteAllText(path, code);
        return path;
    }

    static (int Code, string Output, string Error) Run(string file, params string[] arguments)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ScriptRunner.Run(file, arguments, output, error);
        return (code, output.ToString(), error.ToString());
    }

    static string SamplePath()
    {
        // Climbs from the test binaries towards the root; Parent is null there, which ends the
        // loop and leads to the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "samples", "scripts", "hello.lua");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("samples/scripts/hello.lua above the test folder");
    }
}
