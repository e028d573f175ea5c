/*
 * Checks MobileUtil's archive decryption, checksums, file handling and device report. Decryption
 * is tested by two local counterparts: HashString derives keys and Encode enciphers, both from the
 * table that CheckTable returns, so published key values anchor the table before Decode is trusted
 * with it. The file tests work in the folders of a ClientSession made for each test. Relative
 * names given to the write methods land under MobileUtil.DataPath, while reading, hashing, sizing
 * and deleting take full paths.
 */
using System.Buffers.Binary;
using Ky.Engine.Platform;
using Ky.Util;

namespace Ky.Client.Tests.Util;

public sealed class MobileUtilTests : IDisposable
{
    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    // The MPQ name hash as the format documents it: rows 0 to 3 of the crypt table over the upper-cased name.
    static uint HashString(string name, uint hashType)
    {
        // The table is five rows of 256 values. Rows 0 to 3 serve names, chosen by hashType, and
        // the row at 0x400 serves block encryption.
        var table = MobileUtil.CheckTable();
        uint seed1 = 0x7FED7FED, seed2 = 0xEEEEEEEE;
        foreach (var ch in name.ToUpperInvariant())
        {
            // The character is used directly as a column, so names must stay below code 256; a
            // larger one would reach into the next row.
            seed1 = table[(hashType << 8) + ch] ^ (seed1 + seed2);
            seed2 = unchecked(ch + seed1 + seed2 + (seed2 << 5) + 3);
        }
        return seed1;
    }

