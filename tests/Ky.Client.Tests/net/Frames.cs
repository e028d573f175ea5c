using Ky.Net;

namespace Ky.Client.Tests.Net;

/// <summary>Frames laid out as the server sends them, built by hand so that the assembler's tests do not lean on the codec.</summary>
static class Frames
{
    /// <summary>Sync byte, little-endian body length, id, index, flags 0, then the body.</summary>
    public static byte[] Make(ReadOnlySpan<byte> body, ushort id = 7, ushort index = 1)
    {
        var frame = new byte[SocketMessageProcess.msgHeaderLen + body.Length];
        frame[0] = SocketMessageProcess.msgHeaderFlag;
        frame[1] = (byte)body.Length;
        frame[2] = (byte)(body.Length >> 8);
        frame[3] = (byte)id;
        frame[4] = (byte)(id >> 8);
        frame[5] = (byte)index;
        frame[6] = (byte)(index >> 8);
        body.CopyTo(frame.AsSpan(SocketMessageProcess.msgHeaderLen));
        return frame;
    }

    /// <summary>A body of <paramref name="length"/> bytes whose content tells it from any other (seeded by <paramref name="seed"/>).</summary>
    public static byte[] Body(int length, int seed)
    {
        var body = new byte[length];
        for (var i = 0; i < length; i++)
            body[i] = (byte)(seed * 31 + i * 7);
        return body;
    }
}
