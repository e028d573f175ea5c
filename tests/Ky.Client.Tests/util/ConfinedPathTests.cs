/*
 * Runs the file helpers of GameUtil and MobileUtil on real folders and links and checks which
 * paths they refuse. The constructor gives each test a data folder with links into a sibling
 * folder, outside, whose files hold a known text. One theory crosses the table s_helpers with the
 * ways out listed by Escapes, and PathTo spells each way as the helper needs it. The facts cover
 * reading the content folder, dots and links that stay inside, deleting and measuring folders that
 * hold links, link loops, and the error a Lua script sees.
 */
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;
using Ky.Util;

namespace Ky.Client.Tests.Util;

/// <summary>
/// The file helpers against paths that leave the persistent data folder: by "..", by an absolute path elsewhere,
/// through a symbolic link in the folder, and through ".." after such a link (inside as written, outside as opened).
/// </summary>
public sealed class ConfinedPathTests : IDisposable
{
    /// <summary>
    /// The text of both files in outside; a test that reads it back unchanged knows that no helper
    /// wrote there.
    /// </summary>
    const string Secret = "secret";

    /// <summary>
    /// Field initialisers run before the constructor body, so the session's folders are there when
    /// the constructor puts links into them.
    /// </summary>
    readonly ClientSession m_session = new();
    readonly string m_outside;

    public ConfinedPathTests()
    {
        // Beside the data and content folders: data/out is a link to it, data/deep a link to its sub-folder.
        m_outside = Path.Combine(Path.GetDirectoryName(m_session.Data)!, "outside");
        Directory.CreateDirectory(Path.Combine(m_outside, "sub"));
        File.WriteAllText(Path.Combine(m_outside, "victim"), Secret);
        File.WriteAllText(Path.Combine(m_outside, "sub", "inner"), Secret);
        Directory.CreateSymbolicLink(Path.Combine(m_session.Data, "out"), m_outside);
        Directory.CreateSymbolicLink(Path.Combine(m_session.Data, "deep"), Path.Combine(m_outside, "sub"));
        // Paths for this base start with "../", and on Unix the system can only step back out of a
        // folder that exists.
        Directory.CreateDirectory(MobileUtil.DataPath);
    }

    public void Dispose() => m_session.Dispose();

    enum Base
    {
        // The helper puts GameUtil.DataPath (the data folder) in front of the path.
        GameData,
        // The helper puts MobileUtil.DataPath (data/Data/) in front of the path.
        MobileData,
        // The helper takes a full path.
        Full,
    }

    /// <summary>
    /// Theory cases carry only the key, a plain string, and look the delegate up here. Each call
    /// adapts the path to outside/victim to its helper: those that work on a folder get the parent
    /// of victim, and the EnsureFolder calls get a file two levels further down.
    /// </summary>
    static readonly Dictionary<string, (Base Base, Action<string> Call)> s_helpers = new()
    {
        ["GameUtil.ReadFile"] = (Base.GameData, path => GameUtil.ReadFile(path)),
        ["GameUtil.WriteStringFile"] = (Base.GameData, path => GameUtil.WriteStringFile(path, "written")),
        ["GameUtil.EnsureFolder"] = (Base.Full, path => GameUtil.EnsureFolder(path + "/made/file")),
        ["MobileUtil.WriteByteFile"] = (Base.MobileData, path => MobileUtil.WriteByteFile(path, [1, 2])),
        ["MobileUtil.WriteStringFile"] = (Base.MobileData, path => MobileUtil.WriteStringFile(path, "written")),
        ["MobileUtil.WriteStringFile lines"] = (Base.MobileData, path => MobileUtil.WriteStringFile(path, ["written"])),
        ["MobileUtil.ReadFile"] = (Base.Full, path => MobileUtil.ReadFile(path)),
        ["MobileUtil.GenFileMD5"] = (Base.Full, path => MobileUtil.GenFileMD5(path)),
        ["MobileUtil.GetAllFileSize"] = (Base.Full, path => MobileUtil.GetAllFileSize(Path.GetDirectoryName(path)!)),
        ["MobileUtil.DeleteFiles"] = (Base.Full, path => MobileUtil.DeleteFiles(Path.GetDirectoryName(path)!)),
        ["MobileUtil.DeleteFiles with sub-folders"] = (Base.Full, path => MobileUtil.DeleteFiles(Path.GetDirectoryName(path)!, true)),
        ["MobileUtil.EnsureFolder"] = (Base.Full, path => MobileUtil.EnsureFolder(path + "/made/file")),
    };

