/*
 * Tests the binary layout of the asset header file and how its loaders refuse bad input. Saved
 * writes records one after another, and Walk reads them back by following the counts: types within
 * the file, assets within a type, dependencies within an asset. Fields works out the same layout
 * independently, so the truncation test can tell which field a cut must be blamed on. Round trips,
 * exact bytes, damaged files and failed loads all build on these helpers. The records are compared
 * by value, and a failure is expected as a BinaryFieldException carrying the field and, where
 * known, its offset.
 */
using System.Text;
using Ky.Client.Tests.Util;
using Ky.Resources;
using Ky.Util;

namespace Ky.Client.Tests.Resources;

public sealed class AssetHeaderFileTests
{
    /// <summary>
    /// Stored as text, so it takes a length of 32 and 32 ASCII bytes in the file, not 16 raw bytes.
    /// </summary>
    const string Md5 = "0123456789abcdef0123456789abcdef";

    // A file as the counts nest it: the file header, each type header followed by its assets, each asset followed
    // by its dependencies. Empty, non-ASCII and longest-count fields are all in it.
    static readonly object[] s_validFile =
    [
        new FileHeader { name = "AssetBundles", size = 4096, typeCount = 2 },
        new TypeHeader { name = "Texture2D", size = 300, assetCount = 2 },
        new AssetHeader { fileName = "ui/main.u3d", objName = "icon", size = 100, totalSize = 180, md5 = Md5, depCount = 1 },
        new DepHeader { fileName = "ui/common.u3d", objName = "图标", size = 80, md5 = Md5 },
        new AssetHeader { fileName = "ui/main.u3d", objName = "", size = 0, totalSize = 0, md5 = "", depCount = 0 },
        new TypeHeader { name = "", size = 0, assetCount = 1 },
        new AssetHeader { fileName = "Tiếng Việt.u3d", objName = "😀", size = int.MaxValue, totalSize = int.MaxValue, md5 = Md5, depCount = 2 },
        new DepHeader(),
        new DepHeader { fileName = "a", objName = "b", size = 1, md5 = "c" },
    ];

    static byte[] Saved(params object[] records)
    {
        using var stream = new MemoryStream();
        foreach (var record in records)
        {
            // The records arrive as plain objects, so the type picks the Save to call. An object
            // of another type would be skipped without an error.
            switch (record)
            {
                case FileHeader file: file.Save(stream); break;
                case TypeHeader type: type.Save(stream); break;
                case AssetHeader asset: asset.Save(stream); break;
                case DepHeader dep: dep.Save(stream); break;
            }
        }
        return stream.ToArray();
    }

    // Reads a file the way its counts nest the records.
    static List<object> Walk(Stream stream)
    {
        var records = new List<object>();
        var file = AssetHeaderFile.LoadFileHeader(stream, new FileHeader());
        records.Add(file);
        // The counts just read decide how many records follow, so nothing marks the end of a
        // group. Bytes after the last counted record are left unread, and a caller that cares must
        // check for them.
        for (var t = 0; t < file.typeCount; t++)
        {
            var type = AssetHeaderFile.LoadTypeHeader(stream, new TypeHeader());
            records.Add(type);
            for (var a = 0; a < type.assetCount; a++)
            {
                var asset = AssetHeaderFile.LoadAssetHeader(stream, new AssetHeader());
                records.Add(asset);
                for (var d = 0; d < asset.depCount; d++)
                    records.Add(AssetHeaderFile.LoadDepHeader(stream, new DepHeader()));
            }
        }
        return records;
    }

