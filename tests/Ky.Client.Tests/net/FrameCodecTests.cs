/*
 * Pins down the binary frame format by encoding and decoding bodies under different settings. A
 * frame is an 8-byte header (sync byte, body length, id, index, flag) followed by the body, which
 * may be deflated and XORed with the magic code. Round trips, exact bytes and damaged frames are
 * checked on FrameCodec, and the static PbprocApi entry points are checked for their handling of
 * lengths and null. Refusals show as null rather than as exceptions.
 */
using Ky.Net;

namespace Ky.Client.Tests.Net;

public sealed class FrameCodecTests
{
    /// <summary>
    /// The rows pair both byte orders with compression on and off. The last two also set flag bits
    /// of their own, which must survive beside the compression mark.
    /// </summary>
    public static TheoryData<bool, bool, byte, byte> Settings => new()
    {
        // little-endian, compress, flag, magic
        { true, false, 0, 0 },
        { false, false, 0, 0 },
        { true, true, 0, 0 },
        { true, true, 0x40, 0x5A },
        { false, true, 0xFE, 0xFF },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void BodiesOfEveryLengthUpToTheLimitRoundTrip(bool littleEndian, bool compress, byte flag, byte magic)
    {
        var codec = new FrameCodec { LittleEndian = littleEndian, Compress = compress, ExpectedFlag = flag, MagicCode = magic };
        // 65,535 is the largest length two bytes can hold. Zeros compress well and noise does not,
        // so with compression on both the deflated and the plain form are met.
        foreach (var length in new[] { 0, 1, 2, 7, 8, 100, 1000, 4999, 5000, 40_000, 65_534, 65_535 })
        {
            foreach (var body in new[] { Frames.Body(length, length), new byte[length], Noise(length) })
            {
                var frame = codec.Encode(body, 0xBEEF, 0x1234)!;
                Assert.Equal(FrameCodec.SyncByte, frame[0]);
                // The length field counts the body as sent, which is shorter than the original
                // when it was deflated.
                Assert.Equal(frame.Length - 8, frame[1] | (frame[2] << 8));
                Assert.Equal(body, codec.Decode(frame, out var id, out var index));
                Assert.Equal(0xBEEF, id);
                Assert.Equal(0x1234, index);
            }
        }
    }

    [Fact]
    public void TheHeaderIsLaidOutAsDocumented()
    {
        var frame = new FrameCodec { ExpectedFlag = 0x42 }.Encode("hi"u8, 0x0102, 0x0304)!;
        Assert.Equal(new byte[] { 28, 2, 0, 0x02, 0x01, 0x04, 0x03, 0x42, (byte)'h', (byte)'i' }, frame);

        var bigEndian = new FrameCodec { LittleEndian = false, MagicCode = 0xFF }.Encode("hi"u8, 0x0102, 0x0304)!;
        // LittleEndian governs only the id and index; the length stays low byte first, as 2, 0.
        // The magic code changes the body and leaves the header alone.
        Assert.Equal(new byte[] { 28, 2, 0, 0x01, 0x02, 0x03, 0x04, 0, (byte)'h' ^ 0xFF, (byte)'i' ^ 0xFF }, bigEndian);
    }

    [Fact]
    public void CompressionShrinksARepetitiveBodyAndLeavesOneThatWouldGrowPlain()
    {
        var codec = new FrameCodec { Compress = true };
        var repetitive = codec.Encode(new byte[10_000], 1, 1)!;
        Assert.True(repetitive.Length < 200);
        Assert.Equal(FrameCodec.CompressedBit, repetitive[7]);

        var noise = codec.Encode(Noise(500), 1, 1)!;
        // 500 bytes of noise would grow under deflate, so they go out plain: 8 + 500 = 508 bytes
        // with no compression mark.
        Assert.Equal(508, noise.Length);
        Assert.Equal(0, noise[7]);
        // A plain decoder reads both: the mark is in the frame, not in the setting.
        Assert.Equal(new byte[10_000], new FrameCodec().Decode(repetitive, out _, out _));
    }

    [Fact]
    public void ABodyOverTheLimitIsNotEncoded()
    {
        Assert.Null(new FrameCodec().Encode(new byte[65_536], 1, 1));
        // The limit applies to the body before compression, so even 65,536 zeros, which would
        // shrink to very little, are refused.
        Assert.Null(new FrameCodec { Compress = true }.Encode(new byte[65_536], 1, 1));
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        var good = new FrameCodec().Encode("body"u8, 9, 3)!;
        var deflated = new FrameCodec { Compress = true }.Encode(new byte[1000], 9, 3)!;
        // Each case damages one property of a frame that is otherwise valid. "body" has 4 bytes,
        // so a stated length of 5 is too long, and one appended byte makes the stated 4 too short.
        // The 0xFF written over the deflated data selects a reserved block type, which no inflater
        // accepts.
        return new()
        {
            { "empty", [] },
            { "shorter than the header", good[..7] },
            { "wrong sync byte", [27, .. good[1..]] },
            { "length longer than the frame", [.. good[..1], 5, 0, .. good[3..]] },
            { "length shorter than the frame", [.. good, 0] },
            { "other flag bits", [.. good[..7], 0x80, .. good[8..]] },
            { "deflate damaged", [.. deflated[..8], 0xFF, 0xFF, 0xFF, 0xFF, .. deflated[12..]] },
            { "inflates past the limit", Bomb() },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFramesDecodeToNull(string what, byte[] frame)
    {
        // The case name is passed as the assertion message, so a failure tells which frame was
        // accepted.
        Assert.True(new FrameCodec().Decode(frame, out _, out _) is null, what);
        Assert.Null(PbprocApi.decode(frame, out _, out _));
    }

    [Fact]
    public void ARefusedFrameWithAWholeHeaderStillGivesItsIdAndIndex()
    {
        var frame = new FrameCodec { ExpectedFlag = 2 }.Encode("x"u8, 77, 5)!;
        // Flag 2 does not match the expected 0, so the body is refused, yet the id and index are
        // still reported. Cut to 4 bytes, the header ends inside the id and both come back as 0.
        Assert.Null(new FrameCodec().Decode(frame, out var id, out var index));
        Assert.Equal((77, 5), (id, index));
        Assert.Null(new FrameCodec().Decode(frame.AsSpan(0, 4), out id, out index));
        Assert.Equal((0, 0), (id, index));
    }

    [Fact]
    public void TheEntryPointsTakeALengthAndRefuseOneOutsideTheArray()
    {
        var frame = PbprocApi.encode([1, 2, 3], 4, 5)!;
        byte[] padded = [.. frame, 0xAA, 0xBB];
        // The length argument picks the 11-byte frame (8 + 3) out of a 13-byte buffer, so the two
        // trailing bytes do not make it malformed.
        Assert.Equal(new byte[] { 1, 2, 3 }, PbprocApi.pbproc_decode(padded, frame.Length, out var length, out var id, out var index));
        Assert.Equal((3, 4, 5), (length, id, index));
        // 14 exceeds the 13 bytes present, so the result is null and the reported length 0.
        Assert.Null(PbprocApi.pbproc_decode(padded, padded.Length + 1, out length, out _, out _));
        Assert.Equal(0, length);
        Assert.Null(PbprocApi.pbproc_decode(null, 0, out _, out _, out _));
        Assert.Null(PbprocApi.pbproc_encode([1], 2, out _, 1, 1));
        // Only the first 3 of the 4 bytes are encoded, hence the same frame as above.
        Assert.Equal(frame, PbprocApi.pbproc_encode([1, 2, 3, 9], 3, out length, 4, 5));
        Assert.Equal(11, length);
        Assert.Null(PbprocApi.encode(null, 1, 1));
    }

    static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        // Seeding with the length makes the bytes the same on every run, so a failure can be
        // repeated.
        new System.Random(length).NextBytes(bytes);
        return bytes;
    }

    // A small deflated body that would inflate to more than a frame may carry.
    static byte[] Bomb()
    {
        using var packed = new MemoryStream();
        // The deflate stream has to be closed before the bytes are taken, because closing writes
        // its last block; leaveOpen keeps the memory stream usable afterwards.
        using (var deflate = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(new byte[200_000]);
        var body = packed.ToArray();
        // The header is valid, with id 1, index 1 and the packed length low byte first, so only
        // the inflated size of 200,000 against the limit of 65,535 can cause the refusal.
        return [28, (byte)body.Length, (byte)(body.Length >> 8), 1, 0, 1, 0, FrameCodec.CompressedBit, .. body];
    }
}
