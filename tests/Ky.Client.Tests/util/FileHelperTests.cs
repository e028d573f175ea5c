/*
 * Pins the byte layout that FileHelper puts on a stream: integers as four little-endian bytes,
 * booleans as one byte, and length-prefixed blocks that also carry strings and floats. The
 * round-trip theories write a value through Written and read the same hex back through ReadAll, so
 * one literal fixes both directions. The later tests feed cut, damaged, oversized or slowly
 * delivered input and check the BinaryFieldException that comes out, down to its wording and
 * offset. Streams are local to each test, and fields must be read in the order they were written
 * because the bytes carry no type marks.
 */
using Ky.Util;

namespace Ky.Client.Tests.Util;

public sealed class FileHelperTests
{
    /// <summary>
    /// Runs one writer against an empty memory stream and returns what it left there. The writer's
    /// own answer is asserted first, so a false result fails here and not later as a puzzling hex
    /// mismatch.
    /// </summary>
    static byte[] Written(Func<Stream, bool> write)
    {
        using var stream = new MemoryStream();
        Assert.True(write(stream));
        return stream.ToArray();
    }

    /// <summary>
    /// Feeds exactly the given bytes to one reader. The position check demands that the field is
    /// consumed to its last byte: a reader that took only the length of "0100000061" would stop at
    /// 4 instead of 5, and the next field would then start in the wrong place.
    /// </summary>
    static T ReadAll<T>(string hex, Func<Stream, T> read)
    {
        using var stream = new MemoryStream(Convert.FromHexString(hex));
        var value = read(stream);
        Assert.Equal(stream.Length, stream.Position);
        return value;
    }

    /// <summary>
    /// The lowest byte comes first, so 256 (0x00000100) becomes 00 01 00 00. Negative values are
    /// two's complement: -2 is 0xFFFFFFFE and is stored as FE FF FF FF.
    /// </summary>
    [Theory]
    [InlineData(0, "00000000")]
    [InlineData(1, "01000000")]
    [InlineData(255, "FF000000")]
    [InlineData(256, "00010000")]
    [InlineData(0x12345678, "78563412")]
    [InlineData(int.MaxValue, "FFFFFF7F")]
    [InlineData(-1, "FFFFFFFF")]
    [InlineData(-2, "FEFFFFFF")]
    [InlineData(int.MinValue, "00000080")]
    public void Int32IsFourBytesLowestFirst(int value, string hex)
    {
        Assert.Equal(hex, Convert.ToHexString(Written(s => FileHelper.WriteInt(s, value))));
        Assert.Equal(value, ReadAll(hex, FileHelper.ReadInt));
    }

    [Theory]
    [InlineData(true, "01")]
    [InlineData(false, "00")]
    public void BoolIsOneByte(bool value, string hex)
    {
        Assert.Equal(hex, Convert.ToHexString(Written(s => FileHelper.WriteBool(s, value))));
        Assert.Equal(value, ReadAll(hex, FileHelper.ReadBool));
    }

    /// <summary>
    /// WriteBool gives 01 for true, but the reader tests for non-zero and does not compare with 1.
    /// A stricter reader would reject or misread these bytes.
    /// </summary>
    [Theory]
    [InlineData("02")]
    [InlineData("80")]
    [InlineData("FF")]
    public void AnyByteButZeroReadsAsTrue(string hex) => Assert.True(ReadAll(hex, FileHelper.ReadBool));

    /// <summary>
    /// The prefix counts the payload alone, not its own four bytes: 00 FF 7F 80 gets the length 4.
    /// Null and an empty array both write a bare zero length, so the stream cannot tell them apart.
    /// </summary>
    [Theory]
    [InlineData(null, "00000000")]
    [InlineData("", "00000000")]
    [InlineData("00", "0100000000")]
    [InlineData("00FF7F80", "0400000000FF7F80")]
    public void ByteBlockIsItsLengthAndItsBytes(string? blockHex, string hex)
    {
        var block = blockHex is null ? null : Convert.FromHexString(blockHex);
        Assert.Equal(hex, Convert.ToHexString(Written(s => FileHelper.WriteBytes(s, block))));
        // A block of length 0 reads as none, whichever way it was written.
        Assert.Equal(block is { Length: > 0 } ? block : null, ReadAll(hex, FileHelper.ReadBytes));
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters: "Tiếng Việt" has 10 characters but two of
    /// them take three bytes each, which gives 14 (0x0E). The emoji is two UTF-16 units and four
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(null, "00000000")]
    [InlineData("", "00000000")]
    [InlineData("a", "0100000061")]
    [InlineData("AssetBundles", "0C000000417373657442756E646C6573")]
    [InlineData("\0", "0100000000")]
    [InlineData("é", "02000000C3A9")]
    [InlineData("中文", "06000000E4B8ADE69687")]
    [InlineData("Tiếng Việt", "0E0000005469E1BABF6E67205669E1BB8774")]
    [InlineData("😀", "04000000F09F9880")]
    public void StringIsAByteBlockOfItsUtf8(string? value, string hex)
    {
        Assert.Equal(hex, Convert.ToHexString(Written(s => FileHelper.WriteString(s, value))));
        // A null string does not survive the trip: it comes back as the empty string, unlike a
        // byte block, where length 0 comes back as null.
        Assert.Equal(value ?? string.Empty, ReadAll(hex, FileHelper.ReadString));
    }

