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
        var path = Path.Combine(LuaFolder, file);
        var profile = ProfileOf(path);
        using var own = raisesInLua || profile != LuaProfile.Confined ? NewState(raisesInLua, profile) : null;
        var lua = own ?? Lua;
        var tests = Assert.IsType<LuaTable>(lua.DoFile(path)[0]);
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

    // A file runs in a confined state unless its first line names another profile ("-- profile: Full"): the
    // tests of hostile scripts need the debug library that only a fuller profile opens.
    static LuaProfile ProfileOf(string path)
    {
        var match = ProfileLine().Match(File.ReadLines(path).FirstOrDefault() ?? string.Empty);
        return match.Success ? Enum.Parse<LuaProfile>(match.Groups[1].Value) : LuaProfile.Confined;
    }

    [GeneratedRegex(@"^function T\.(\w+)\(", RegexOptions.Multiline)]
    private static partial Regex TestName();

    [GeneratedRegex(@"^-- profile: (\w+)$")]
    private static partial Regex ProfileLine();
}
