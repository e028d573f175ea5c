/*
 * Exercises FileUtil's file access and zip packing against real files in the data folder of a
 * ClientSession. Log messages raised during a test are collected in m_logged, because unpacking
 * reports failure by returning false and logging one error, while reading, writing and packing
 * throw. The archive tests build a tree or a raw zip, pack or damage it, unpack it, and then check
 * the disk as well as the log. Dispose undoes the log subscription before it ends the session.
 */
using Ky.Client.Tests.Interop;
using Ky.Engine.Core;
using Ky.Tests.Shared;
using Ky.Util;

namespace Ky.Client.Tests.Util;

public sealed class FileUtilTests : IDisposable
{
    readonly ClientSession m_session = new();
    /// <summary>
    /// Filled by Record through the log event, in the order the messages arrive. Tests use it to
    /// show that a success is silent and that a failure logs exactly once.
    /// </summary>
    readonly List<(LogType Type, string Text)> m_logged = new();

    /// <summary>
    /// MessageReceived is static and outlives the test. Without the matching removal in Dispose it
    /// would keep this instance alive and go on adding later tests' messages to its list.
    /// </summary>
    public FileUtilTests() => Log.MessageReceived += Record;

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        m_session.Dispose();
    }

    void Record(string text, string stackTrace, LogType type) => m_logged.Add((type, text));

    string InData(string name) => Path.Combine(m_session.Data, name);

    [Fact]
    public void RelativeFilesAreWrittenWithTheirFoldersReadAndMeasured()
    {
        Assert.False(FileUtil.WriteBytesFile("saves/slot1/state.bin", [1, 2, 3]));

        Assert.Equal([1, 2, 3], File.ReadAllBytes(InData("saves/slot1/state.bin")));
        Assert.Equal([1, 2, 3], FileUtil.ReadBytesFile("saves/slot1/state.bin"));
        Assert.True(FileUtil.CheckFileExist("saves/slot1/state.bin"));
        Assert.False(FileUtil.CheckFileExist("saves/slot2/state.bin"));
        // GetFileSize gets the full path here, while the calls around it take paths relative to
        // the data folder.
        Assert.Equal(3, FileUtil.GetFileSize(InData("saves/slot1/state.bin")));
        // A missing file raises instead of giving null, so callers that are unsure ask
        // CheckFileExist first.
        Assert.Throws<FileNotFoundException>(() => FileUtil.ReadBytesFile("saves/slot2/state.bin"));
    }

    [Theory]
    [InlineData("../escaped.bin")]
    [InlineData("saves/../../escaped.bin")]
    public void ARelativePathThatLeavesTheDataFolderIsRefused(string path)
    {
        // The second case starts inside the data folder: "saves/.." returns to it and the next
        // ".." leaves it. A check of the first segment alone would let it through.
        Assert.Throws<UnauthorizedAccessException>(() => FileUtil.WriteBytesFile(path, [1]));
        Assert.Throws<UnauthorizedAccessException>(() => FileUtil.ReadBytesFile(path));
        Assert.False(File.Exists(Path.Combine(m_session.Data, path)));
    }

    [Fact]
    public void APackedFolderIsReadByInfoZipAndUnpacksToTheSameTree()
    {
        ArchiveTree.Write(InData("content"));

        // The archive is created inside the very folder being packed. The listing below has no
        // packed.zip, so the packer must leave its own output out.
        FileUtil.PackFiles(InData("content/packed.zip"), InData("content"));

        Assert.Contains("No errors detected", Tool.Run("unzip", ["-t", InData("content/packed.zip")]), StringComparison.Ordinal);
        // Folders have entries of their own, which is how "empty/" survives the trip. Sorting
        // ordinally keeps the check independent of the order inside the archive.
        Assert.Equal(
            ["data/", "data/nested/", "data/nested/deep.txt", "data/random.bin", "data/资源.txt", "empty/", "readme.txt", "zero.txt"],
            Tool.Run("unzip", ["-Z1", InData("content/packed.zip")]).Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal));
        Assert.True(FileUtil.UnpackFiles(InData("content/packed.zip"), InData("unpacked") + "/"));
        ArchiveTree.AssertHoldsTheTree(InData("unpacked"));
        Assert.Empty(m_logged);
    }

    [Theory]
    [InlineData("/")]
    [InlineData("")]
    public void AnEntryWithAFolderUnpacksIntoThatSubFolderOfTheTarget(string ending)
    {
        ArchiveTree.WriteRaw(InData("one.zip"), ("a/b.txt", "b"));

        Assert.True(FileUtil.UnpackFiles(InData("one.zip"), InData("out") + ending));

        Assert.Equal("b", File.ReadAllText(InData("out/a/b.txt")));
        // Simply joining "out" and "a/b.txt" would create "outa/b.txt". The target must count as a
        // folder with or without its final slash.
        Assert.False(Directory.Exists(InData("outa")));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("random")]
    [InlineData("empty")]
    [InlineData("missing")]
    public void ADamagedPackFailsWithOneErrorLineAndLeavesTheTargetAsItWas(string damage)
    {
        ArchiveTree.Write(InData("content"));
        FileUtil.PackFiles(InData("packed.zip"), InData("content"));
        FileDamage.Apply(InData("packed.zip"), damage);
        // The packed tree also has a readme.txt, so an unpacker that overwrote files before
        // noticing the damage would lose the text "kept".
        File.WriteAllText(ClientSession.WriteFile(m_session.Data, "/out/readme.txt"), "kept");

        Assert.False(FileUtil.UnpackFiles(InData("packed.zip"), InData("out/")));

        Assert.Equal(["readme.txt"], Directory.EnumerateFileSystemEntries(InData("out")).Select(Path.GetFileName));
        Assert.Equal("kept", File.ReadAllText(InData("out/readme.txt")));
        var (type, text) = Assert.Single(m_logged);
        Assert.Equal(LogType.Error, type);
        Assert.StartsWith($"The archive '{InData("packed.zip")}' cannot be unpacked into '{InData("out/")}': ", text, StringComparison.Ordinal);
        // The cause is appended to the message, and it must not break the entry into several
        // lines.
        Assert.DoesNotContain('\n', text);
    }

    [Fact]
    public void AZipSlipPackIsRefusedAndNothingIsWrittenAnywhere()
    {
        // The harmless entry comes first on purpose: an unpacker that checked each entry just
        // before writing it would already have left first.txt behind.
        ArchiveTree.WriteRaw(InData("slip.zip"), ("first.txt", "first"), ("../../escaped.txt", "evil"));

        Assert.False(FileUtil.UnpackFiles(InData("slip.zip"), InData("deep/out/")));

        Assert.Empty(Directory.EnumerateFileSystemEntries(InData("deep/out")));
        // Two levels up from deep/out is the data folder itself, so this is where the entry would
        // have landed.
        Assert.False(File.Exists(InData("escaped.txt")));
        Assert.EndsWith("The archive entry '../../escaped.txt' is refused: it leaves the target folder. Nothing was unpacked.", Assert.Single(m_logged).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ATargetOutsideTheDataFolderIsRefused()
    {
        ArchiveTree.WriteRaw(InData("one.zip"), ("a.txt", "a"));
        // The entry is harmless here; the target is what leads out, through ".." from the content
        // folder.
        var outside = Path.Combine(m_session.Content, "..", "outside") + "/";

        Assert.False(FileUtil.UnpackFiles(InData("one.zip"), outside));

        Assert.False(Directory.Exists(outside));
        Assert.Contains("leads out of the persistent data folder", Assert.Single(m_logged).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void PackingAMissingFolderRaisesAndWritesNoArchive()
    {
        // Packing raises for a missing source, unlike unpacking, which logs and returns false.
        var e = Assert.Throws<DirectoryNotFoundException>(() => FileUtil.PackFiles(InData("packed.zip"), InData("nowhere")));

        Assert.Equal($"There is no folder '{InData("nowhere")}' to pack.", e.Message);
        Assert.False(File.Exists(InData("packed.zip")));
    }
}
