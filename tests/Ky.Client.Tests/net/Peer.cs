using System.Net.Sockets;
using System.Text;
using Ky.Net;

namespace Ky.Client.Tests.Net;

/// <summary>Blocking reads, with a time-out, of a loopback peer's socket.</summary>
static class Peer
{
    static readonly FrameCodec s_codec = new();

    /// <summary>The next frame, decoded, with its body as text.</summary>
    public static (string Body, ushort Id, ushort Index) ReadMessage(Socket peer)
    {
        var header = ReadBytes(peer, FrameCodec.HeaderLength);
        var frame = (byte[])[.. header, .. ReadBytes(peer, header[1] | (header[2] << 8))];
        var body = s_codec.Decode(frame, out var id, out var index)!;
        return (Encoding.UTF8.GetString(body), id, index);
    }

    /// <summary>The next message with id <paramref name="id"/>, skipping the others (such as clock ticks).</summary>
    public static string ReadMessage(Socket peer, ushort id)
    {
        while (true)
        {
            var message = ReadMessage(peer);
            if (message.Id == id)
                return message.Body;
        }
    }

    public static byte[] ReadBytes(Socket socket, int count)
    {
        socket.ReceiveTimeout = 10_000;
        var bytes = new byte[count];
        for (var read = 0; read < count;)
            read += socket.Receive(bytes, read, count - read, SocketFlags.None) is > 0 and var n ? n : throw new EndOfStreamException();
        return bytes;
    }
}
