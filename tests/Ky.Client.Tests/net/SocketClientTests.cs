/*
 * Drives the socket transport alone against a loopback listener, with no game client or frame
 * stepping above it. The constructor subscribes to the transport's events and turns them into two
 * queues, texts in m_events and stream bytes in m_received, which the tests wait on and then
 * compare whole, so an extra or misplaced event fails them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Ky.Net;

namespace Ky.Client.Tests.Net;

public sealed class SocketClientTests : IDisposable
{
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly SocketClient m_client = new();
    /// <summary>
    /// The events are raised while the test thread waits, hence on other threads, so both queues
    /// must be concurrent.
    /// </summary>
    readonly ConcurrentQueue<string> m_events = new();
    readonly ConcurrentQueue<byte> m_received = new();

    public SocketClientTests()
    {
        m_listener.Start();
        m_client.CreateConnectCompleted += (_, args) => m_events.Enqueue("connected " + args.ConnectionOk);
        m_client.ConnectError += (_, args) => m_events.Enqueue("connect error");
        m_client.CloseHandler += (_, args) => m_events.Enqueue(args.Message);
        m_client.ReconnectHandler += (_, _) => m_events.Enqueue("reconnect");
        m_client.SocketMessageReceivedFromServer += (_, args) =>
        {
            // Just the first BytesTransferred bytes belong to this read; the array can be longer.
            foreach (var b in args.Message.AsSpan(0, args.BytesTransferred))
                m_received.Enqueue(b);
        };
    }

    [Fact]
    public async Task ItConnectsReceivesSendsInOrderAndReportsTheServersCloseWithTheCount()
    {
        m_client.Connect("127.0.0.1", ((IPEndPoint)m_listener.LocalEndpoint).Port);
        var accepting = m_listener.AcceptSocketAsync();
        TransportLog.Await(() => accepting.IsCompleted && m_client.isConnected, "the connect");
        using var server = await accepting;
        var sent = Frames.Body(30_000, 2);
        server.Send(sent);
        TransportLog.Await(() => m_received.Count == sent.Length, "the stream");
        Assert.Equal(sent, m_received.ToArray());

        // Fifty frames with bodies from 0 to 6,419 bytes (49 * 131) go out without a pause between
        // them. Comparing the joined bytes catches a frame that is lost, torn or overtaken by
        // another.
        var frames = Enumerable.Range(0, 50).Select(i => Frames.Make(Frames.Body(i * 131 % 9000, i))).ToArray();
        foreach (var frame in frames)
            m_client.SendMessageToServer(frame);
        Assert.Equal(frames.SelectMany(f => f).ToArray(), Peer.ReadBytes(server, frames.Sum(f => f.Length)));

        server.Shutdown(SocketShutdown.Both);
        // The number at the end of the notice is the byte count of the last read, 0 when the
        // server ends the stream.
        TransportLog.Await(() => m_events.Contains("NetWork, KeepConnect Error.0"), "the close notice");
        Assert.Equal(["connected True", "NetWork, KeepConnect Error.0"], m_events);
        Assert.False(m_client.isConnected);
    }

    [Fact]
    public void ARefusedConnectIsAConnectErrorAndASendWithoutAConnectionAsksForAReconnect()
    {
        var port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        m_listener.Stop();
        m_client.Connect("127.0.0.1", port);
        TransportLog.Await(() => m_events.Contains("connect error"), "the connect error");
        m_client.SendMessageToServer([1, 2]);
        m_client.SendMessageToServer(null);
        // Two sends without a connection, one of them null, add a single reconnect between them.
        Assert.Equal(["connect error", "reconnect"], m_events);
    }

    public void Dispose()
    {
        // Close after Dispose must not throw. In the refused-connect test the listener has already
        // been stopped, and a second Stop does no harm.
        m_client.Dispose();
        m_client.Close();
        m_listener.Stop();
    }
}
