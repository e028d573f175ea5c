/*
 * Exercises a LuaState from C#: running chunks, globals, Require and DoFile, binding types, and
 * the errors that cross between the two languages. Tests of progress, prepared types and disposal
 * make their own state; the others use the one that ScriptFixture provides as Lua, with Printed
 * holding what print wrote. Error tests often name the chunk, such as main, so that
 * LuaException.Source can be checked as name:line, apart from the message. Record and Recorder at
 * the end catch an exception on another thread and collect progress values.
 */
using System.Text;
using Ky.Scripting.Tests.Fixtures;
using Ky.Scripting.Tests.Support;

namespace Ky.Scripting.Tests;

public sealed class LuaStateTests : ScriptFixture
{
    [Fact]
    public void On_linux_bound_calls_raise_their_errors_from_their_c_end()
    {
        // The two sides are compared, so the test also fails if the C end turns up on a platform
        // other than Linux.
        Assert.True(OperatingSystem.IsLinux() == Ky.Scripting.Native.CallShim.Function.HasValue,
            "On Linux the C end of bound calls is built with cc and loaded; without it calls fall back to the slower Lua wrapper.");
        var error = Assert.Throws<LuaException>(() => Lua.DoString("local c = Counter.New()\nc:Add(1.5, 2)", "=shim"));

        // The colon call passes the counter as argument 1, so the refused 1.5 is argument 2.
        Assert.StartsWith("shim:2: Counter.Add: bad argument #2 'a'", error.Message);
    }

    [Fact]
    public void Outside_a_bound_call_no_script_is_the_caller()
    {
        Assert.Equal("probe.main", Lua.DoString("return CallerProbe.Describe()", "=probe")[0]);

        // The bound call has returned: C# that Lua is not calling now has no script caller.
        Assert.Null(LuaCaller.Describe());
        Assert.Null(LuaCaller.Traceback());
    }

    [Fact]
    public void DoString_answers_the_chunk_results_as_csharp_values()
    {
        var results = Lua.DoString("return 1, 'two', 3.5, nil, true, {}, print");
        // Lua integers arrive as long and floats as double; nil keeps its place as null, so there
        // are 7 results.
        Assert.Equal(7, results.Length);
        Assert.Equal(1L, results[0]);
        Assert.Equal("two", results[1]);
        Assert.Equal(3.5, results[2]);
        Assert.Null(results[3]);
        Assert.Equal(true, results[4]);
        Assert.IsType<LuaTable>(results[5]);
        Assert.IsType<LuaFunction>(results[6]);
        // A chunk without a return gives an empty array, not null.
        Assert.Empty(Lua.DoString("local x = 1"));
    }

    [Fact]
    public void Standard_libraries_are_open()
    {
        // math.max keeps 8.0 a float, hence a double; 'os.time and {}' is a table only when
        // os.time exists.
        Assert.Equal(new object?[] { "ABC", 3L, 8.0, "table" },
            Lua.DoString("return string.upper('abc'), #table.pack(1, 2, 3), math.max(2, 8.0), type(os.time and {})"));
    }

    [Fact]
    public void Print_writes_lines_joined_by_tabs()
    {
        Lua.DoString("print('a', 1, nil, true) print()");
        Assert.Equal(["a\t1\tnil\ttrue", ""], Printed);
    }

    [Fact]
    public void Globals_are_set_and_read()
    {
        var counter = new Counter(4);
        Lua.SetGlobal("shared", counter);
        Lua.SetGlobal("n", 12);
        Assert.Equal(new object?[] { 16L }, Lua.DoString("return shared:Add(n, 0) + shared.Total - 12"));
        // The same object comes back, not a copy.
        Assert.Same(counter, Lua.GetGlobal("shared"));
        Lua.DoString("answer = 42");
        Assert.Equal(42L, Lua.GetGlobal("answer"));
        Assert.Null(Lua.GetGlobal("nothing"));
    }

    [Fact]
    public void Require_asks_the_script_loader_and_names_the_chunk_after_the_script()
    {
        var scripts = new Dictionary<string, string>
        {
            ["game.LuaGameManager"] = "local M = {} function M.start() return 'started' end function M.fail() error('no start') end return M",
        };
        // Null means the loader has no such script; the code itself is handed over as UTF-8 bytes.
        Lua.ScriptLoader = name => scripts.TryGetValue(name, out var code) ? Encoding.UTF8.GetBytes(code) : null;
        var module = Assert.IsType<LuaTable>(Lua.Require("game.LuaGameManager"));
        Assert.Equal("started", Assert.IsType<LuaFunction>(module["start"]).Call()[0]);
        Assert.Same(module["start"] is LuaFunction ? "same" : null, "same");
        var error = Assert.Throws<LuaException>(() => Assert.IsType<LuaFunction>(module["fail"]).Call());
        Assert.Equal("game.LuaGameManager:1: no start", error.Message);
        Assert.Equal("game.LuaGameManager:1", error.Source);
        // The script builds a new table each time it runs, so equality shows that it was not run
        // again.
        Assert.Equal(new object?[] { true }, Lua.DoString("return require('game.LuaGameManager') == require('game.LuaGameManager')"));
    }

