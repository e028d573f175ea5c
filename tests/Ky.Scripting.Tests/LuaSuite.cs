using System.Text.RegularExpressions;
using Ky.Scripting.Tests.Support;

namespace Ky.Scripting.Tests;

/// <summary>
/// The behaviour suite, written in Lua: each file under lua/ returns a table of test functions, each
/// named after what it covers. Every function runs in a fresh state; a failing check reports the
/// file and line it failed on.
/// </summary>
public sealed partial class LuaSuite : ScriptFixture
{
    /// <summary>Every test, once with bound calls raising their errors from their C end and once through the Lua wrapper.</summary>
    public static TheoryData<string, string, bool> Tests()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var path in Directory.GetFiles(LuaFolder, "*.lua").OrderBy(p => p, StringComparer.Ordinal))
        {
            foreach (Match match in TestName().Matches(File.ReadAllText(path)))
            {
                data.Add(Path.GetFileName(path), match.Groups[1].Value, false);
                data.Add(Path.GetFileName(path), match.Groups[1].Value, true);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Tests))]
    public void Passes(string file, string test, bool raisesInLua)
    {
        using var wrapped = raisesInLua ? NewState(raisesInLua: true) : null;
        var lua = wrapped ?? Lua;
        var tests = Assert.IsType<LuaTable>(lua.DoFile(Path.Combine(LuaFolder, file))[0]);
        var function = Assert.IsType<LuaFunction>(tests[test]);
        try
        {
            function.Call();
        }
        catch (LuaException failure)
        {
            Assert.Fail($"{failure.Message}\n{failure.LuaTraceback}");
        }
    }

    [GeneratedRegex(@"^function T\.(\w+)\(", RegexOptions.Multiline)]
    private static partial Regex TestName();
}