    public static TheoryData<string, string> Escapes()
    {
        var data = new TheoryData<string, string>();
        foreach (var (helper, (kind, _)) in s_helpers)
        {
            // Five helpers get these three ways and the seven with a full path get four, which
            // makes 43 cases.
            foreach (var way in new[] { "dots", "link", "dots after a link" })
                data.Add(helper, way);
            // A path put after a data folder cannot be absolute elsewhere.
            if (kind == Base.Full)
                data.Add(helper, "absolute");
        }
        return data;
    }

    /// <summary>The path to outside/victim as <paramref name="way"/> writes it, for a helper that puts <paramref name="kind"/> in front.</summary>
    string PathTo(string way, Base kind)
    {
        // Only whether this is empty matters below: an empty prefix means the helper takes the
        // full path as it stands.
        var prefix = kind switch
        {
            Base.GameData => GameUtil.DataPath,
            Base.MobileData => MobileUtil.DataPath,
            _ => string.Empty,
        };
        // The slash belongs to the part cut off below, so what remains is a relative path without
        // a leading slash.
        var data = m_session.Data + "/";
        var written = way switch
        {
            "dots" => data + "../outside/victim",
            "absolute" => m_outside + "/victim",
            "link" => data + "out/victim",
            // deep/.. is the data folder as written, and outside/ where the system goes.
            "dots after a link" => data + "deep/../victim",
            _ => throw new ArgumentOutOfRangeException(nameof(way)),
        };
        if (prefix.Length == 0)
            return written;
        // Valid only for paths that start with data. "absolute" does not, but Escapes pairs it
        // with Base.Full alone, which has returned by now.
        var relative = written[data.Length..];
        // MobileUtil.DataPath is one level deeper, so one more step up is needed: "link" becomes
        // "../out/victim", which is data/Data/../out/victim once the helper has put its folder in
        // front.
        return kind == Base.MobileData ? "../" + relative : relative;
    }