    [Fact]
    public void Require_of_a_missing_script_says_the_loader_has_none()
    {
        Lua.ScriptLoader = _ => null;
        var error = Assert.Throws<LuaException>(() => Lua.Require("game.Missing"));
        Assert.Contains("no script 'game.Missing' from the script loader", error.Message);
    }

    [Fact]
    public void DoFile_names_the_chunk_after_the_path()
    {
        var path = Path.Combine(Path.GetTempPath(), $"ky-dofile-{Guid.NewGuid():N}.lua");
        File.WriteAllText(path, "local a = ...\nreturn 'file', nil + 1");
        try
        {
            var error = Assert.Throws<LuaException>(() => Lua.DoFile(path));
            Assert.Contains("attempt to perform arithmetic on a nil value", error.Message);
            Assert.EndsWith(":2", error.Source);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_lua_error_is_a_LuaException_with_message_source_and_traceback()
    {
        var error = Assert.Throws<LuaException>(() => Lua.DoString("local function inner()\n  error('boom')\nend\nlocal function outer() inner() end\nouter()", "game/Main"));
        Assert.Equal("game/Main:2: boom", error.Message);
        Assert.Equal("game/Main:2", error.Source);
        Assert.StartsWith("stack traceback:", error.LuaTraceback);
        Assert.Contains("game/Main:2: in upvalue 'inner'", error.LuaTraceback);
        Assert.Contains("game/Main:4: in local 'outer'", error.LuaTraceback);
        Assert.DoesNotContain("[ky]", error.LuaTraceback);
    }

    [Fact]
    public void A_syntax_error_is_a_LuaException_with_its_position()
    {
        var error = Assert.Throws<LuaException>(() => Lua.DoString("x = = 1", "broken"));
        Assert.StartsWith("broken:1:", error.Message);
        Assert.Equal("broken:1", error.Source);
    }

    [Fact]
    public void A_csharp_exception_keeps_the_member_name_and_is_the_inner_exception()
    {
        var error = Assert.Throws<LuaException>(() => Lua.DoString("Counter.New():Throw('bad state')", "main"));
        // The message is built from the Lua position, the bound member and the exception's own
        // message; the source is the position alone.
        Assert.Equal("main:1: Counter.Throw: bad state", error.Message);
        Assert.Equal("main:1", error.Source);
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }

    [Fact]
    public void Errors_nested_both_ways_come_out_whole_and_the_state_stays_usable()
    {
        // C# -> Lua -> Counter.Call (C#) -> Lua callback -> Counter.Call (C#) -> Lua -> Counter.Throw (C#) throws.
        var code = "local c = Counter.New()\n" +
                   "local r = Counter.Call(function()\n" +
                   "  local r = Counter.Call(function() c:Throw('deepest') end, nil) return r\n" +
                   "end, nil) return r";
        var error = Assert.Throws<LuaException>(() => Lua.DoString(code, "nest"));
        Assert.Equal("nest:3: Counter.Throw: deepest", error.Message);
        Assert.Equal("nest:3", error.Source);
        Assert.Equal("deepest", Assert.IsType<InvalidOperationException>(error.InnerException).Message);
        Assert.Contains("nest:2: in main chunk", error.LuaTraceback);
        // Repeated calls would show anything that the unwound error left behind on the Lua side.
        for (var i = 0; i < 3; i++)
            Assert.Equal(new object?[] { 10L }, Lua.DoString("return Counter.Call(function(x) return x * 2 end, 5)"));
    }

    /// <summary>
    /// Lua's error adds a position only to string values, so none of these messages starts with
    /// one; the position is read from Source instead.
    /// </summary>
    [Theory]
    [InlineData("error({ code = 7 })", "(error object is a table value)")]
    [InlineData("error(setmetatable({}, { __tostring = function() return 'custom' end }))", "custom")]
    [InlineData("error(42)", "42")]
    [InlineData("error(Counter.New(3))", "Ky.Scripting.Tests.Fixtures.Counter")]
    public void An_error_value_that_is_not_a_string_is_the_exception_value_with_a_readable_message(string code, string message)
    {
        var error = Assert.Throws<LuaException>(() => Lua.DoString(code, "values"));

        Assert.Equal(message, error.Message);
        Assert.Equal("values:1", error.Source);
        Assert.NotNull(error.Value);
    }

    [Fact]
    public void The_exception_value_is_the_value_lua_raised()
    {
        var table = Assert.IsType<LuaTable>(Assert.Throws<LuaException>(() => Lua.DoString("error({ code = 7 })")).Value);
        Assert.Equal(7L, table["code"]);
        Assert.Equal(2.5, Assert.Throws<LuaException>(() => Lua.DoString("error(2.5)")).Value);
        Assert.Equal(3, Assert.IsType<Counter>(Assert.Throws<LuaException>(() => Lua.DoString("error(Counter.New(3))")).Value).Total);
        // For a string the position is part of the raised value itself.
        Assert.Equal("main:1: text", Assert.Throws<LuaException>(() => Lua.DoString("error('text')", "main")).Value);
    }

    [Fact]
    public void A_csharp_exception_under_a_dotnet_wrapper_is_the_inner_exception_itself()
    {
        var error = Assert.Throws<LuaException>(() => Lua.DoString(
            "Wrapped.Sort({ 2, 1 }, function() Counter.New():Throw('no order') end)", "sort"));

        Assert.Equal("sort:1: Counter.Throw: no order", error.Message);
        // List.Sort wraps a comparer's exception in an InvalidOperationException of its own, so
        // the type would match either one; the text 'no order' proves that the wrapper was taken
        // off.
        Assert.Equal("no order", Assert.IsType<InvalidOperationException>(error.InnerException).Message);
    }

    [Fact]
    public void A_function_kept_inside_a_coroutine_and_called_later_from_csharp_runs_on_the_main_thread()
    {
        // The second result of coroutine.running is true on the main thread. Called through
        // Counter.Call inside the coroutine, onMain gives false; the kept handle, called after the
        // coroutine has ended, gives true.
        var kept = Assert.IsType<LuaFunction>(Lua.DoString(
            "local function onMain() return select(2, coroutine.running()) end\n" +
            "coroutine.wrap(function() insideCoroutine = Counter.Call(onMain, nil) end)()\n" +
            "return onMain")[0]);

        Assert.Equal(false, Lua.GetGlobal("insideCoroutine"));
        Assert.Equal(new object?[] { true }, kept.Call());
    }

    [Fact]
    public void Bind_reports_progress_from_0_to_100()
    {
        using var lua = new LuaState();
        var reported = new List<int>();
        lua.Bind([typeof(Counter), typeof(Money), typeof(TileType), typeof(Dialog)], new Recorder(reported));
        // Four types, so each adds 25, after a first report of 0.
        Assert.Equal([0, 25, 50, 75, 100], reported);
        Assert.Equal(new object?[] { "hi" }, lua.DoString("return UI.Dialog.Open('hi').Title"));
    }

    [Fact]
    public void An_open_generic_type_is_refused_by_name()
    {
        var error = Assert.Throws<ArgumentException>(() => Lua.Bind([typeof(Grid<>)]));
        Assert.Contains("open generic", error.Message);
    }

    [Fact]
    public void Types_prepared_on_a_worker_are_bound_on_the_main_thread()
    {
        // An open generic is passed over there; binding it is what raises.
        var worker = new Thread(() => LuaState.Prepare([typeof(Warmed), typeof(Grid<>)]));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)), "the worker did not prepare two types in 30 s");

