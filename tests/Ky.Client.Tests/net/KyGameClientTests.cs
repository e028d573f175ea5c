/*
 * Pins down when and in what order the game client reports connects, closes and messages, and how
 * it numbers frames both ways. The test plays the server through a bare loopback socket, while
 * GameClientSession records what the callbacks hear. Transport events arrive in the background,
 * but callbacks run only in a host step, so the tests control frame time exactly and use
 * TransportLog.Await where something must arrive without a step. ConnectToPeer steps with no frame
 * time, so a connect is still unreported when it returns.
 */
using System.Net.Sockets;
using System.Text;
using Ky.DevServer;
using Ky.Net;
using TcpClient = Ky.Net.TcpClient;

namespace Ky.Client.Tests.Net;

public sealed class KyGameClientTests : IDisposable
{
    readonly GameClientSession m_game = new();
    readonly FrameCodec m_codec = new();

    KyGameClient Client => m_game.Client;

    [Fact]
    public void TheConnectIsReportedInTheFirstUpdateMoreThanHalfASecondAfterItAndMessagesAreNumberedFromOne()
    {
        var peer = m_game.ConnectToPeer();
        // Two steps of 0.25 add up to exactly 0.5, which a float holds without rounding and which
        // is not yet more than half a second; the 0.01 that follows crosses the limit.
        m_game.Session.Host.Step(0.25f);
        m_game.Session.Host.Step(0.25f);
        Assert.Empty(m_game.Heard);
        m_game.Session.Host.Step(0.01f);
        Assert.Equal(["connected"], m_game.Heard);

        Client.SendMessage(new Scripting.ByteString("ana"u8.ToArray()), DemoMessage.Login);
        Client.SendMessage(new Scripting.ByteString([]), DemoMessage.Echo);
        Assert.Equal(("ana", DemoMessage.Login, 1), Peer.ReadMessage(peer));
        Assert.Equal(("", DemoMessage.Echo, 2), Peer.ReadMessage(peer));

        peer.Send(m_codec.Encode("first"u8, 9, 1)!);
        m_game.StepUntil(() => m_game.Messages.Count == 1);
        Assert.Equal((9, "first"), (m_game.Messages[0].Id, Encoding.UTF8.GetString(m_game.Messages[0].Body)));
        Assert.Empty(m_game.Warnings);
    }

    [Fact]
    public void AServerThatClosesWithinHalfASecondIsReportedAsAClosedThenAFailedConnect()
    {
        var peer = m_game.ConnectToPeer();
        peer.Shutdown(SocketShutdown.Both);
        // These steps carry no frame time, so the close is heard while the connect report is still
        // pending. The five steps of 0.2 after it pass the half second and bring out the failed
        // connect.
        m_game.StepUntil(() => m_game.Heard.Count == 1);
        Assert.Equal(["closed"], m_game.Heard);
        m_game.Session.Host.Step(5, 0.2f);
        Assert.Equal(["closed", "not connected"], m_game.Heard);
        Assert.Contains(m_game.Logged, line => line.Text == TcpClient.ServerClosedNotice);
    }

    [Fact]
    public void CloseIsReportedInTheNextUpdateThoughTheTransportRaisedNothing()
    {
        m_game.ConnectToPeer();
        // Two steps of 0.3 make 0.6 seconds, enough for the connect to be reported before the
        // close is tested.
        m_game.Session.Host.Step(2, 0.3f);
        Client.Close();
        Assert.False(Client.isConnected);
        Assert.Equal(["connected"], m_game.Heard);
        m_game.Session.Host.Step();
        Assert.Equal(["connected", "closed"], m_game.Heard);
        // Ten more seconds of frames must not repeat the close.
        m_game.Session.Host.Step(10, 1f);
        Assert.Equal(2, m_game.Heard.Count);
    }

    [Fact]
    public void DisposeAfterACloseNoticeNotYetReportedMeansTheCloseIsNeverReported()
    {
        var peer = m_game.ConnectToPeer();
        peer.Shutdown(SocketShutdown.Both);
        // Awaited without stepping: the transport has noted the close, but no update has yet
        // passed it on when Dispose runs.
        TransportLog.Await(() => !Client.isConnected, "the close notice");
        Client.Dispose();
        m_game.Session.Host.Step(10, 0.2f);
        Assert.Empty(m_game.Heard);
    }

    [Fact]
    public void ARefusedConnectIsReportedByCloseAndAHostThatDoesNotResolveByAFailedConnect()
    {
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        // The port is read while the listener is open; once it stops, nothing listens there and a
        // connect is refused.
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        Client.ConnectToServer("127.0.0.1", port);
        m_game.StepUntil(() => m_game.Heard.Count > 0);
        m_game.Session.Host.Step(5, 0.2f);
        Assert.Equal(["closed"], m_game.Heard);

        // A name of 256 characters is over the 255 allowed for a host name, so it cannot resolve.
        // The failure is still unreported at 0.8 seconds of frame time and is out by 1.2.
        Client.ConnectToServer(new string('h', 256), port);
        m_game.Session.Host.Step(0.4f);
        m_game.Session.Host.Step(0.4f);
        Assert.Equal(["closed"], m_game.Heard);
        m_game.Session.Host.Step(0.4f);
        Assert.Equal(["closed", "not connected"], m_game.Heard);
    }

