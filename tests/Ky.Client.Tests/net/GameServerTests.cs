/*
 * Runs the development server against the real game client and against bare sockets, to check its
 * fault modes and that one bad client does not disturb the others. A test calls Start first, since
 * ConnectAndLogIn and Connect both read the port from m_server. The game client makes progress
 * only while m_game steps its frames, whereas the bare sockets block with time-outs and need no
 * stepping. Dispose closes the clients before it stops the server.
 */
using System.Net;
using System.Net.Sockets;
using Ky.DevServer;
using Ky.Net;
using Ky.Scripting;

namespace Ky.Client.Tests.Net;

public sealed class GameServerTests : IDisposable
{
    readonly StringWriter m_serverLog = new();
    readonly GameClientSession m_game = new();
    readonly List<Socket> m_sockets = [];
    readonly FrameCodec m_codec = new();
    GameServer? m_server;

    [Fact]
    public void FramesSplitAtRandomPointsReachTheClientWholeAndInOrder()
    {
        Start(new GameServerOptions { SplitFrames = true, Seed = 11 });
        ConnectAndLogIn("splitter");
        // The sizes rise by 97, from 0 for the first body to 5,723 (59 * 97) for the last, so an
        // empty body is among them. The seed differs per body, so a swapped pair would show in the
        // comparison.
        var bodies = Enumerable.Range(0, 60).Select(i => Frames.Body(i * 97 % 6000, i)).ToArray();
        foreach (var body in bodies)
            m_game.Client.SendMessage(new ByteString(body), DemoMessage.Echo);
        m_game.StepUntil(() => Echoes().Count == bodies.Length);
        Assert.Equal(bodies, Echoes());
        Assert.Empty(m_game.Warnings);
    }

    [Fact]
    public void AfterABadSyncByteTheClientLosesStepButStaysConnectedAndHearsTheNextTick()
    {
        Start(new GameServerOptions { BadSync = true, TickInterval = TimeSpan.FromMilliseconds(100) });
        ConnectAndLogIn("lost");
        m_game.StepUntil(() => m_game.Messages.Any(m => m.Id == DemoMessage.Tick));
        Assert.True(m_game.Client.isConnected);
        Assert.DoesNotContain(m_game.Messages, m => m.Id == DemoMessage.Echo);
    }

    [Fact]
    public void InCloseAfterModeTheConnectionEndsAndTheClientHearsTheClose()
    {
        Start(new GameServerOptions { CloseAfter = TimeSpan.FromMilliseconds(300) });
        ConnectAndLogIn("brief");
        m_game.StepUntil(() => m_game.Heard.Contains("closed"), 0.02f);
        // The client may hear the close before the server has finished with the session, so the
        // count is awaited rather than asserted at once.
        TransportLog.Await(() => m_server!.ClientCount == 0, "the server's end of the session");
    }

    [Fact]
    public void AClientThatSendsABodyPastTheLengthLimitIsDroppedAndTheOthersGoOn()
    {
        Start(new GameServerOptions());
        var other = Connect();
        var offender = Connect();
        // The length field says 65,535; 70,000 bytes follow, so the next header has no sync byte.
        byte[] oversized = [FrameCodec.SyncByte, 0xFF, 0xFF, (byte)DemoMessage.Echo, 0, 1, 0, 0, .. new byte[70_000]];
        // The 8 header bytes and the 65,535 of the stated body end at index 65,542, so this byte,
        // at 65,543, is where the server looks for the next frame's sync byte.
        oversized[8 + 65_535] = 0x55;
        offender.Send(oversized);
        AssertEnded(offender);

        other.Send(m_codec.Encode("still here"u8, DemoMessage.Echo, 1)!);
        Assert.Equal("still here", Peer.ReadMessage(other, DemoMessage.Echo));
        Assert.Contains("without the sync byte", m_serverLog.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AFrameTheCodecRefusesDropsOnlyItsSender()
    {
        Start(new GameServerOptions());
        var other = Connect();
        var offender = Connect();
        // A codec set to another flag builds the frame, so its layout is whole but the server's
        // own codec refuses to decode it.
        offender.Send(new FrameCodec { ExpectedFlag = 0x10 }.Encode("x"u8, DemoMessage.Echo, 1)!);
        AssertEnded(offender);
        other.Send(m_codec.Encode("fine"u8, DemoMessage.Echo, 1)!);
        Assert.Equal("fine", Peer.ReadMessage(other, DemoMessage.Echo));
    }

    [Fact]
    public void AClientBeyondTheLimitIsClosedAtOnce()
    {
        Start(new GameServerOptions { MaxClients = 2 });
        var first = Connect();
        Connect();
        // A socket's Connect can return before the server has counted the session. Without this
        // wait the third client might arrive while fewer than two are registered.
        TransportLog.Await(() => m_server!.ClientCount == 2, "two sessions");
        AssertEnded(Connect());
        first.Send(m_codec.Encode("ok"u8, DemoMessage.Echo, 1)!);
        Assert.Equal("ok", Peer.ReadMessage(first, DemoMessage.Echo));
    }

    public void Dispose()
    {
        foreach (var socket in m_sockets)
            socket.Dispose();
        m_game.Dispose();
        // m_server is null when a test failed before Start returned. The wait is bounded so that a
        // server that hangs fails the test instead of blocking the run.
        if (m_server is not null)
            Assert.True(m_server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(15)), "the server did not stop");
        m_serverLog.Dispose();
    }

    /// <summary>
    /// Port 0 replaces whatever port the options hold, so the system picks a free one and tests do
    /// not collide.
    /// </summary>
    void Start(GameServerOptions options) => m_server = GameServer.Start(options with { Port = 0 }, m_serverLog);

    void ConnectAndLogIn(string name)
    {
        m_game.Client.ConnectToServer("127.0.0.1", m_server!.Port);
        m_game.StepUntil(() => m_game.Client.isConnected);
        m_game.Client.SendMessage(new ByteString(System.Text.Encoding.UTF8.GetBytes(name)), DemoMessage.Login);
        m_game.StepUntil(() => m_game.Messages.Any(m => m.Id == DemoMessage.Login));
    }

    // The server closed the connection: the stream ends, or is reset when the server left bytes unread.
    static void AssertEnded(Socket socket)
    {
        // A time-out raises a SocketException whose code is not ConnectionReset, so the filter
        // below lets it through and a connection left open fails the test.
        socket.ReceiveTimeout = 10_000;
        var scratch = new byte[70_000];
        try
        {
            // Bytes sent before the close are read and thrown away; Receive answers 0 once the
            // stream has ended.
            while (socket.Receive(scratch) > 0)
            {
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            // Reset: ended as well.
        }
    }

    List<byte[]> Echoes() => [.. m_game.Messages.Where(m => m.Id == DemoMessage.Echo).Select(m => m.Body)];

    Socket Connect()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Listed before the connect, so that Dispose also releases a socket whose connect throws.
        m_sockets.Add(socket);
        socket.Connect(IPAddress.Loopback, m_server!.Port);
        return socket;
    }
}
