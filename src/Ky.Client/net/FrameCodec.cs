using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ky.Net;

/// <summary>
/// Turns message bodies into frames and frames back into bodies. A frame is an 8-byte header and the body:
/// sync byte 28, the body's length (16-bit little-endian, as the assembler reads it), the message id and the message
/// index (16-bit each, little-endian unless <see cref="LittleEndian"/> is false) and a flags byte whose bit 0 marks a
/// deflated body and whose bits 1 to 7 are <see cref="ExpectedFlag"/>'s. A non-zero <see cref="MagicCode"/> is XORed
/// into every body byte as sent. Bodies are at most 65,535 bytes, before and after compression. Both ends of a
/// connection must use the same settings; the layout is in docs/net.md. Malformed input gives null, never an exception.
/// Settings are read by every call: change them only while no other thread encodes or decodes.
/// </summary>
public sealed class FrameCodec
{
    /// <summary>The first byte of every frame.</summary>
    public const byte SyncByte = 28;

    /// <summary>The header's length.</summary>
    public const int HeaderLength = 8;

    /// <summary>The longest body a frame carries.</summary>
    public const int MaxBodyLength = ushort.MaxValue;

    /// <summary>Bit 0 of the flags byte: the body is deflated.</summary>
    public const byte CompressedBit = 0x01;

    const byte PeerFlagBits = 0xFE;

    /// <summary>Whether the id and index are little-endian (the default) or big-endian.</summary>
    public bool LittleEndian { get; set; } = true;

    /// <summary>
    /// The flag both ends agree on: its bits 1 to 7 are written into every frame, and a frame whose flag bits differ
    /// is refused. Bit 0 is the compression mark and is ignored here. Default 0.
    /// </summary>
    public byte ExpectedFlag { get; set; }

    /// <summary>Whether <see cref="Encode"/> deflates bodies (a body that would not shrink goes plain). Decoding reads both.</summary>
    public bool Compress { get; set; }

    /// <summary>The byte XORed into every body byte as sent; 0 (the default) leaves bodies as they are. A scramble both ends share, not a cipher.</summary>
    public byte MagicCode { get; set; }

    /// <summary>The whole frame for <paramref name="body"/>, or null for a body longer than <see cref="MaxBodyLength"/>.</summary>
    public byte[]? Encode(ReadOnlySpan<byte> body, ushort messageId, ushort messageIndex)
    {
        if (body.Length > MaxBodyLength)
            return null;
        var flags = (byte)(ExpectedFlag & PeerFlagBits);
        byte[]? deflated = null;
        if (Compress && body.Length > 0)
        {
            deflated = Deflate(body);
            if (deflated.Length < body.Length)
                flags |= CompressedBit;
            else
                deflated = null;
        }
        var payload = deflated is null ? body : deflated;
        var frame = new byte[HeaderLength + payload.Length];
        frame[0] = SyncByte;
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(1), (ushort)payload.Length);
        WriteField(frame.AsSpan(3), messageId);
        WriteField(frame.AsSpan(5), messageIndex);
        frame[7] = flags;
        payload.CopyTo(frame.AsSpan(HeaderLength));
        Scramble(frame.AsSpan(HeaderLength));
        return frame;
    }

    /// <summary>
    /// The body of one complete frame, or null when it is not one this codec reads: shorter than the header, a wrong
    /// sync byte, a length that is not the frame's, other flag bits, a body that does not inflate or inflates past
    /// <see cref="MaxBodyLength"/>. The id and index are read whenever the header is whole, and are 0 otherwise.
    /// </summary>
    public byte[]? Decode(ReadOnlySpan<byte> frame, out ushort messageId, out ushort messageIndex)
    {
        messageId = 0;
        messageIndex = 0;
        if (frame.Length < HeaderLength || frame[0] != SyncByte)
            return null;
        messageId = ReadField(frame[3..]);
        messageIndex = ReadField(frame[5..]);
        var flags = frame[7];
        if (BinaryPrimitives.ReadUInt16LittleEndian(frame[1..]) != frame.Length - HeaderLength
            || (flags & PeerFlagBits) != (ExpectedFlag & PeerFlagBits))
            return null;
        var body = frame[HeaderLength..].ToArray();
        Scramble(body);
        return (flags & CompressedBit) == 0 ? body : Inflate(body);
    }

    static byte[] Deflate(ReadOnlySpan<byte> body)
    {
        using var packed = new MemoryStream(body.Length / 2 + 16);
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(body);
        return packed.ToArray();
    }

    static byte[]? Inflate(byte[] packed)
    {
        // One byte more than a body may have, so that an oversized body is seen without inflating all of it.
        var room = ArrayPool<byte>.Shared.Rent(MaxBodyLength + 1);
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
            var filled = 0;
            int read;
            while (filled <= MaxBodyLength && (read = inflate.Read(room, filled, MaxBodyLength + 1 - filled)) > 0)
                filled += read;
            return filled > MaxBodyLength ? null : room.AsSpan(0, filled).ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(room);
        }
    }

    void Scramble(Span<byte> body)
    {
        var code = MagicCode;
        if (code == 0)
            return;
        for (var i = 0; i < body.Length; i++)
            body[i] ^= code;
    }

    void WriteField(Span<byte> at, ushort value)
    {
        if (LittleEndian)
            BinaryPrimitives.WriteUInt16LittleEndian(at, value);
        else
            BinaryPrimitives.WriteUInt16BigEndian(at, value);
    }

    ushort ReadField(ReadOnlySpan<byte> at) =>
        LittleEndian ? BinaryPrimitives.ReadUInt16LittleEndian(at) : BinaryPrimitives.ReadUInt16BigEndian(at);
}
