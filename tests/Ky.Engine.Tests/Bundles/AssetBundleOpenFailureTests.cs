/*
 * Feeds damaged, foreign and duplicate bundles to the Try methods and checks that they answer
 * false with a reason, leaving the log empty. The tests build a small valid bundle in memory,
 * spoil it in one way, write it to the data folder and open it from there. LoadFromFile is run
 * over some of the same files to show that it answers null without throwing. The last helpers edit
 * or write Zip archives directly, to get states that TestBundle is not asked to produce.
 */
using System.IO.Compression;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Bundles;

public sealed class AssetBundleOpenFailureTests : EngineFixture
{
    /// <summary>
    /// The cast wraps, so i = 37 gives 259 and stores 3. As 7 is odd, the first 256 bytes all
    /// differ and just the last 44 repeat, while the note is text that compresses well.
    /// </summary>
    static byte[] SmallBundle() => new TestBundle("ui/x.u3d")
        .Add("t", "TextAsset", "t.bytes", Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray())
        .Add("note", "TextAsset", "note.txt", "a note that deflate shrinks, a note that deflate shrinks")
        .ToBytes();

    string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(DataFolder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The first value picks the way the test spoils the file, the second is the start of the
    /// expected reason. Some reasons stop inside a bracket because more detail follows.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "missing", "the file is missing" },
        { "empty", "it is not a bundle (not a readable Zip archive" },
        { "text", "it is not a bundle (not a readable Zip archive" },
        { "truncated", "it is not a bundle (not a readable Zip archive" },
        { "plain zip", "it is not a bundle (a Zip archive without bundle.json)" },
        { "index of another format", "its index is of format 2; this engine reads format 1" },
        { "index that is not JSON", "its index bundle.json cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_opened_answers_why_and_LoadFromFile_still_answers_null(string kind, string reason)
    {
        var path = Path.Combine(DataFolder, "bad.u3d");
        // The kind "missing" has no case here, so nothing is written and the path stays absent.
        switch (kind)
        {
            case "empty":
                Write("bad.u3d", []);
                break;
            case "text":
                File.WriteAllText(path, "not a bundle");
                break;
            case "truncated":
                var full = SmallBundle();
                Write("bad.u3d", full[..(full.Length / 2)]);
                break;
            case "plain zip":
                // The block form disposes the archive before the open below; the Zip directory is
                // written on dispose.
                using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
                    zip.CreateEntry("readme.txt");
                break;
            case "index of another format":
                WriteZip(path, """{ "format": 2, "name": "x", "assets": [] }""");
                break;
            case "index that is not JSON":
                WriteZip(path, "{ format");
                break;
        }

        Assert.False(AssetBundle.TryLoadFromFile(path, out var bundle, out var failure));
        Assert.Null(bundle);
        Assert.StartsWith(reason, failure);
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Empty(Logged);
    }

    [Fact]
    public void Every_truncation_of_a_bundle_and_changed_bytes_answer_null_or_a_bundle_without_throwing()
    {
        var full = SmallBundle();
        // Stops one byte short of the full length, since the whole bundle would open.
        for (var length = 0; length < full.Length; length++)
        {
            var path = Write("cut.u3d", full[..length]);
            Assert.False(AssetBundle.TryLoadFromFile(path, out _, out var failure), $"{length} of {full.Length} bytes opened");
            Assert.False(string.IsNullOrEmpty(failure));
        }
        // The fixed seed repeats the same changes on each run, so a failing pass can be
        // reproduced.
        var random = new System.Random(7);
        for (var i = 0; i < 500; i++)
        {
            var bytes = (byte[])full.Clone();
            // A few bytes changed in a real bundle reach deeper into the Zip reader than noise alone.
            for (var k = 0; k < 3; k++)
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            var path = Write("random.u3d", bytes);
            // A change may miss everything that is checked, so an open is allowed. Unloading frees
            // the name and file; otherwise the next pass would be refused as a duplicate and never
            // test its bytes.
            if (AssetBundle.LoadFromFile(path) is { } opened)
                opened.Unload(true);
        }
    }

    [Fact]
    public void A_bundle_already_open_is_refused_with_the_reason_and_without_a_log()
    {
        var path = Write("x.u3d", SmallBundle());
        Assert.True(AssetBundle.TryLoadFromFile(path, out var first, out _));

        // The first bundle is still open here, so the refusal comes from the duplicate and not
        // from the file.
        Assert.False(AssetBundle.TryLoadFromFile(path, out _, out var failure));

        Assert.Equal($"another open bundle ({path}) has the same name or file", failure);
        Assert.Empty(Logged);
        first.Unload(false);
    }

    [Fact]
    public void An_asset_that_is_missing_or_unreadable_answers_why_without_a_log()
    {
        // Three bytes are no PNG, yet the bundle opens: the payload is decoded when the asset is
        // asked for.
        var path = new TestBundle("ui/broken.u3d").Add("bad", "Texture2D", "bad.png", new byte[] { 1, 2, 3 }).WriteTo(DataFolder);
        Assert.True(AssetBundle.TryLoadFromFile(path, out var bundle, out _));

        Assert.False(bundle.TryLoadAsset<TextAsset>("none", out _, out var missing));
        Assert.False(bundle.TryLoadAsset<Texture2D>("bad", out var texture, out var unreadable));

        Assert.Equal("it has no TextAsset named 'none'", missing);
        Assert.Null(texture);
        Assert.StartsWith("its Texture2D 'bad' (bad.png) cannot be read: ", unreadable);
        Assert.Empty(Logged);
    }

    // An archive that gives an entry a smaller size is read only that far, as Zip readers do; one that gives a larger
    // size than its bytes is refused.
    [Fact]
    public void An_entry_shorter_than_its_size_in_the_archive_is_unreadable_with_the_reason()
    {
        var bytes = SmallBundle();
        // The entry really holds 300 bytes. Claiming 400 leaves the archive openable, and the gap
        // shows up when the asset is read.
        SetUncompressedSize(bytes, "t.bytes", 400);
        Assert.True(AssetBundle.TryLoadFromFile(Write("lying.u3d", bytes), out var bundle, out _));

        Assert.False(bundle.TryLoadAsset<TextAsset>("t", out var asset, out var failure));

        Assert.Null(asset);
        Assert.Equal("its TextAsset 't' (t.bytes) cannot be read: the bundle's entry 't.bytes' is shorter than the archive says", failure);
        Assert.Empty(Logged);
        bundle.Unload(true);
    }

    // Writes the size in the entry's local header and in the central directory, as a damaged or forged archive would.
    static void SetUncompressedSize(byte[] zip, string entryName, int size)
    {
        var name = System.Text.Encoding.ASCII.GetBytes(entryName);
        // The fixed part of a central directory header is 46 bytes; the bound keeps the reads at
        // offsets up to 45 inside the array.
        for (var at = 0; at + 46 <= zip.Length; at++)
        {
            // A match needs the header signature and the exact name, whose length is at offset 28
            // and whose bytes follow the fixed part.
            if (BitConverter.ToUInt32(zip, at) != 0x02014b50 || !zip.AsSpan(at + 46, BitConverter.ToUInt16(zip, at + 28)).SequenceEqual(name))
                continue;
            BitConverter.TryWriteBytes(zip.AsSpan(at + 24), size);
            // The central header holds the offset of the local header, where the uncompressed size
            // sits at 22 instead of 24.
            var local = BitConverter.ToInt32(zip, at + 42);
            BitConverter.TryWriteBytes(zip.AsSpan(local + 22), size);
            return;
        }
        throw new InvalidOperationException($"the archive has no entry {entryName}");
    }

    static void WriteZip(string path, string index)
    {
        // Disposal runs in reverse order: the writer flushes into the entry first, then the
        // archive writes its directory.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        using var writer = new StreamWriter(zip.CreateEntry("bundle.json").Open());
        writer.Write(index);
    }
}
