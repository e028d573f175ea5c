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
    public static TheoryData<string, string> Tests()
    {
        var data = new TheoryData<string, string>();
        foreach (var path in Directory.GetFiles(LuaFolder, "*.lua").OrderBy(p => p, StringComparer.Ordinal))
        {
            foreach (Match match in TestName().Matches(File.ReadAllText(path)))
                data.Add(Path.GetFileName(path), match.Groups[1].Value);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Tests))]
    public void Passes(string file, string test)
    {
        var tests = Assert.IsType<LuaTable>(Lua.DoFile(Path.Combine(LuaFolder, file))[0]);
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