    // Every field of the records in stream order, with where it starts and ends, counted from the layout itself
    // (a string is 4 bytes of length and its UTF-8, an int32 4 bytes) rather than from what Save wrote.
    static List<(string Field, int Start, int End)> Fields(IEnumerable<object> records)
    {
        var fields = new List<(string, int, int)>();
        var at = 0;
        // Moves the running offset forward with each field, so the calls below must keep the order
        // of the file. For the name "AssetBundles" at 0 the length is 4 + 12, which puts size at
        // 16..20 and typeCount at 20..24.
        void Add(string field, object value)
        {
            // Counts UTF-8 bytes, not characters: "图标" takes 4 + 6 bytes.
            var length = value is string text ? 4 + Encoding.UTF8.GetByteCount(text) : 4;
            fields.Add((field, at, at + length));
            at += length;
        }
        foreach (var record in records)
        {
            switch (record)
            {
                case FileHeader f:
                    Add("FileHeader.name", f.name); Add("FileHeader.size", f.size); Add("FileHeader.typeCount", f.typeCount);
                    break;
                case TypeHeader t:
                    Add("TypeHeader.name", t.name); Add("TypeHeader.size", t.size); Add("TypeHeader.assetCount", t.assetCount);
                    break;
                case AssetHeader a:
                    Add("AssetHeader.fileName", a.fileName); Add("AssetHeader.objName", a.objName); Add("AssetHeader.size", a.size);
                    Add("AssetHeader.totalSize", a.totalSize); Add("AssetHeader.md5", a.md5); Add("AssetHeader.depCount", a.depCount);
                    break;
                case DepHeader d:
                    Add("DepHeader.fileName", d.fileName); Add("DepHeader.objName", d.objName); Add("DepHeader.size", d.size); Add("DepHeader.md5", d.md5);
                    break;
            }
        }
        return fields;
    }

    /// <summary>
    /// Pairs a record with its bytes in hex, split by field. Integers are little-endian, so 256 is
    /// 00010000, and a string's length counts bytes, so the single character "图" has length 3
    /// followed by E59BBE.
    /// </summary>
    public static TheoryData<object, string> ExactBytes => new()
    {
        { new FileHeader { name = "AssetBundles", size = 5, typeCount = 2 }, "0C000000417373657442756E646C6573" + "05000000" + "02000000" },
        { new TypeHeader { name = "Sprite", size = 0, assetCount = int.MaxValue }, "06000000537072697465" + "00000000" + "FFFFFF7F" },
        {
            new AssetHeader { fileName = "ui/a.u3d", objName = "图", size = 1, totalSize = 256, md5 = "", depCount = 3 },
            "0800000075692F612E753364" + "03000000E59BBE" + "01000000" + "00010000" + "00000000" + "03000000"
        },
        {
            new DepHeader { fileName = "b.u3d", objName = "x", size = 7, md5 = Md5 },
            "05000000622E753364" + "0100000078" + "07000000" + "20000000" + "3031323334353637383961626364656630313233343536373839616263646566"
        },
        // Empty strings are four zero bytes each.
        { new DepHeader(), "00000000" + "00000000" + "00000000" + "00000000" },
        { new FileHeader { name = "" }, "000000000000000000000000" },
    };

    [Theory]
    [MemberData(nameof(ExactBytes))]
    public void EachRecordSavesItsFieldsInOrderAndLoadsThemBack(object record, string hex)
    {
        var bytes = Saved(record);
        Assert.Equal(hex, Convert.ToHexString(bytes));

        using var stream = new MemoryStream(bytes);
        // The static type must be object, because the arms answer different record types and the
        // comparison below is made on boxed values.
        object loaded = record switch
        {
            FileHeader => AssetHeaderFile.LoadFileHeader(stream, new FileHeader()),
            TypeHeader => AssetHeaderFile.LoadTypeHeader(stream, new TypeHeader()),
            AssetHeader => AssetHeaderFile.LoadAssetHeader(stream, new AssetHeader()),
            _ => AssetHeaderFile.LoadDepHeader(stream, new DepHeader()),
        };
        Assert.Equal(record, loaded);
        // The loader must take the whole record and nothing beyond it, or the next record in a
        // file would be read from the wrong place.
        Assert.Equal(bytes.Length, stream.Position);
    }