    /// <summary>
    /// The four bytes of the single sit behind a length that is 4 in each case. 1.0f has the bits
    /// 0x3F800000, stored lowest byte first as 00 00 80 3F, and -0.0f keeps its sign bit, so it
    /// differs from 0.0f in the last byte.
    /// </summary>
    [Theory]
    [InlineData(1.0f, "040000000000803F")]
    [InlineData(0.0f, "0400000000000000")]
    [InlineData(-0.0f, "0400000000000080")]
    [InlineData(-2.5f, "04000000000020C0")]
    [InlineData(float.MaxValue, "04000000FFFF7F7F")]
    [InlineData(float.MinValue, "04000000FFFF7FFF")]
    [InlineData(float.Epsilon, "0400000001000000")]
    [InlineData(float.PositiveInfinity, "040000000000807F")]
    public void FloatIsAFourByteBlockOfTheSingle(float value, string hex) =>
        Assert.Equal(hex, Convert.ToHexString(Written(s => FileHelper.WriteFloat(s, value))));

    /// <summary>
    /// A null stream is answered with false and not with an exception, so a caller has to look at
    /// the result to notice that nothing was written.
    /// </summary>
    [Fact]
    public void EveryWriterAnswersFalseWithoutAStream()
    {
        Assert.False(FileHelper.WriteInt(null, 1));
        Assert.False(FileHelper.WriteBool(null, true));
        Assert.False(FileHelper.WriteBytes(null, [1]));
        Assert.False(FileHelper.WriteString(null, "x"));
        Assert.False(FileHelper.WriteFloat(null, 1f));
    }

    [Fact]
    public void FieldsFollowOneAnotherInTheStream()
    {
        using var stream = new MemoryStream();
        FileHelper.WriteString(stream, "ab");
        FileHelper.WriteInt(stream, -7);
        FileHelper.WriteBool(stream, true);
        FileHelper.WriteBytes(stream, [9, 8]);
        FileHelper.WriteString(stream, null);
        // Split by field this is 02000000 6162, F9FFFFFF, 01, 02000000 0908 and 00000000. Nothing
        // separates or pads the fields.
        Assert.Equal("020000006162F9FFFFFF01020000000908" + "00000000", Convert.ToHexString(stream.ToArray()));

        // Writing left the position at the end, so without the rewind the first read would find no
        // bytes.
        stream.Position = 0;
        Assert.Equal("ab", FileHelper.ReadString(stream));
        Assert.Equal(-7, FileHelper.ReadInt(stream));
        Assert.True(FileHelper.ReadBool(stream));
        Assert.Equal([9, 8], FileHelper.ReadBytes(stream));
        Assert.Equal(string.Empty, FileHelper.ReadString(stream));
        Assert.Equal(stream.Length, stream.Position);
    }

    // What is left of a field, and how the read must word its refusal.
    [Theory]
    [InlineData("int32", "", "Cannot read int32 at offset 0: the stream ends after 0 of its 4 bytes.")]
    [InlineData("int32", "010203", "Cannot read int32 at offset 0: the stream ends after 3 of its 4 bytes.")]
    [InlineData("bool", "", "Cannot read bool at offset 0: the stream ends before its byte.")]
    [InlineData("bytes", "0100", "Cannot read byte block at offset 0: the stream ends after 2 of the 4 bytes of its length.")]
    [InlineData("bytes", "05000000AABB", "Cannot read byte block at offset 0: its length 5 goes past the end of the stream, which has 2 bytes left.")]
    [InlineData("bytes", "FFFFFFFF", "Cannot read byte block at offset 0: its length -1 is negative.")]
    [InlineData("string", "", "Cannot read string at offset 0: the stream ends after 0 of the 4 bytes of its length.")]
    [InlineData("string", "0300000061", "Cannot read string at offset 0: its length 3 goes past the end of the stream, which has 1 byte left.")]
    [InlineData("string", "00000080", "Cannot read string at offset 0: its length -2147483648 is negative.")]
    [InlineData("string", "0300000061C328", "Cannot read string at offset 0: its bytes are not UTF-8 (the first bad one is byte 1 of 3).")]
    [InlineData("string", "03000000FFFEFD", "Cannot read string at offset 0: its bytes are not UTF-8 (the first bad one is byte 0 of 3).")]
    [InlineData("string", "02000000E4B8", "Cannot read string at offset 0: its bytes are not UTF-8 (the first bad one is byte 0 of 2).")]
    public void ACutOrDamagedFieldIsRefusedWithWhatAndWhere(string kind, string hex, string message)
    {
        using var stream = new MemoryStream(Convert.FromHexString(hex));
        // The lambdas drop the value that was read so that the readers fit one Action type. Any
        // kind not listed falls through to ReadString, so a new kind needs its own arm.
        Action read = kind switch
        {
            "int32" => () => FileHelper.ReadInt(stream),
            "bool" => () => FileHelper.ReadBool(stream),
            "bytes" => () => FileHelper.ReadBytes(stream),
            _ => () => FileHelper.ReadString(stream),
        };

        var error = Assert.Throws<BinaryFieldException>(read);

        Assert.Equal(message, error.Message);
        // The bad field is the first one in each case, so the offset stays 0 even when its length
        // was already read before the failure.
        Assert.Equal(0, error.Offset);
    }