    [Theory]
    [MemberData(nameof(Escapes))]
    public void A_path_out_of_the_data_folder_is_refused_and_nothing_outside_changes(string helper, string way)
    {
        var (kind, call) = s_helpers[helper];
        var path = PathTo(way, kind);

        // Assert.Throws wants this very type, so an error from the file system itself, such as a
        // missing file, does not pass as a refusal.
        var error = Assert.Throws<UnauthorizedAccessException>(() => call(path));

        Assert.StartsWith("The path '", error.Message);
        // Stops before the words that differ: a refused read goes on with "and package content
        // folders", a refused write with "folder".
        Assert.Contains("' leads out of the persistent data", error.Message);
        // Checked in both directions: the two ways through a link must name it, and the other two
        // must not.
        Assert.Equal(way is "link" or "dots after a link", error.Message.Contains("through a symbolic link", StringComparison.Ordinal));
        Assert.Equal(Secret, File.ReadAllText(Path.Combine(m_outside, "victim")));
        Assert.Equal(Secret, File.ReadAllText(Path.Combine(m_outside, "sub", "inner")));
        // Catches entries added or removed, which the two text checks above would miss. Sorted
        // because the system lists entries in no fixed order.
        Assert.Equal(["sub", "victim"], Directory.GetFileSystemEntries(m_outside).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_content_folder_is_read_and_never_written()
    {
        ClientSession.WriteFile(m_session.Content, "/packaged.txt", "packaged");

        // Leaves the data folder by "..", yet is allowed, because reads may also go to the content
        // folder.
        Assert.Equal("packaged", GameUtil.ReadFile("../content/packaged.txt"));
        Assert.Equal("packaged"u8.ToArray(), MobileUtil.ReadFile(MobileUtil.StreamingAssets + "packaged.txt"));
        Assert.Equal(MobileUtil.GenMD5("packaged"u8.ToArray()), MobileUtil.GenFileMD5(m_session.Content + "/packaged.txt"));
        var error = Assert.Throws<UnauthorizedAccessException>(() => GameUtil.WriteStringFile("../content/packaged.txt", "changed"));
        Assert.Contains("leads out of the persistent data folder", error.Message);
        // Deleting counts as writing, so the content folder is refused here too.
        Assert.Throws<UnauthorizedAccessException>(() => MobileUtil.DeleteFiles(m_session.Content));
        Assert.Equal("packaged", File.ReadAllText(m_session.Content + "/packaged.txt"));
    }

    [Fact]
    public void Dots_and_links_that_stay_inside_are_followed()
    {
        Directory.CreateDirectory(m_session.Data + "/real");
        Directory.CreateSymbolicLink(m_session.Data + "/alias", m_session.Data + "/real");

        GameUtil.WriteStringFile("alias/through.txt", "kept");
        // From data/Data/ this is data/b.bin: the first ".." leaves Data, and the second cancels
        // "a", a folder that this test never creates.
        MobileUtil.WriteByteFile("../a/../b.bin", [9]);

        Assert.Equal("kept", File.ReadAllText(m_session.Data + "/real/through.txt"));
        Assert.Equal("kept", GameUtil.ReadFile("real/../alias/through.txt"));
        Assert.Equal([9], File.ReadAllBytes(m_session.Data + "/b.bin"));
        Assert.Equal([9], MobileUtil.ReadFile(m_session.Data + "/./b.bin"));
    }

    [Fact]
    public void Deleting_a_folder_deletes_its_links_but_not_what_they_point_to()
    {
        var folder = m_session.Data + "/cache";
        ClientSession.WriteFile(folder, "/own");
        Directory.CreateSymbolicLink(folder + "/linked-folder", m_outside);
        File.CreateSymbolicLink(folder + "/linked-file", Path.Combine(m_outside, "victim"));
        // Makes a change of attributes through the link visible, and not only a change of the
        // text.
        File.SetAttributes(Path.Combine(m_outside, "victim"), FileAttributes.ReadOnly);

        MobileUtil.DeleteFiles(folder, true);

        // Listing a missing folder would throw, so this also shows that the folder itself stays
        // and only its entries go.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
        Assert.Equal(Secret, File.ReadAllText(Path.Combine(m_outside, "victim")));
        Assert.Equal(Secret, File.ReadAllText(Path.Combine(m_outside, "sub", "inner")));
        Assert.True(File.GetAttributes(Path.Combine(m_outside, "victim")).HasFlag(FileAttributes.ReadOnly), "the target keeps its attributes");
        // Windows does not delete read-only files, so the mark must be gone before the folders are
        // cleaned up.
        File.SetAttributes(Path.Combine(m_outside, "victim"), FileAttributes.Normal);
    }

    [Fact]
    public void A_folder_size_does_not_count_what_links_point_to()
    {
        ClientSession.WriteFile(m_session.Data, "/sized/own", new string('a', 2048));
        Directory.CreateSymbolicLink(m_session.Data + "/sized/linked", m_outside);
        File.WriteAllText(Path.Combine(m_outside, "sub", "big"), new string('b', 10 * 1024));

        // The size is in units of 1024 bytes: the own file of 2048 gives 2, and following the link
        // would add at least the 10 of sub/big.
        Assert.Equal(2, MobileUtil.GetAllFileSize(m_session.Data + "/sized"));
    }

    [Fact]
    public void A_link_loop_is_an_error_not_a_hang()
    {
        // The link points to itself, so following it never ends without a limit. The first read
        // below meets it as a folder on the way, the second as the last part of the path.
        File.CreateSymbolicLink(m_session.Data + "/loop", m_session.Data + "/loop");

        Assert.Contains("too many symbolic links", Assert.Throws<IOException>(() => GameUtil.ReadFile("loop/x")).Message);
        Assert.Contains("too many symbolic links", Assert.Throws<IOException>(() => MobileUtil.ReadFile(m_session.Data + "/loop")).Message);
    }

    [Fact]
    public void Lua_gets_one_clear_error_line_and_the_file_stays()
    {
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);

        // The second argument names the chunk, which is where the "hot:1:" in front of the
        // messages comes from.
        var error = Assert.Throws<LuaException>(() => lua.DoString("return GameUtil.ReadFile('../outside/victim')", "hot"));
        var written = Assert.Throws<LuaException>(() => lua.DoString("MobileUtil.WriteByteFile('../out/victim', 'x')", "hot"));

        // The message shows the path as joined, with its ".." still in it, so a script author can
        // recognise what was passed.
        Assert.Equal($"hot:1: GameUtil.ReadFile: The path '{m_session.Data}/../outside/victim' leads out of the persistent data and package content folders.", error.Message);
        Assert.IsType<UnauthorizedAccessException>(error.InnerException);
        Assert.Equal($"hot:1: MobileUtil.WriteByteFile: The path '{m_session.Data}/Data/../out/victim' leads out of the persistent data folder through a symbolic link.", written.Message);
        Assert.Equal(Secret, File.ReadAllText(Path.Combine(m_outside, "victim")));
    }
}