        using var lua = new LuaState();
        // Prepare is static and was given no state; the type becomes visible to scripts only
        // through this call.
        lua.Bind([typeof(Warmed)]);

        Assert.Equal(new object?[] { 14L, 7L }, lua.DoString("local w = Warmed.New() w.Value = 7 return w:Twice(7), w.Value"));
    }

    [Fact]
    public void The_state_is_used_on_its_main_thread_only()
    {
        // No using here, since disposal is what the test is about: the call from the other thread
        // is refused, and the state stays alive for the Dispose on its own thread.
        var lua = new LuaState();
        Exception? fromOther = null;
        var thread = new Thread(() => fromOther = Record(() => lua.Dispose()));
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the other thread did not finish");
        Assert.IsType<InvalidOperationException>(fromOther);
        lua.Dispose();
        Assert.Throws<ObjectDisposedException>(() => lua.DoString("return 1"));
    }

    /// <summary>
    /// Returns the exception instead of letting it escape, because one left unhandled on a plain
    /// thread would end the test process.
    /// </summary>
    static Exception? Record(Action action)
    {
        try
        {
            action();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>
    /// Adds each value at once on the reporting thread. The built-in Progress class would post the
    /// calls, and the list could still be incomplete or out of order when the test reads it.
    /// </summary>
    sealed class Recorder(List<int> into) : IProgress<int>
    {
        public void Report(int value) => into.Add(value);
    }
}
