/*
 * Runs small Lua snippets, each using one door, in states made with different profiles. Doors
 * supplies the rows, and two theories read them: one expects the snippet to fail with the row's
 * message where that door is shut, the other expects it to run where the door is open. Run fills
 * in the placeholders and writes the files anew before each snippet. The other tests cover the
 * default profile and precompiled chunks, which DumpedChunk writes through a state with the full
 * profile. The files live in one temporary folder, deleted by Dispose.
 */
namespace Ky.Scripting.Tests;

/// <summary>
/// Every door of the standard libraries: shut in a state made without a profile, open in one that opens it
/// (and only that one). What a confined state still offers is pinned in lua/confined.lua.
/// </summary>
public sealed class LuaProfileTests : IDisposable
{
    // Placeholders of the snippets (braces are in no temporary folder's name): a plain file, a folder with
    // diskmodule.lua and a fake nativemodule.so, and a Lua file answering 42.
    const string FilePlaceholder = "{file}";
    const string FolderPlaceholder = "{dir}";
    const string LuaFilePlaceholder = "{luafile}";

    /// <summary>
    /// A new profile flag belongs here and in Doors: A_state_is_confined_unless_asked checks that
    /// these flags together make Full, and the closed-door theory opens them one at a time.
    /// </summary>
    static readonly LuaProfile[] s_doors =
        [LuaProfile.OperatingSystem, LuaProfile.Io, LuaProfile.LuaFiles, LuaProfile.NativeModules, LuaProfile.BinaryChunks, LuaProfile.Debug];

    readonly string m_folder = Directory.CreateTempSubdirectory("ky-profile-").FullName;

