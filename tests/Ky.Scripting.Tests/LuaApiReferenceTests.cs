/*
 * Holds the generated Lua API reference to three things: the committed docs/lua-api.md, the text
 * expected for a few fixture types, and what a script can reach in a bound LuaState.
 * LuaApiReference.Write turns a set of types into text, and LuaApiFile.Write puts the text for
 * ScriptRunner.BoundTypes into a file and answers an exit code. The file tests work in a temporary
 * folder that Dispose deletes; the committed file is found by walking up to the folder with
 * Ky.sln.
 */
using Ky.App;
using Ky.Scripting.Binding;
using Ky.Scripting.Tests.Fixtures;

namespace Ky.Scripting.Tests;

/// <summary>The Lua API reference: written from the binder's own selection of members, and committed as docs/lua-api.md.</summary>
public sealed class LuaApiReferenceTests : IDisposable
{
    /// <summary>
    /// Shown when the committed file is stale, so it has to match the option that AppOptions
    /// parses.
    /// </summary>
    const string Command = "dotnet run --project src/Ky.App -- --lua-api docs/lua-api.md";

    /// <summary>
    /// xunit makes a new instance for each test, so no two tests share this folder.
    /// </summary>
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-lua-api-").FullName;

    [Fact]
    public void The_committed_reference_is_what_the_binder_exposes()
    {
        var committed = Path.Combine(RepositoryRoot(), "docs", "lua-api.md");
        var written = LuaApiReference.Write(ScriptRunner.BoundTypes);

        // Only the committed side has its line endings changed, because a checkout may use CRLF;
        // Write itself has to give plain LF. A missing file fails with the same message as a stale
        // one.
        Assert.True(File.Exists(committed) && File.ReadAllText(committed).ReplaceLineEndings("\n") == written,
            $"docs/lua-api.md is not the Lua surface that the binder exposes now. Run `{Command}` from the repository root and review the difference with the change.");
    }

    [Fact]
    public void Each_type_lists_its_members_with_kind_lua_signature_and_summary()
    {
        // The types go in unsorted and come out by name: Access, Ledger, SavingsLedger, TileType.
        var reference = LuaApiReference.Write([typeof(SavingsLedger), typeof(TileType), typeof(Ledger), typeof(Access)]);

        // The comparison starts at the line break before the first heading, so any text above it
        // is not pinned here.
        Assert.Equal("""

            ## Access

            Flags (an enum of bits): a table of integers.

            ### Values

            An argument of this type is a combination of these bits (0 included); another integer is an error that names them.

            - `Access.None = 0` (value)
            - `Access.Read = 1` (value)
            - `Access.Write = 2` (value)
            - `Access.Run = 4` (value)

            ## Ledger

            Sums of `cents` kept by an owner; see `Ledger.Add`.

            A class.

            ### Constructor

            - `Ledger.New(owner: string) -> Ledger` (constructor)

            ### Static members

            - `Ledger.Limit: integer = 100` (constant): The most entries a ledger keeps.
            - `Ledger.Parse(text: string) -> boolean, cents: integer` (function): Reads "12.34" as cents; false when the text is no amount.

            ### Instance members

            - `obj:Add(cents: integer, note: string = "")` (method): Adds an entry of `cents`; `nil` notes are empty.
            - `obj:Add(amount: Money)` (method)
            - `obj.Changed: function(integer)` (event: add with +, remove with -): Raised with the new total after each entry.
            - `obj.Note: string` (property, read-write)
            - `obj.Owner: string` (property, read): Who keeps it.
            - `obj:Swap(cents: integer) -> cents: integer` (method): Swaps the first entry for `cents`, answering the old one there.
            - `obj:Total(extra...: integer) -> integer` (method): The sum of the entries and `extra`.
            - `obj[index: integer] -> integer` (indexer, read): The entry at `index`.

            ## SavingsLedger

            A ledger that pays interest.

            A class; has the instance members of `Ledger`.

            ### Constructor

            - `SavingsLedger.New(owner: string) -> SavingsLedger` (constructor)

            ### Instance members

            - `obj.rate: number` (field, read-write): Interest in percent.

            ## TileType

            An enum: a table of integers.

            ### Values

            An argument of this type is one of these integers; another is an error that names them.

            - `TileType.Floor = 0` (value)
            - `TileType.Wall = 1` (value)
            - `TileType.Water = 7` (value)

            """.ReplaceLineEndings("\n"), reference[reference.IndexOf("\n## Access", StringComparison.Ordinal)..]);
    }

