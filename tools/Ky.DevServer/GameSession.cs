using System.Diagnostics.CodeAnalysis;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;
using Ky.Net;

namespace Ky.DevServer;

/// <summary>
/// One client of the game server: a read loop that cuts and decodes frames and a write loop that sends queued
/// frames in order. Its memory is bounded: a 4 KiB read buffer, the frame being read, and at most
/// <see cref="OutboxCapacity"/> queued frames; a client that lets more pile up is dropped, as is one that sends a
/// frame the codec refuses. Either way the other clients go on.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "RunAsync releases the stream and the token source when the connection ends, and every session is run.")]
sealed class GameSession
{
    /// <summary>The frames that may wait for a slow client before it is dropped.</summary>
    public const int OutboxCapacity = 256;

    const int ReadBufferSize = 4096;
    const int MaxNameLength = 32;

    readonly GameServer m_server;
    readonly Socket m_socket;
    readonly NetworkStream m_stream;
    // The write loop goes on in the thread that queued a frame, so that an answer leaves without a hop to the pool.
    readonly Channel<byte[]> m_outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(OutboxCapacity) { SingleReader = true, AllowSynchronousContinuations = true });
    readonly CancellationTokenSource m_end;
    readonly Lock m_sendLock = new();
    readonly System.Random m_random;
    ushort m_sendIndex;
    ushort m_receiveIndex;
    volatile string? m_name;
    volatile bool m_ended;

    public GameSession(GameServer server, Socket socket, int id, CancellationToken serverStop)
    {
        m_server = server;
        m_socket = socket;
        m_socket.NoDelay = true;
        m_stream = new NetworkStream(socket, ownsSocket: true);
        m_end = CancellationTokenSource.CreateLinkedTokenSource(serverStop);
        m_random = new System.Random(server.Options.Seed + id);
        Id = id;
    }

    public int Id { get; }

    /// <summary>The name given at login, or null before it.</summary>
    public string? Name => m_name;

    /// <summary>Runs the connection until either end closes it, then releases it.</summary>
    public async Task RunAsync()
    {
        if (m_server.Options.CloseAfter is { } after)
            m_end.CancelAfter(after);
        var writing = WriteLoopAsync(m_end.Token);
        try
        {
            await ReadLoopAsync(m_end.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, or the session was ended: both are the end of the connection.
        }
        finally
        {
            m_ended = true;
            await m_end.CancelAsync().ConfigureAwait(false);
            m_outbox.Writer.TryComplete();
            try
            {
                await writing.ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // Writes to a connection that has ended fail; nothing is left to tell.
            }
            await m_stream.DisposeAsync().ConfigureAwait(false);
            m_end.Dispose();
        }
    }

    /// <summary>Encodes and queues one message with the next send index; false (and the client dropped) when the client cannot take it.</summary>
    public bool Send(ushort messageId, ReadOnlySpan<byte> body)
    {
        lock (m_sendLock)
        {
            var index = unchecked((ushort)(m_sendIndex + 1));
            var frame = m_server.Codec.Encode(body, messageId, index);
            if (frame is null)
                return false;
            m_sendIndex = index;
            return Queue(frame);
        }
    }

    /// <summary>Ends the connection from the server's side.</summary>
    public void End()
    {
        try
        {
            m_end.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already ended.
        }
    }

    bool Queue(byte[] frame)
    {
        if (m_outbox.Writer.TryWrite(frame))
            return true;
        if (m_ended)
            return false;
        m_server.Say($"client {Id} does not read its messages; dropped");
        End();
        return false;
    }

    async Task ReadLoopAsync(CancellationToken end)
    {
        var input = new BufferedStream(m_stream, ReadBufferSize);
        var header = new byte[FrameCodec.HeaderLength];
        while (true)
        {
            if (!await ReadHeaderAsync(input, header, end).ConfigureAwait(false))
                return;
            if (header[0] != FrameCodec.SyncByte)
            {
                m_server.Say($"client {Id} sent a frame without the sync byte (or a body longer than {FrameCodec.MaxBodyLength} bytes); dropped");
                return;
            }
            var frame = new byte[FrameCodec.HeaderLength + (header[1] | (header[2] << 8))];
            header.CopyTo(frame, 0);
            await input.ReadExactlyAsync(frame.AsMemory(FrameCodec.HeaderLength), end).ConfigureAwait(false);
            var body = m_server.Codec.Decode(frame, out var messageId, out var messageIndex);
            if (body is null)
            {
                m_server.Say($"client {Id} sent a frame the codec refuses (message {messageId}); dropped");
                return;
            }
            m_receiveIndex = unchecked((ushort)(m_receiveIndex + 1));
            if (messageIndex != m_receiveIndex)
                m_server.Say($"client {Id}: message {messageId} has index {messageIndex}, expected {m_receiveIndex}");
            Handle(messageId, body);
        }
    }

    // False at the end of the stream before a new frame began.
    static async Task<bool> ReadHeaderAsync(Stream input, byte[] header, CancellationToken end)
    {
        var read = await input.ReadAtLeastAsync(header, header.Length, throwOnEndOfStream: false, end).ConfigureAwait(false);
        if (read == header.Length)
            return true;
        if (read == 0)
            return false;
        throw new EndOfStreamException("The stream ended inside a frame header.");
    }

    void Handle(ushort messageId, byte[] body)
    {
        switch (messageId)
        {
            case DemoMessage.Login:
                var name = Encoding.UTF8.GetString(body).Trim();
                m_name = name.Length == 0 ? $"guest{Id}" : name[..Math.Min(name.Length, MaxNameLength)];
                m_server.Say($"client {Id} logged in as {m_name}");
                Send(DemoMessage.Login, Encoding.UTF8.GetBytes($"welcome {m_name}"));
                if (m_server.Options.BadSync)
                    QueueBadSyncFrame();
                break;
            case DemoMessage.Echo:
                Send(DemoMessage.Echo, body);
                break;
            case DemoMessage.Chat when m_name is { } speaker:
                m_server.Broadcast(DemoMessage.Chat, Encoding.UTF8.GetBytes($"{speaker}: {Encoding.UTF8.GetString(body)}"));
                break;
            default:
                m_server.Say($"client {Id}: message {messageId} is not one the demo server answers");
                break;
        }
    }

    void QueueBadSyncFrame()
    {
        var frame = m_server.Codec.Encode("lost"u8, DemoMessage.Echo, 0)!;
        frame[0] = FrameCodec.SyncByte + 1;
        lock (m_sendLock)
            Queue(frame);
    }

    async Task WriteLoopAsync(CancellationToken end)
    {
        await foreach (var frame in m_outbox.Reader.ReadAllAsync(end).ConfigureAwait(false))
        {
            if (!m_server.Options.SplitFrames || frame.Length < 2)
            {
                await m_stream.WriteAsync(frame, end).ConfigureAwait(false);
                continue;
            }
            // Up to three pieces, cut anywhere (inside the header too), each its own write.
            var first = m_random.Next(1, frame.Length);
            var second = m_random.Next(first, frame.Length + 1);
            await m_stream.WriteAsync(frame.AsMemory(0, first), end).ConfigureAwait(false);
            if (second > first)
                await m_stream.WriteAsync(frame.AsMemory(first, second - first), end).ConfigureAwait(false);
            if (second < frame.Length)
                await m_stream.WriteAsync(frame.AsMemory(second), end).ConfigureAwait(false);
        }
    }
}