    [Fact]
    public void AnIndexOutOfStepIsAWarningAndTheMessageIsStillDeliveredAndTheCountGoesOn()
    {
        var peer = m_game.ConnectToPeer();
        foreach (var index in new ushort[] { 1, 2, 5, 4 })
            peer.Send(m_codec.Encode([(byte)index], 30, index)!);
        m_game.StepUntil(() => m_game.Messages.Count == 4);
        // One warning shows that the count goes up by one per message and does not adopt the
        // received index. Index 5 arrives when 3 is expected and warns, the count becomes 3, and
        // index 4 then matches. Had the count jumped to 5, the 4 would have warned too.
        Assert.Equal(["MessageIndex Error. id:30, receive:5, expect:3"], m_game.Warnings);
        Assert.Equal(new byte[] { 1, 2, 5, 4 }, m_game.Messages.Select(m => m.Body[0]));
        Assert.Equal(4, Client.ReceiveMessageIndex);
    }

    [Fact]
    public void BothIndicesWrapToZeroAfter65535()
    {
        var peer = m_game.ConnectToPeer();
        const int Count = 65_536;
        var frames = new byte[Count * FrameCodec.HeaderLength];
        for (var i = 1; i <= Count; i++)
            m_codec.Encode([], 1, (ushort)i)!.CopyTo(frames, (i - 1) * FrameCodec.HeaderLength);
        peer.Send(frames);
        m_game.StepUntil(() => m_game.Messages.Count == Count);
        Assert.Empty(m_game.Warnings);
        Assert.Equal(0, Client.ReceiveMessageIndex);

        // Count - 1 sends bring the index to its largest value, 65,535; the send after them takes
        // it round to 0.
        for (var i = 0; i < Count - 1; i++)
            Client.SendMessage(default, 2);
        Assert.Equal(65_535, Client.MessageIndex);
        Client.SendMessage(default, 2);
        Assert.Equal(0, Client.MessageIndex);
        var sent = Peer.ReadBytes(peer, Count * FrameCodec.HeaderLength);
        // The index sits at bytes 5 and 6 of an 8-byte header. Counted from the end that is ^3 and
        // ^2 in the last frame, and ^11 and ^10 in the one before it.
        Assert.Equal((65_535, 0), (sent[^11] | (sent[^10] << 8), sent[^3] | (sent[^2] << 8)));
    }

    [Fact]
    public void AFrameThatArrivesAfterCloseIsDroppedWithoutAdvancingTheReceiveIndex()
    {
        var peer = m_game.ConnectToPeer();
        var assembler = Client.MessageProcess!;
        peer.Send(m_codec.Encode("late"u8, 8, 1)!);
        // Waiting without a step leaves the frame queued but undelivered, which is the state Close
        // has to deal with.
        TransportLog.Await(() => assembler.HasQueuedData, "the chunk's arrival");
        Client.Close();
        m_game.Session.Host.Step();
        Assert.Empty(m_game.Messages);
        Assert.Equal(0, Client.ReceiveMessageIndex);
        Assert.Equal(["closed"], m_game.Heard);
    }

    [Fact]
    public void AFreshConnectionClosesThePreviousTransportsSocketAndReportsNothingOfIt()
    {
        var first = m_game.ConnectToPeer();
        var second = m_game.ConnectToPeer();
        first.ReceiveTimeout = 10_000;
        // A read of 0 bytes means the client closed its first socket in an orderly way; a socket
        // left open would run into the time-out instead.
        Assert.Equal(0, first.Receive(new byte[16]));
        second.Send(m_codec.Encode("second"u8, 5, 1)!);
        m_game.StepUntil(() => m_game.Messages.Count == 1);
        m_game.Session.Host.Step(2, 0.3f);
        Assert.Equal(["connected"], m_game.Heard);
    }

    [Fact]
    public void AnErrorInTheMessageCallbackClosesTheConnection()
    {
        var peer = m_game.ConnectToPeer();
        // This replaces the session's recording callback, so the message is not added to Messages.
        Client.OnGetServerMessage = (_, _) => throw new InvalidOperationException("the game failed");
        peer.Send(m_codec.Encode("x"u8, 8, 1)!);
        m_game.StepUntil(() => !Client.isConnected);
        Assert.Contains(m_game.Logged, line => line.Text == "KyGameClient, Update Error. (the game failed)");
        // No step lies between the end of StepUntil and this line, so the close must be reported
        // in the same update that caught the error.
        Assert.Contains("closed", m_game.Heard);
    }

    public void Dispose() => m_game.Dispose();
}