    [Fact]
    public void What_the_reference_lists_is_what_lua_reaches()
    {
        using var lua = new LuaState();
        lua.Bind([typeof(Ledger), typeof(SavingsLedger), typeof(Money)]);
        var reached = lua.DoString("""
            local savings = SavingsLedger.New("ann")
            savings:Add(250, "first")
            local ok, cents = Ledger.Parse("1.5")
            return savings:Total(1, 2), savings.Owner, savings[0], ok, cents, Ledger.Limit,
                pcall(function() return savings.ClearForTests end)
            """);

        // Total is 250 + 1 + 2 = 253, and "1.5" parses to 150 cents. The pcall comes last, so it
        // adds two values: false at index 6 and its message at index 7.
        Assert.Equal<object?>([253L, "ann", 250L, true, 150L, 100L, false], reached[..7]);
        Assert.Contains("'ClearForTests' is not a member of SavingsLedger", (string)reached[7]!);
        // A member that Lua cannot reach must not be documented either.
        Assert.DoesNotContain("ClearForTests", LuaApiReference.Write([typeof(Ledger), typeof(SavingsLedger)]));
    }

    [Fact]
    public void The_same_types_give_the_same_text_in_any_order()
    {
        Assert.Equal(LuaApiReference.Write(ScriptRunner.BoundTypes), LuaApiReference.Write(ScriptRunner.BoundTypes.Reverse()));
    }

    [Fact]
    public void Lua_api_writes_the_reference_making_its_folder()
    {
        var file = Path.Combine(m_folder, "docs", "lua-api.md");
        var error = new StringWriter();

        Assert.Equal(0, LuaApiFile.Write(file, error));

        Assert.Equal("", error.ToString());
        Assert.Equal(LuaApiReference.Write(ScriptRunner.BoundTypes), File.ReadAllText(file));
        // The target's folder holds nothing but the reference, so a temporary file left behind
        // would fail here.
        Assert.Equal(["lua-api.md"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_reference_that_cannot_be_written_is_one_line_and_exit_code_1_leaving_what_was_there()
    {
        // Two ways to fail are set up: a path whose parent is a plain file, and a path that is
        // already a folder.
        var blocker = Path.Combine(m_folder, "not-a-folder");
        File.WriteAllText(blocker, "kept");
        var inside = Path.Combine(blocker, "lua-api.md");
        var folderInTheWay = Directory.CreateDirectory(Path.Combine(m_folder, "taken.md")).FullName;
        File.WriteAllText(Path.Combine(folderInTheWay, "old"), "kept");

        foreach (var target in new[] { inside, folderInTheWay })
        {
            var error = new StringWriter();
            Assert.Equal(1, LuaApiFile.Write(target, error));
            // The trailing line break is cut first, so Single proves that the message is one line,
            // without a stack trace.
            var lines = error.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
            Assert.StartsWith($"The Lua API reference could not be written to {target}: ", Assert.Single(lines), StringComparison.Ordinal);
        }
        Assert.Equal("kept", File.ReadAllText(blocker));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folderInTheWay, "old")));
        // The top folder has gained no file, such as a half-written one, next to the blocker.
        Assert.Equal(["not-a-folder"], Directory.GetFiles(m_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_option_takes_a_file()
    {
        Assert.Equal("api.md", AppOptions.Parse(["--lua-api", "api.md"]).LuaApi);
        // An option at the end of the arguments has no value to take, and the error names it.
        Assert.Contains("--lua-api needs a value", Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--lua-api"])).Message);
    }

    static string RepositoryRoot()
    {
        // Tests run from a build output folder, so the search climbs from there; Parent is null
        // above the root, which ends the loop.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ky.sln")))
                return folder.FullName;
        }
        throw new InvalidOperationException($"No Ky.sln above {AppContext.BaseDirectory}.");
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);
}