    [Fact]
    public void NullStringsSaveAsEmptyAndLoadAsEmpty()
    {
        // The default value skips the constructor and so leaves its strings null, whereas new
        // AssetHeader() has empty ones. Saving must accept both, and loading must give the empty
        // form, since null and empty would not compare equal below.
        var record = default(AssetHeader);
        Assert.Null(record.fileName);

        using var stream = new MemoryStream(Saved(record));
        var loaded = AssetHeaderFile.LoadAssetHeader(stream, record);

        Assert.Equal(new AssetHeader(), loaded);
        Assert.Equal(string.Empty, loaded.fileName);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    [InlineData(false, 5)]
    public void AWholeFileRoundTripsThroughShortReads(bool seekable, int step)
    {
        // Steps of 1 and 5 do not line up with the 4-byte integers, so a loader has to go on
        // reading until a field is complete.
        using var stream = new TrickleStream(Saved(s_validFile), step, seekable);

        Assert.Equal(s_validFile, Walk(stream));
        // Minus one means the end of the stream: the counts accounted for every byte written.
        Assert.Equal(-1, stream.ReadByte());
    }

    [Fact]
    public void TheLoadersAnswerTheRecordAndLeaveTheGivenOneAsItWas()
    {
        var given = new TypeHeader { name = "given", size = 1, assetCount = 1 };
        using var stream = new MemoryStream(Saved(new TypeHeader { name = "read", size = 2, assetCount = 3 }));

        var loaded = AssetHeaderFile.LoadTypeHeader(stream, given);

        Assert.Equal(new TypeHeader { name = "read", size = 2, assetCount = 3 }, loaded);
        // The record is passed by value, so a caller must use the answer; the variable handed in
        // does not change.
        Assert.Equal("given", given.name);
    }

    // Every cut of the file, at every byte: the read stops at the field the cut falls in, naming its record, the
    // field and where the field starts; it never answers records made of what was missing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryTruncationIsRefusedAtTheFieldItCuts(bool seekable)
    {
        var bytes = Saved(s_validFile);
        var fields = Fields(s_validFile);
        // Guards the test itself. If the computed layout and the saved bytes disagreed on the
        // total, the expected fields below would be wrong.
        Assert.Equal(bytes.Length, fields[^1].End);

        // The full length is left out because the uncut file is valid and would not throw.
        for (var length = 0; length < bytes.Length; length++)
        {
            using var stream = new TrickleStream(bytes[..length], step: 3, seekable);
            // The first field that ends beyond the cut is the one to be named. A cut at 18 falls
            // within FileHeader.size, 16..20, and is reported at 16. A cut at exactly 16 names
            // size as well, since the name before it is complete.
            var cut = fields.First(f => f.End > length);

            var error = Assert.Throws<BinaryFieldException>(() => Walk(stream));

            Assert.Equal(cut.Field, error.Field);
            // A stream that cannot seek has no position to report, so the offset is null there,
            // while the field name is still expected.
            Assert.Equal(seekable ? cut.Start : null, error.Offset);
            Assert.StartsWith($"Cannot read {cut.Field} (", error.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Hex input with the full message it must cause. A header named "AssetBundles" takes 16 bytes
    /// for the name and 4 each for size and typeCount, so typeCount sits at 20 and the first type
    /// header at 24. With an empty type name, its size follows at 28, its assetCount at 32 and the
    /// first asset at 36. Bad bytes within a string are counted from 0, so C0 after ten good
    /// letters is byte 10.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        // A negative count in the file header.
        { "0C000000417373657442756E646C6573" + "05000000" + "FEFFFFFF", "Cannot read FileHeader.typeCount (int32 at offset 20): -2 is negative, and sizes and counts are 0 or more." },
        // A name whose length runs far past the end.
        { "FFFFFF7F41737365", "Cannot read FileHeader.name (string at offset 0): its length 2147483647 goes past the end of the stream, which has 4 bytes left." },
        // A negative name length.
        { "F6FFFFFF" + "05000000" + "02000000", "Cannot read FileHeader.name (string at offset 0): its length -10 is negative." },
        // A name that is not UTF-8.
        { "0C000000417373657442756E646CC0AF" + "05000000" + "02000000", "Cannot read FileHeader.name (string at offset 0): its bytes are not UTF-8 (the first bad one is byte 10 of 12)." },
        // A type header whose size is damaged.
        { "0C000000417373657442756E646C6573" + "05000000" + "01000000" + "00000000" + "00000080" + "00000000", "Cannot read TypeHeader.size (int32 at offset 28): -2147483648 is negative, and sizes and counts are 0 or more." },
        // A type header that claims an asset the file does not have.
        { "0C000000417373657442756E646C6573" + "05000000" + "01000000" + "00000000" + "00000000" + "01000000", "Cannot read AssetHeader.fileName (string at offset 36): the stream ends after 0 of the 4 bytes of its length." },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsRefusedWithTheRecordFieldAndOffset(string hex, string message)
    {
        using var stream = new MemoryStream(Convert.FromHexString(hex));

        var error = Assert.Throws<BinaryFieldException>(() => Walk(stream));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void ARecordThatFailsToLoadKeepsItsFields()
    {
        var header = new AssetHeader { fileName = "kept", objName = "kept", size = 1, totalSize = 2, md5 = Md5, depCount = 3 };
        // Assigning copies the values, so this snapshot is not touched by the Load below.
        var before = header;
        var damaged = Saved(new AssetHeader { fileName = "new", objName = "new", size = 9, totalSize = 9, md5 = "new", depCount = 9 });
        // Cutting two bytes damages depCount, the last field. By then the other fields have been
        // read without error, so the test fails if Load stores them one at a time and not together
        // at the end.
        using var stream = new MemoryStream(damaged[..^2]);

        Assert.Throws<BinaryFieldException>(() => header.Load(stream));

        Assert.Equal(before, header);
    }

    /// <summary>
    /// In the second row the name and size are fine and only the last field is negative. The stream
    /// must still be empty, so the numbers have to be checked before the first byte goes out.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "FileHeader.size is -1; sizes and counts are 0 or more.")]
    [InlineData(0, int.MinValue, "FileHeader.typeCount is -2147483648; sizes and counts are 0 or more.")]
    public void ANegativeSizeOrCountIsRefusedBeforeAnythingIsWritten(int size, int typeCount, string message)
    {
        using var stream = new MemoryStream();

        var error = Assert.Throws<InvalidOperationException>(() => new FileHeader { name = "AssetBundles", size = size, typeCount = typeCount }.Save(stream));

        Assert.Equal(message, error.Message);
        Assert.Equal(0, stream.Length);
    }

    /// <summary>
    /// The name must match exactly: another case or a trailing space fails. The size is not looked
    /// at, which is why even -5 passes.
    /// </summary>
    [Theory]
    [InlineData("AssetBundles", 0, true)]
    [InlineData("AssetBundles", int.MaxValue, true)]
    [InlineData("AssetBundles", -5, true)]
    [InlineData("assetbundles", 0, false)]
    [InlineData("AssetBundles ", 0, false)]
    [InlineData("", 0, false)]
    public void TheFileHeaderPassesByItsNameAlone(string name, int size, bool passes) =>
        Assert.Equal(passes, AssetHeaderFile.CheckFileHeader(new FileHeader { name = name, size = size, typeCount = 1 }));

    [Fact]
    public void AFileReadBackPassesTheCheck()
    {
        // Ties the check to real output: the name in the sample file must survive saving and
        // loading in the form the check accepts.
        using var stream = new MemoryStream(Saved(s_validFile));

        Assert.True(AssetHeaderFile.CheckFileHeader(AssetHeaderFile.LoadFileHeader(stream, new FileHeader())));
    }
}