    [Fact]
    public void TheOffsetIsWhereTheFieldStarts()
    {
        // The first string takes 4 + 1 bytes, so the second starts at 5. It claims 5 bytes and has
        // 1.
        using var stream = new MemoryStream(Convert.FromHexString("0100000061" + "0500000061"));
        FileHelper.ReadString(stream);

        var error = Assert.Throws<BinaryFieldException>(() => FileHelper.ReadString(stream));

        // The offset points at the length prefix of the failing field, not at 9, where its
        // contents begin, nor at 10, where the data ends.
        Assert.Equal(5, error.Offset);
        Assert.Equal("string", error.Field);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHugeLengthOverFewBytesIsRefusedWithoutAllocatingIt(bool seekable)
    {
        // The length claims 2147483647 bytes and only two follow. A seekable stream lets the
        // reader compare the claim with what is left; without seeking, the shortage shows only
        // when the data runs out.
        using var stream = new TrickleStream(Convert.FromHexString("FFFFFF7F" + "6162"), step: 4096, seekable);
        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it. The read has to stay on this thread for the difference to mean anything.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<BinaryFieldException>(() => FileHelper.ReadBytes(stream));

        // One mebibyte leaves room for buffers, the exception and its message, yet is far below
        // the two gibibytes claimed.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "the length was allocated");
        Assert.Contains("2147483647", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AStreamWithoutPositionIsNamedWithoutOffset()
    {
        // The prefix says 10 and two bytes follow. With no position to ask for, the offset is null
        // and the message leaves out its "at offset" part.
        using var stream = new TrickleStream(Convert.FromHexString("0A0000006162"), step: 1, seekable: false);

        var error = Assert.Throws<BinaryFieldException>(() => FileHelper.ReadString(stream));

        Assert.Null(error.Offset);
        Assert.Equal("Cannot read string: the stream ends after 2 of its 10 bytes.", error.Message);
    }

    // Reads that give one, a few or odd numbers of bytes at a time, with and without a known length, and blocks
    // larger than the step in which a stream without a length is read.
    [Theory]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(3, false)]
    [InlineData(50_000, false)]
    public void ShortReadsStillGiveWholeFields(int step, bool seekable)
    {
        var block = new byte[200_000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new System.Random(7).NextBytes(block);
        using var written = new MemoryStream();
        FileHelper.WriteInt(written, int.MinValue);
        FileHelper.WriteString(written, "中文 and Tiếng Việt");
        FileHelper.WriteBytes(written, block);
        FileHelper.WriteBool(written, true);
        FileHelper.WriteInt(written, 0x01020304);
        using var stream = new TrickleStream(written.ToArray(), step, seekable);

        Assert.Equal(int.MinValue, FileHelper.ReadInt(stream));
        Assert.Equal("中文 and Tiếng Việt", FileHelper.ReadString(stream));
        Assert.Equal(block, FileHelper.ReadBytes(stream));
        Assert.True(FileHelper.ReadBool(stream));
        Assert.Equal(0x01020304, FileHelper.ReadInt(stream));
        // Reading past the end proves that nothing is left over, and it works for the streams that
        // cannot seek, where a position check is not possible.
        Assert.Equal(-1, stream.ReadByte());
    }

    [Fact]
    public void AStringUtf8CannotHoldIsRefusedBeforeAnythingIsWritten()
    {
        using var stream = new MemoryStream();

        var error = Assert.Throws<ArgumentException>(() => FileHelper.WriteString(stream, "ab\uD800c"));

        Assert.Equal("str", error.ParamName);
        Assert.StartsWith("The string has an unpaired surrogate at index 2", error.Message, StringComparison.Ordinal);
        // The text has to be encoded before the length goes out. Otherwise a refused string would
        // leave a prefix without contents, and later reads would go astray.
        Assert.Equal(0, stream.Length);
    }
}