    // The MPQ block encryption, the inverse of Decode, as the format documents it.
    static byte[] Encode(byte[] data, uint key)
    {
        var table = MobileUtil.CheckTable();
        // Working on a copy leaves the caller's plain bytes intact for the later comparison.
        var result = (byte[])data.Clone();
        var seed = 0xEEEEEEEEu;
        // Only whole four-byte words are enciphered. The last one to three bytes stay as the clone
        // left them.
        for (var i = 0; i + 4 <= result.Length; i += 4)
        {
            var plain = BinaryPrimitives.ReadUInt32LittleEndian(result.AsSpan(i));
            // The seed takes in the low byte of the key before the word is enciphered, and the key
            // moves on only afterwards. Swapping these steps would put the stream out of step with
            // Decode.
            seed = unchecked(seed + table[0x400 + (key & 0xFF)]);
            BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(i), plain ^ unchecked(key + seed));
            key = unchecked(((~key << 0x15) + 0x11111111) | (key >> 0x0B));
            // The plain word feeds the next seed, not the enciphered one. Decode must therefore
            // recover each word before it can go on, and one wrong word spoils those after it.
            seed = unchecked(plain + seed + (seed << 5) + 3);
        }
        return result;
    }

    [Fact]
    public void TheCryptTableGivesThePublishedValues()
    {
        Assert.Equal(1280, MobileUtil.CheckTable().Length);
        Assert.Equal(0x55C636E2u, MobileUtil.CheckTable()[0]);
        // The keys of an archive's hash and block tables, as the format's documentation gives them.
        Assert.Equal(0xC3AF3770u, HashString("(hash table)", 3));
        Assert.Equal(0xEC83B3A3u, HashString("(block table)", 3));
    }

    [Fact]
    public void DecodeDecryptsWholeWordsAndCopiesTheRest()
    {
        byte[] plain = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        // Ten bytes are two whole words and a rest of two, so both paths are covered: eight bytes
        // change and two are carried over.
        var cipher = Encode(plain, 0xC3AF3770);
        Assert.NotEqual(plain[..8], cipher[..8]);
        Assert.Equal(plain[8..], cipher[8..]);

        Assert.Equal(plain, MobileUtil.Decode(cipher, 0xC3AF3770));
    }

    [Fact]
    public void AnEmptyHashTableEntryDecryptsFromItsKnownPlainText()
    {
        // An unused hash-table entry is all ones; four words of it, enciphered under the hash table's key.
        var empty = Enumerable.Repeat((byte)0xFF, 16).ToArray();
        // The key is derived from the name here and given as a number below, so derivation and
        // decryption have to agree.
        var cipher = Encode(empty, HashString("(hash table)", 3));

        Assert.Equal(empty, MobileUtil.Decode(cipher, 0xC3AF3770));
        // A key that differs in its last bit alone already fails to give the plain text.
        Assert.NotEqual(empty, MobileUtil.Decode(cipher, 0xC3AF3771));
    }

    [Fact]
    public void DecodeWithoutDataNamesTheArgument()
    {
        Assert.Equal("data", Assert.Throws<ArgumentNullException>(() => MobileUtil.Decode(null!, 1)).ParamName);
    }

    /// <summary>
    /// Each step multiplies the sum so far by 65599 and adds the next byte, so {1, 2} gives 1 ×
    /// 65599 + 2. An empty array leaves the start value 0.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], 0u)]
    [InlineData(new byte[] { 1 }, 1u)]
    [InlineData(new byte[] { 1, 2 }, 65599u + 2)]
    // The full hash is 0xBC976400: the top bit goes.
    [InlineData(new byte[] { 200, 200, 200, 200 }, 0x3C976400u)]
    public void TheChecksumIsTheSdbmHashBelowTwoToThe31(byte[] content, uint expected)
    {
        Assert.Equal(expected, MobileUtil.GenCheckSum(content));
        // With the top bit cleared, the result also fits a signed int without turning negative.
        Assert.True(MobileUtil.GenCheckSum(content) < 0x80000000u);
    }

    [Fact]
    public void TheMd5OfBytesAndFiles()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MobileUtil.GenMD5("abc"u8.ToArray()));
        var file = ClientSession.WriteFile(m_session.Data, "/abc.txt", "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MobileUtil.GenFileMD5(file));
        // A missing file gives null instead of an exception, so a comparison with an expected hash
        // simply fails.
        Assert.Null(MobileUtil.GenFileMD5(m_session.Data + "/missing"));
    }

    [Fact]
    public void FolderSizesCountWholeKilobytesPerFile()
    {
        ClientSession.WriteFile(m_session.Data, "/sizes/a", new string('a', 1023));
        ClientSession.WriteFile(m_session.Data, "/sizes/sub/b", new string('b', 2048));

        // Sizes are rounded down: 1023 bytes count as 0 and 2048 as 2, with the subfolder
        // included. Rounding up would give 3. A missing folder counts as 0.
        Assert.Equal(2, MobileUtil.GetAllFileSize(m_session.Data + "/sizes"));
        Assert.Equal(0, MobileUtil.GetAllFileSize(m_session.Data + "/none"));
    }

    [Fact]
    public void WritingReplacesTheFileWholeAndAppendsLines()
    {
        MobileUtil.WriteByteFile("w/bytes", new byte[100]);
        // The second write is shorter, so any of the first 100 bytes left behind would show in the
        // read below.
        MobileUtil.WriteByteFile("w/bytes", [7, 8]);
        MobileUtil.WriteStringFile("w/lines", ["a", "b"]);
        // Line files grow where byte files are replaced: "c" joins the two lines already there.
        MobileUtil.WriteStringFile("w/lines", ["c"]);

        Assert.Equal(m_session.Data + "/Data/", MobileUtil.DataPath);
        Assert.Equal([7, 8], MobileUtil.ReadFile(MobileUtil.DataPath + "w/bytes"));
        Assert.Equal(["a", "b", "c"], File.ReadAllLines(MobileUtil.DataPath + "w/lines"));
        Assert.Null(MobileUtil.ReadFile(MobileUtil.DataPath + "w/none"));
    }

    [Fact]
    public void DeleteFilesKeepsSubFoldersUnlessAsked()
    {
        var root = m_session.Data + "/del";
        ClientSession.WriteFile(root, "/top");
        ClientSession.WriteFile(root, "/sub/inner");
        // Some platforms refuse to delete a read-only file, so DeleteFiles has to cope with the
        // attribute.
        File.SetAttributes(root + "/top", FileAttributes.ReadOnly);

        // By default only the files directly in the folder go. The folder "sub" and its contents
        // stay.
        MobileUtil.DeleteFiles(root);
        Assert.Equal(["inner"], Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(Path.GetFileName));

        MobileUtil.DeleteFiles(root, true);
        // Listing the root would raise if it were gone, so this also shows that the folder itself
        // is kept.
        Assert.Empty(Directory.GetFileSystemEntries(root));
    }

    [Fact]
    public void TheContentFolderFollowsMyName()
    {
        Assert.Equal(m_session.Content + "/", MobileUtil.StreamingAssets);
        // The name becomes an extra path segment, and the folder is worked out again on each read:
        // it was already read once above without it.
        MobileUtil.MyName = "pack";
        Assert.Equal(m_session.Content + "/pack/", MobileUtil.StreamingAssets);
        // Both cut the path at "Assets/"; the first keeps that segment and the second drops it.
        Assert.Equal("Assets/ui/a.png", MobileUtil.GetAssetPath("/src/Assets/ui/a.png"));
        Assert.Equal("ui/a.png", MobileUtil.GetSubAssetPath("/src/Assets/ui/a.png"));
    }

    [Fact]
    public void TheDeviceDumpListsTheFacts()
    {
        MobileUtil.NeverSleep(true);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        MobileUtil.NeverSleep(false);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.sleepTimeout);

        // The checks below go by line number, so the order of the report is fixed too, and a line
        // added in the middle shifts those after it.
        var lines = MobileUtil.MobileInfo().Split('\n');

        Assert.Equal("DumpApplication", lines[0]);
        Assert.Equal($"  persistentDataPath: {m_session.Data}", lines[3]);
        Assert.Equal("  screen aspect: 1280-720", lines[6]);
        Assert.Equal($"  CPU核数 : {Environment.ProcessorCount}", lines[8]);
        Assert.StartsWith("  显卡设备: ", lines[14]);
        // Split keeps empty entries, so even an added line break at the end would change this
        // count.
        Assert.Equal(16, lines.Length);
    }
}