    public LuaProfileTests()
    {
        File.WriteAllText(Path.Combine(m_folder, "diskmodule.lua"), "return 'from disk'");
        // The content is no real library: with native modules open, require finds this file and
        // fails with 'error loading module', which is what the snippet looks for.
        File.WriteAllText(Path.Combine(m_folder, "nativemodule.so"), "not a shared library");
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>A snippet that uses one door, the door, and what the error says where it is shut.</summary>
    public static TheoryData<string, LuaProfile, string> Doors() => new()
    {
        { "assert(os.getenv('PATH'))", LuaProfile.OperatingSystem, "field 'getenv'" },
        { "assert(os.execute)", LuaProfile.OperatingSystem, "assertion failed" },
        { "assert(os.exit)", LuaProfile.OperatingSystem, "assertion failed" },
        { "assert(os.remove({file}))", LuaProfile.OperatingSystem, "field 'remove'" },
        { "assert(os.rename({file}, {file} .. '.moved'))", LuaProfile.OperatingSystem, "field 'rename'" },
        { "assert(os.tmpname)", LuaProfile.OperatingSystem, "assertion failed" },
        { "assert(os.setlocale())", LuaProfile.OperatingSystem, "field 'setlocale'" },
        { "assert(io.open({file})):close()", LuaProfile.Io, "global 'io'" },
        { "assert(io.open({file}, 'w')):close()", LuaProfile.Io, "global 'io'" },
        { "assert(require('io').lines)", LuaProfile.Io, "module 'io' not found" },
        { "assert(package.loaded.io)", LuaProfile.Io, "assertion failed" },
        { "assert(dofile({luafile}) == 42)", LuaProfile.LuaFiles, "global 'dofile'" },
        { "assert(loadfile({luafile})() == 42)", LuaProfile.LuaFiles, "global 'loadfile'" },
        { "package.path = {dir} .. '/?.lua' assert(require('diskmodule') == 'from disk')", LuaProfile.LuaFiles, "module 'diskmodule' not found" },
        { "assert(package.searchpath('diskmodule', {dir} .. '/?.lua'))", LuaProfile.LuaFiles, "field 'searchpath'" },
        { "assert(package.loadlib)", LuaProfile.NativeModules, "assertion failed" },
        { "assert(package.cpath:find('./?.so', 1, true))", LuaProfile.NativeModules, "assertion failed" },
        // Open, the C searcher tries the file (and fails on it); shut, no searcher looks.
        { "package.cpath = {dir} .. '/?.so' local ok, e = pcall(require, 'nativemodule') assert(e:find('error loading module', 1, true), e)", LuaProfile.NativeModules, "module 'nativemodule' not found" },
        { "assert(load(string.dump(function() return 42 end)))()", LuaProfile.BinaryChunks, "attempt to load a binary chunk" },
        { "assert(load(string.dump(function() return 42 end), 'dumped', 'b'))()", LuaProfile.BinaryChunks, "attempt to load a binary chunk" },
        { "assert(load(string.dump(function() return 42 end), 'dumped', 'bt'))()", LuaProfile.BinaryChunks, "attempt to load a binary chunk" },
        { "local s = string.dump(function() end) assert(load(function() local p = s s = nil return p end, 'read', 'b'))()", LuaProfile.BinaryChunks, "attempt to load a binary chunk" },
        { "assert(debug.getregistry())", LuaProfile.Debug, "field 'getregistry'" },
        { "debug.sethook()", LuaProfile.Debug, "field 'sethook'" },
        { "local x = 1 assert(debug.getupvalue(function() return x end, 1))", LuaProfile.Debug, "field 'getupvalue'" },
        { "assert(debug.setupvalue)", LuaProfile.Debug, "assertion failed" },
        { "local here = 1 assert(debug.getlocal(1, 1) == 'here')", LuaProfile.Debug, "field 'getlocal'" },
        { "debug.setmetatable(1, nil)", LuaProfile.Debug, "field 'setmetatable'" },
        { "assert(debug.upvalueid)", LuaProfile.Debug, "assertion failed" },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void A_door_is_shut_in_a_confined_state_and_in_one_that_opens_another(string snippet, LuaProfile door, string shut)
    {
        // Each row runs in six states: the confined one, and one for each of the five other doors,
        // so a profile that opens a second door by accident is caught.
        foreach (var profile in s_doors.Where(other => other != door).Prepend(LuaProfile.Confined))
        {
            using var lua = new LuaState(profile);
            var error = Assert.Throws<LuaException>(() => Run(lua, snippet));
            Assert.Contains(shut, error.Message);
            // Guards against a remove or rename that did its work and still raised an error.
            Assert.True(File.Exists(FilePath), $"{profile}: the file is still there");
        }
    }

    [Theory]
    [MemberData(nameof(Doors))]
    public void A_door_opens_with_its_profile_and_with_the_full_one(string snippet, LuaProfile door, string shut)
    {
        // The rows are shared with the closed-door theory; here the message has no further use.
        Assert.NotEmpty(shut);
        // The door's own flag must be enough, and Full must include it.
        foreach (var profile in new[] { LuaProfile.Confined | door, LuaProfile.Full })
        {
            using var lua = new LuaState(profile);
            Run(lua, snippet);
        }
    }

    [Fact]
    public void A_state_is_confined_unless_asked()
    {
        using var lua = new LuaState();
        Assert.Equal(LuaProfile.Confined, lua.Profile);
        // Fails when Full has a flag that s_doors lacks, or the reverse.
        Assert.Equal(LuaProfile.Full, s_doors.Aggregate((all, door) => all | door));
        Assert.Equal("profile", Assert.Throws<ArgumentOutOfRangeException>(() => new LuaState((LuaProfile)64)).ParamName);
    }

    [Fact]
    public void A_precompiled_file_is_refused_by_DoFile_and_Require_of_a_confined_state()
    {
        var dumped = DumpedChunk();
        // The loader ignores the name and returns the dumped bytes, so DoFile and Require get the
        // same chunk. Both run it here, which shows that the chunk itself is good before the
        // confined state refuses it.
        using (var full = new LuaState(LuaProfile.Full) { ScriptLoader = _ => File.ReadAllBytes(dumped) })
        {
            Assert.Equal(new object?[] { 42L }, full.DoFile(dumped));
            Assert.Equal(42L, full.Require("game.dumped"));
        }

        using var lua = new LuaState { ScriptLoader = _ => File.ReadAllBytes(dumped) };
        var fromFile = Assert.Throws<LuaException>(() => lua.DoFile(dumped));
        var fromLoader = Assert.Throws<LuaException>(() => lua.Require("game.dumped"));

        // DoFile reports the refusal under the path, while Require wraps Lua's own message in one
        // that names the script.
        Assert.Equal($"{dumped}: a precompiled chunk is refused: this Lua state loads text chunks only", fromFile.Message);
        Assert.Contains("error loading script 'game.dumped'", fromLoader.Message);
        Assert.Contains("attempt to load a binary chunk", fromLoader.Message);
        // The refusals leave the state usable.
        Assert.Equal(new object?[] { 2L }, lua.DoString("return 1 + 1"));
    }

    [Theory]
    [InlineData("return dofile({dumped})")]
    [InlineData("return assert(loadfile({dumped}))()")]
    [InlineData("return assert(loadfile({dumped}, 'b'))()")]
    [InlineData("return assert(loadfile({dumped}, 'bt', {}))()")]
    [InlineData("package.path = {dir} .. '/?.luac' return require('dumped')")]
    public void Lua_files_open_without_binary_chunks_are_text_only(string snippet)
    {
        // Only the named placeholders are replaced, so the empty table {} in the fourth snippet
        // stays as Lua code.
        var code = snippet.Replace("{dumped}", Quoted(DumpedChunk()), StringComparison.Ordinal)
            .Replace(FolderPlaceholder, Quoted(m_folder), StringComparison.Ordinal);
        // With binary chunks allowed the same code answers 42, so the failure below comes from the
        // missing flag alone.
        using (var both = new LuaState(LuaProfile.LuaFiles | LuaProfile.BinaryChunks))
            Assert.Equal(42L, both.DoString(code)[0]);

        using var lua = new LuaState(LuaProfile.LuaFiles);
        var error = Assert.Throws<LuaException>(() => lua.DoString(code));
        // The mode is 't' even for the snippets that ask for 'b' or 'bt': the script cannot widen
        // what the profile allows.
        Assert.Contains("attempt to load a binary chunk (mode is 't')", error.Message);
        Assert.Equal(new object?[] { "from disk" }, lua.DoString($"return dofile({Quoted(Path.Combine(m_folder, "diskmodule.lua"))})"));
    }

    [Fact]
    public void A_precompiled_string_is_refused_by_DoString_of_a_confined_state()
    {
        using var lua = new LuaState();
        // An escape character followed by "Lua" is how a precompiled chunk starts. What comes
        // after it here is no valid chunk, so the refusal rests on the start of the text.
        var error = Assert.Throws<LuaException>(() => lua.DoString("\u001bLua\u0054\u0000 anything", "sent"));
        Assert.Equal("sent: a precompiled chunk is refused: this Lua state loads text chunks only", error.Message);
        Assert.Equal(new object?[] { "text" }, lua.DoString("return 'text'", "sent"));
    }

    string FilePath => Path.Combine(m_folder, "plain.txt");

    /// <summary>Runs <paramref name="snippet"/> with its placeholders filled, on fresh files.</summary>
    void Run(LuaState lua, string snippet)
    {
        // Snippets may remove or rename plain.txt, and the open-door theory runs each one twice in
        // the same folder. Rewriting the file and deleting the moved copy gives both runs the same
        // start.
        File.WriteAllText(FilePath, "plain");
        File.Delete(FilePath + ".moved");
        var luaFile = Path.Combine(m_folder, "answer.lua");
        File.WriteAllText(luaFile, "return 42");
        var code = snippet
            .Replace(LuaFilePlaceholder, Quoted(luaFile), StringComparison.Ordinal)
            .Replace(FilePlaceholder, Quoted(FilePath), StringComparison.Ordinal)
            .Replace(FolderPlaceholder, Quoted(m_folder), StringComparison.Ordinal);
        lua.DoString(code, "door");
    }

    /// <summary>A file holding a precompiled chunk that answers 42, written by a state that may dump and write.</summary>
    string DumpedChunk()
    {
        var path = Path.Combine(m_folder, "dumped.luac");
        using var full = new LuaState(LuaProfile.Full);
        // The file is opened in binary mode, since text mode could alter bytes of the dump on
        // Windows.
        full.DoString($"local f = assert(io.open({Quoted(path)}, 'wb')) f:write(string.dump(function() return 42 end)) f:close()");
        return path;
    }

    /// <summary>
    /// A long bracket string takes backslashes as they are, so Windows paths need no escaping:
    /// C:\temp becomes [[C:\temp]]. The text must not contain ]], which would end the string early.
    /// </summary>
    static string Quoted(string text) => "[[" + text + "]]";
}
