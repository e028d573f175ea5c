/*
 * Exercises ZipHelper together with the Info-ZIP tools zip and unzip: archives made by one side
 * are read by the other. The remaining tests give UnZip missing, protected, damaged or hostile
 * archives and expect false, a target folder left as it was and an archive that is kept. Tests
 * work in a folder inside the session's data, and Record collects the log messages so that a
 * failure can be matched to its single error line.
 */
using Ky.Client.Tests.Interop;
using Ky.Engine.Core;
using Ky.Tests.Shared;
using Ky.Util;

namespace Ky.Client.Tests.Util;

public sealed class ZipHelperTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly List<(LogType Type, string Text)> m_logged = new();
    readonly string m_root;

    public ZipHelperTests()
    {
        m_root = Path.Combine(m_session.Data, "work");
        Directory.CreateDirectory(m_root);
        // Subscribed last, so messages from setting up the session are not collected.
        Log.MessageReceived += Record;
    }

    public void Dispose()
    {
        // The event outlives this instance; without this line later tests would still write into
        // its list.
        Log.MessageReceived -= Record;
        m_session.Dispose();
    }

    void Record(string text, string stackTrace, LogType type) => m_logged.Add((type, text));

    string InRoot(string name) => Path.Combine(m_root, name);

    [Theory]
    [InlineData(null)]
    [InlineData("pass word")]
    public void AFolderWeZipIsReadWholeByInfoZipUnderItsOwnName(string? password)
    {
        ArchiveTree.Write(InRoot("content"));

        // The slash at the end must not change the names: the entries still begin with the
        // folder's own name, content.
        Assert.True(ZipHelper.ZipDirectory(InRoot("content") + "/", InRoot("out.zip"), password));

        var test = Tool.Run("unzip", password is null ? ["-t", InRoot("out.zip")] : ["-t", "-P", password, InRoot("out.zip")]);
        Assert.Contains("No errors detected", test, StringComparison.Ordinal);
        // Folders have entries of their own, which is the only way the empty one can survive the
        // trip.
        Assert.Equal(
            ["content/", "content/data/", "content/data/nested/", "content/data/nested/deep.txt", "content/data/random.bin", "content/data/资源.txt",
             "content/empty/", "content/readme.txt", "content/zero.txt"],
            EntryNames(InRoot("out.zip")));
        Tool.Run("unzip", password is null ? ["-q", InRoot("out.zip"), "-d", InRoot("theirs")] : ["-q", "-P", password, InRoot("out.zip"), "-d", InRoot("theirs")]);
        ArchiveTree.AssertHoldsTheTree(InRoot("theirs/content"));
        // After success nothing may be left under the .partial name beside the archive.
        Assert.False(File.Exists(InRoot("out.zip.partial")));
    }

    [Fact]
    public void FilesAndListsOfPathsAreNamedBelowTheArchivesFolder()
    {
        ArchiveTree.Write(InRoot("content"));

        // The same rule gives different names depending on where the archive lies: seen from the
        // root the file keeps content/data/nested/, while an archive inside content names
        // readme.txt without any folder.
        Assert.True(ZipHelper.ZipFile(InRoot("content/data/nested/deep.txt"), InRoot("one.zip")));
        Assert.True(ZipHelper.Zip(InRoot("content/readme.txt"), InRoot("content/two.zip")));
        Assert.True(ZipHelper.Zip([InRoot("content/data"), InRoot("content/zero.txt")], InRoot("list.zip")));

        Assert.Equal(["content/data/nested/deep.txt"], EntryNames(InRoot("one.zip")));
        Assert.Equal(["readme.txt"], EntryNames(InRoot("content/two.zip")));
        // In a list, a folder goes in under its own name, data/, while a file keeps its path below
        // the archive's folder, content/zero.txt.
        Assert.Equal(
            ["content/zero.txt", "data/", "data/nested/", "data/nested/deep.txt", "data/random.bin", "data/资源.txt"],
            EntryNames(InRoot("list.zip")));
        foreach (var archive in new[] { "one.zip", "content/two.zip", "list.zip" })
            Assert.Contains("No errors detected", Tool.Run("unzip", ["-t", InRoot(archive)]), StringComparison.Ordinal);
    }

    [Fact]
    public void MissingSourcesAnswerFalseAndWriteNoArchive()
    {
        Assert.False(ZipHelper.Zip(InRoot("nowhere"), InRoot("a.zip")));
        Assert.False(ZipHelper.ZipDirectory(InRoot("nowhere"), InRoot("a.zip")));
        Assert.False(ZipHelper.ZipFile(InRoot("nowhere.txt"), InRoot("a.zip")));
        Assert.False(ZipHelper.Zip([], InRoot("a.zip")));
        Assert.False(ZipHelper.Zip([InRoot("nowhere")], InRoot("a.zip")));
        Assert.False(ZipHelper.UnZip(InRoot("nowhere.zip"), InRoot("out"), deleteFile: true));

        // Nothing at all may appear: no archive, no partial file and, for UnZip, not even the
        // target folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(m_root));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("secret", false)]
    [InlineData(null, true)]
    [InlineData("secret", true)]
    public void AnArchiveInfoZipMadeIsUnpackedWhole(string? password, bool deleteFile)
    {
        ArchiveTree.Write(InRoot("content"));
        List<string> arguments = ["-q", "-r", "-6"];
        if (password is not null)
            arguments.AddRange(["-P", password]);
        // Run inside the folder with a dot as source, so the entry names start below content and
        // the tree lands directly in the target.
        Tool.Run("zip", [.. arguments, InRoot("theirs.zip"), "."], workingDirectory: InRoot("content"));

        Assert.True(ZipHelper.UnZip(InRoot("theirs.zip"), InRoot("ours"), deleteFile, password));

        ArchiveTree.AssertHoldsTheTree(InRoot("ours"));
        Assert.Equal(!deleteFile, File.Exists(InRoot("theirs.zip")));
        // Success is silent; only failures are logged.
        Assert.Empty(m_logged);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("wrong")]
    public void AProtectedArchiveWithoutItsPasswordFailsWritesNothingAndIsKept(string? password)
    {
        ArchiveTree.Write(InRoot("content"));
        Tool.Run("zip", ["-q", "-r", "-P", "secret", InRoot("theirs.zip"), "."], workingDirectory: InRoot("content"));

        Assert.False(ZipHelper.UnZip(InRoot("theirs.zip"), InRoot("ours"), deleteFile: true, password));

        // The target folder itself exists by now, since listing a missing one would throw, but it
        // must be empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(InRoot("ours")));
        // Deleting was asked for, yet the archive goes only after a successful unpack; otherwise a
        // mistyped password would cost the user the data.
        Assert.True(File.Exists(InRoot("theirs.zip")));
        var (type, text) = Assert.Single(m_logged);
        Assert.Equal(LogType.Error, type);
        Assert.StartsWith("ex:", text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', text);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("random")]
    [InlineData("empty")]
    [InlineData("flipped byte")]
    public void ADamagedArchiveFailsAndLeavesTheFolderAsItWas(string damage)
    {
        ArchiveTree.Write(InRoot("content"));
        Tool.Run("zip", ["-q", "-r", InRoot("theirs.zip"), "."], workingDirectory: InRoot("content"));
        // The flipped byte needs its own helper because it must hit the data of one entry and
        // leave the archive's structure readable.
        if (damage == "flipped byte")
            FlipByteInsideEntry(InRoot("theirs.zip"), "data/random.bin");
        else
            FileDamage.Apply(InRoot("theirs.zip"), damage);
        // The archive holds a readme.txt too, so an unpack that wrote some entries before meeting
        // the damage would replace this text.
        File.WriteAllText(ClientSession.WriteFile(InRoot("ours"), "/readme.txt"), "the file as it was");

        Assert.False(ZipHelper.UnZip(InRoot("theirs.zip"), InRoot("ours"), deleteFile: true));

        Assert.Equal(["readme.txt"], Directory.EnumerateFileSystemEntries(InRoot("ours")).Select(Path.GetFileName));
        Assert.Equal("the file as it was", File.ReadAllText(InRoot("ours/readme.txt")));
        Assert.True(File.Exists(InRoot("theirs.zip")));
        var (type, text) = Assert.Single(m_logged);
        Assert.Equal(LogType.Error, type);
        Assert.StartsWith("ex:", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The names climb out directly, climb out after entering a folder, use backslashes, start at a
    /// root or a drive, or are the parent folder itself.
    /// </summary>
    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("a/../../escaped.txt")]
    [InlineData("..\\escaped.txt")]
    [InlineData("/tmp/ky-rooted-entry.txt")]
    [InlineData("C:/escaped.txt")]
    [InlineData("..")]
    public void AnEntryThatWouldLeaveTheFolderFailsTheWholeUnpack(string evil)
    {
        // The bad entry stands between two good ones. That good.txt is missing afterwards shows
        // that nothing is put in place until the whole archive has been accepted.
        ArchiveTree.WriteRaw(InRoot("slip.zip"), ("good.txt", "good"), (evil, "evil"), ("later.txt", "later"));

        // The target lies one level down, so a file that escaped by one step would land in the
        // folder listed below and be seen.
        Assert.False(ZipHelper.UnZip(InRoot("slip.zip"), InRoot("target/ours"), deleteFile: true));

        Assert.Empty(Directory.EnumerateFileSystemEntries(InRoot("target/ours")));
        Assert.Equal([InRoot("target/ours")], Directory.EnumerateFileSystemEntries(InRoot("target")));
        Assert.False(File.Exists("/tmp/ky-rooted-entry.txt"));
        Assert.True(File.Exists(InRoot("slip.zip")));
        Assert.Equal($"ex:The archive entry '{evil}' is refused: it leaves the target folder. Nothing was unpacked.", Assert.Single(m_logged).Text);
    }

    [Fact]
    public void AFolderInTheWayOfAFileFailsTheUnpackBeforeAnythingMoves()
    {
        // The harmless entry comes first; an unpack that moved files one by one would have left
        // first.txt behind when it met the folder.
        ArchiveTree.WriteRaw(InRoot("two.zip"), ("first.txt", "first"), ("taken", "file"));
        Directory.CreateDirectory(InRoot("ours/taken"));

        Assert.False(ZipHelper.UnZip(InRoot("two.zip"), InRoot("ours"), deleteFile: false));

        Assert.Equal(["taken"], Directory.EnumerateFileSystemEntries(InRoot("ours")).Select(Path.GetFileName));
        Assert.Equal("ex:The archive entry 'taken' cannot be unpacked: a folder of that name is in the way.", Assert.Single(m_logged).Text);
    }

    [Fact]
    public void AnEntryThroughASymbolicLinkInTheFolderIsRefused()
    {
        Directory.CreateDirectory(InRoot("outside"));
        Directory.CreateDirectory(InRoot("ours"));
        // The entry's name looks harmless, having no parent steps and no root. Only looking at the
        // folders on disk shows that the link leads elsewhere.
        Directory.CreateSymbolicLink(InRoot("ours/link"), InRoot("outside"));
        ArchiveTree.WriteRaw(InRoot("slip.zip"), ("link/escaped.txt", "evil"));

        Assert.False(ZipHelper.UnZip(InRoot("slip.zip"), InRoot("ours"), deleteFile: false));

        Assert.Empty(Directory.EnumerateFileSystemEntries(InRoot("outside")));
        Assert.Contains("a symbolic link lies on its way", Assert.Single(m_logged).Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The answer is the path between the archive's folder and the source's folder, and is empty
    /// when there is none. The folder xy begins with the letter x but does not lie in x, so
    /// comparing plain text prefixes would be wrong. The last case has the archive deeper than the
    /// source.
    /// </summary>
    [Theory]
    [InlineData("x/a/b/f.txt", "x/out.zip", "a/b")]
    [InlineData("x/f.txt", "x/out.zip", "")]
    [InlineData("y/a/f.txt", "x/out.zip", "")]
    [InlineData("xy/a/f.txt", "x/out.zip", "")]
    [InlineData("x/a/f.txt", "x/a/b/out.zip", "")]
    public void TheParentFolderNameIsTheSourcesFolderBelowTheArchives(string source, string archive, string expected) =>
        Assert.Equal(expected, ZipHelper.ParentFolderName(InRoot(source), InRoot(archive)));

    /// <summary>
    /// Asks unzip for the bare names, one a line, and sorts them by code value, so the expected
    /// lists do not depend on the order inside the archive.
    /// </summary>
    static string[] EntryNames(string archive) =>
        [.. Tool.Run("unzip", ["-Z1", archive]).Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal)];

    // The byte in the middle of the entry's compressed data: the archive still opens, the entry's data is wrong.
    static void FlipByteInsideEntry(string archive, string entryName)
    {
        using var zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(archive);
        var entry = zip.GetEntry(entryName);
        var local = entry.Offset;
        // Closed before the file is read and rewritten below; only the offset and the compressed
        // size are still needed from the entry.
        zip.Close();
        var bytes = File.ReadAllBytes(archive);
        // The local header has 30 fixed bytes, with the name length at 26 and the length of the
        // extra field at 28. With a header at 0, a name of 15 bytes and 28 extra bytes, the data
        // starts at 30 + 15 + 28 = 73.
        var nameLength = BitConverter.ToUInt16(bytes, (int)local + 26);
        var extraLength = BitConverter.ToUInt16(bytes, (int)local + 28);
        var data = (int)local + 30 + nameLength + extraLength;
        // XOR with a value other than zero is sure to change the byte, whatever it was.
        bytes[data + (int)entry.CompressedSize / 2] ^= 0x5A;
        File.WriteAllBytes(archive, bytes);
    }
}
