using System.Text.RegularExpressions;
using KeraLua;

namespace Ky.ContentBuilder;

/// <summary>
/// Compiles every Lua script with the Lua 5.4 that the client runs (KeraLua's library), as text and
/// without running it, so that a script that does not compile fails the build instead of the game.
/// </summary>
public static partial class LuaSyntaxCheck
{
    // Lua prefixes its message with the chunk name and line; a fixed short name keeps it whole.
    const string ChunkName = "script";

    /// <summary>Adds "file, line N: Lua's message" to <paramref name="problems"/> for each script that does not compile.</summary>
    public static void Check(IEnumerable<string> scripts, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(scripts);
        ArgumentNullException.ThrowIfNull(problems);
        using var lua = new Lua(openLibs: false);
        foreach (var script in scripts)
        {
            var status = lua.LoadBuffer(File.ReadAllBytes(script), "=" + ChunkName, "t");
            if (status != LuaStatus.OK)
                problems.Add(Describe(script, lua.ToString(-1) ?? status.ToString()));
            lua.SetTop(0);
        }
    }

    static string Describe(string script, string message)
    {
        var match = PositionedMessage().Match(message);
        return match.Success
            ? $"{script}, line {match.Groups["line"].Value}: {match.Groups["text"].Value}"
            : $"{script}: {message}";
    }

    [GeneratedRegex("^" + ChunkName + @":(?<line>\d+): (?<text>.*)$", RegexOptions.Singleline)]
    private static partial Regex PositionedMessage();
}
