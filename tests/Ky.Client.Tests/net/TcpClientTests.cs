/*
 * Drives the socket client against real loopback sockets and checks which events it raises, on
 * which thread and how often. The constructor starts a listener on a free port and attaches a
 * TransportLog, which gathers the client's events and the log lines from whichever thread raises
 * them. A test then connects, usually takes the server end through Accept, and waits with
 * TransportLog.Await before asserting, because results arrive asynchronously. FullBacklog supplies
 * an endpoint where a connect stays pending, and Update feeds the client its time, so the connect
 * timeout is tested without waiting for it.
 */
using System.Net;
using System.Net.Sockets;
using Ky.Engine.Core;
using Ky.Net;
using TcpClient = Ky.Net.TcpClient;

namespace Ky.Client.Tests.Net;

public sealed class TcpClientTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so Port is meaningful only after Start.
    /// </summary>
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly TcpClient m_client = new();
    readonly TransportLog m_log;
    /// <summary>
    /// Holds accepted sockets, backlog listeners and their filler connections until Dispose,
    /// because a pending connect must keep its full queue for the whole test.
    /// </summary>
    readonly List<Socket> m_sockets = [];

    public TcpClientTests()
    {
        m_listener.Start();
        m_log = new TransportLog(m_client);
    }

    int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    [Fact]
    public void ConnectsOnASocketThreadReceivesChunksInStreamOrderSendsInCallOrderAndClosesWithoutNotice()
    {
        m_client.Connect("127.0.0.1", Port);
        var server = Accept();
        TransportLog.Await(() => !m_log.Connects.IsEmpty, "the connect result");
        // The result must carry a thread id other than the test's own: it is raised from the
        // socket's completion, not from inside Connect.
        Assert.Equal((true, false), (m_log.Connects.Single().Ok, m_log.Connects.Single().Thread == Environment.CurrentManagedThreadId));
        Assert.True(m_client.isConnected);

        var sent = Frames.Body(100_000, 3);
        server.Send(sent);
        TransportLog.Await(() => m_log.Received.Length == sent.Length, "the whole stream");
        Assert.Equal(sent, m_log.Received);
        // TCP keeps no message boundaries, so the number of chunks is open; only their joined
        // bytes and the size limit of each are fixed.
        Assert.All(m_log.Chunks, count => Assert.InRange(count, 1, StateObject.BufferSize));

        // The first argument runs 0, 37, 74 up to 2997 at i = 81, then wraps to 34 at i = 82,
        // mixing empty, small and larger bodies so that a reordered send would show.
        var frames = Enumerable.Range(0, 200).Select(i => Frames.Make(Frames.Body(i * 37 % 3000, i))).ToArray();
        foreach (var frame in frames)
            m_client.SendMessageToServer(frame);
        Assert.Equal(frames.SelectMany(f => f).ToArray(), ReadExactly(server, frames.Sum(f => f.Length)));

        m_client.Close();
        Assert.False(m_client.isConnected);
        // Zero further bytes means the frames read above were everything sent, and that Close
        // ended the stream in an orderly way.
        Assert.Equal(0, ReadToEnd(server));
        Assert.Empty(m_log.Closes);
        Assert.Contains(m_log.Logged, line => line.Text == "-----NetWork, Close------");
        Assert.DoesNotContain(m_log.Logged, line => line.Type == LogType.Error);
    }

    [Fact]
    public void ARefusedConnectIsACloseNoticeAndNoConnectResult()
    {
        // Read before Stop, since the assigned port belongs to the listening socket; afterwards
        // nothing listens there and the connect is refused.
        var port = Port;
        m_listener.Stop();
        m_client.Connect("127.0.0.1", port);
        TransportLog.Await(() => !m_log.Closes.IsEmpty, "the close notice");
        Assert.StartsWith("NetWork, ConnectCallback Error:", m_log.Closes.Single(), StringComparison.Ordinal);
        Assert.Empty(m_log.Connects);
        Assert.False(m_client.isWaitForConnect);
    }

    [Fact]
    public void AHostThatDoesNotResolveIsAConnectResultOfFalseAtOnceAndNoCloseNotice()
    {
        // Longer than a host name may be: refused before any name service is asked.
        m_client.Connect(new string('h', 256) + ".invalid", Port);
        // There is no Await here: the result is already queued when Connect returns, and it
        // carries the caller's own thread id.
        Assert.Equal((false, Environment.CurrentManagedThreadId), m_log.Connects.Single());
        Assert.Empty(m_log.Closes);
        Assert.False(m_client.isWaitForConnect);
        Assert.Contains(m_log.Logged, line => line.Text.StartsWith("NetWork, Connect Error. (", StringComparison.Ordinal));
    }

    [Fact]
    public void AConnectLeftPendingByAFullBacklogEndsAfterTenSecondsOfFrameTimeWithExactlyOneNotice()
    {
        var port = FullBacklog();
        m_client.Connect("127.0.0.1", port);
        Assert.True(m_client.isWaitForConnect);
        // The two updates add up to 9.99 seconds, just under the limit; the 0.02 that follows
        // makes 10.01 and triggers the notice.
        m_client.Update(5f);
        m_client.Update(4.99f);
        Assert.Empty(m_log.Closes);
        Assert.True(m_client.isWaitForConnect);

        m_client.Update(0.02f);
        Assert.Equal("NetWork, Connect TimeOut.", m_log.Closes.Single());
        Assert.False(m_client.isWaitForConnect);
        // The attempt was given up and its socket closed: its completion runs and reports nothing more.
        TransportLog.Await(() => m_client.ConnectCompletion.IsCompleted, "the given-up attempt's completion");
        // Another 20 seconds would raise a second notice if the timer still ran after the attempt
        // was given up.
        m_client.Update(20f);
        Assert.Single(m_log.Closes);
        Assert.Empty(m_log.Connects);
    }

    [Fact]
    public void CloseGivesUpAPendingConnectWhoseEndThenReportsNothing()
    {
        m_client.Connect("127.0.0.1", FullBacklog());
        m_client.Close();
        Assert.False(m_client.isWaitForConnect);
        // Waiting for the completion first gives a late report its chance to appear; the empty
        // queues checked below would prove little otherwise.
        TransportLog.Await(() => m_client.ConnectCompletion.IsCompleted, "the given-up attempt's completion");
        m_client.Update(20f);
        Assert.False(m_client.isConnected);
        Assert.Empty(m_log.Connects);
        Assert.Empty(m_log.Closes);
    }

    [Fact]
    public void ASecondConnectWhilePendingLogsTheFirstAttemptAndChangesNothing()
    {
        var port = FullBacklog();
        m_client.Connect("127.0.0.1", port);
        // The second target differs in address and port, so a log line naming the first target
        // shows that the pending attempt was kept.
        m_client.Connect("127.0.0.2", 1);
        Assert.Contains(m_log.Logged, line => line.Type == LogType.Error
            && line.Text == $"NetWork, Connect Error. ( connecting 127.0.0.1:{port}, please waiting... )");
        Assert.True(m_client.isWaitForConnect);
        Assert.Empty(m_log.Connects);
        Assert.Empty(m_log.Closes);
        m_client.Close();
    }

    [Fact]
    public void SendingWhilePendingOrNothingSendsNothingAndRaisesNothing()
    {
        var port = FullBacklog();
        m_client.Connect("127.0.0.1", port);
        // Covers three senders with nothing to do: a pending connection, a null message, and a
        // client that never connected.
        m_client.SendMessageToServer([1, 2, 3]);
        m_client.SendMessageToServer(null);
        new TcpClient().SendMessageToServer([1]);
        Assert.Empty(m_log.Closes);
        Assert.Empty(m_log.Connects);
        m_client.Close();
    }

    [Fact]
    public void TheServerEndingTheStreamIsACloseNotice()
    {
        m_client.Connect("127.0.0.1", Port);
        var server = Accept();
        // The listener can accept before the client has run its own connect completion, so the
        // client's state has to be awaited separately.
        TransportLog.Await(() => m_client.isConnected, "the connect");
        server.Shutdown(SocketShutdown.Both);
        TransportLog.Await(() => !m_log.Closes.IsEmpty, "the close notice");
        Assert.Equal(TcpClient.ServerClosedNotice, m_log.Closes.Single());
        Assert.False(m_client.isConnected);
        // Neither a later update nor a send on the ended connection may add a second close notice.
        m_client.Update(0.1f);
        m_client.SendMessageToServer([1]);
        Assert.Single(m_log.Closes);
    }

    [Fact]
    public void AfterDisposeALateReceiveIsLoggedAndRaisesNothing()
    {
        m_client.Connect("127.0.0.1", Port);
        var server = Accept();
        TransportLog.Await(() => m_client.isConnected, "the connect");
        // Dispose leaves the socket receiving: the bytes sent next still arrive, but they are
        // logged instead of raised. Close at the end of the test shuts the connection.
        m_client.Dispose();
        server.Send([1, 2, 3]);
        TransportLog.Await(() => m_log.Logged.Any(line => line.Text == "-------socket is dispose-----"), "the late receive");
        server.Shutdown(SocketShutdown.Both);
        m_client.Update(0.1f);
        Assert.Empty(m_log.Chunks);
        Assert.Empty(m_log.Closes);
        m_client.Close();
    }

    [Fact]
    public void AClientCanConnectAgainAfterAClose()
    {
        m_client.Connect("127.0.0.1", Port);
        var first = Accept();
        TransportLog.Await(() => m_client.isConnected, "the first connect");
        m_client.Close();
        m_client.Connect("127.0.0.1", Port);
        var second = Accept();
        TransportLog.Await(() => m_client.isConnected, "the second connect");
        second.Send([5, 6]);
        TransportLog.Await(() => m_log.Received.Length == 2, "the second connection's bytes");
        // The first connection ends without data, so the client's Close reached its server side
        // and the bytes 5 and 6 belong to the second connection alone.
        Assert.Equal(0, ReadToEnd(first));
        Assert.Empty(m_log.Closes);
    }

    /// <summary>
    /// The test framework builds a new instance for each test and disposes it afterwards. The log
    /// is detached after the client has closed, so lines from closing are still recorded, and the
    /// sockets go last.
    /// </summary>
    public void Dispose()
    {
        m_client.Dispose();
        m_client.Close();
        m_log.Dispose();
        foreach (var socket in m_sockets)
            socket.Dispose();
        m_listener.Stop();
    }

    Socket Accept()
    {
        var accepting = m_listener.AcceptSocketAsync();
        // The bounded wait turns a missing connection into a failed assertion instead of a hanging
        // run.
        Assert.True(accepting.Wait(TimeSpan.FromSeconds(10)), "no connection came");
        m_sockets.Add(accepting.Result);
        return accepting.Result;
    }

    static byte[] ReadExactly(Socket socket, int count)
    {
        var bytes = new byte[count];
        socket.ReceiveTimeout = 10_000;
        // Receive may return fewer bytes than asked for, so the loop continues at the offset
        // reached; a return of 0 means the peer ended the stream early and throws.
        for (var read = 0; read < count;)
            read += socket.Receive(bytes, read, count - read, SocketFlags.None) is > 0 and var n ? n : throw new EndOfStreamException();
        return bytes;
    }

    static int ReadToEnd(Socket socket)
    {
        // If the peer neither sends nor closes, the timeout makes Receive throw instead of
        // blocking for good.
        socket.ReceiveTimeout = 10_000;
        var total = 0;
        var scratch = new byte[4096];
        int n;
        while ((n = socket.Receive(scratch)) > 0)
            total += n;
        return total;
    }

    // A listener that never accepts, with its queue filled: a further connect to it stays pending.
    int FullBacklog()
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        m_sockets.Add(listener);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var endPoint = (IPEndPoint)listener.LocalEndPoint!;
        // Fillers connect one by one until one has not completed within 300 ms, which is taken as
        // a full queue. That filler stays pending in m_sockets. If all 64 connect, the helper
        // throws, because the tests that rely on it would be meaningless.
        for (var filler = 0; filler < 64; filler++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            m_sockets.Add(socket);
            if (!socket.ConnectAsync(endPoint).Wait(TimeSpan.FromMilliseconds(300)))
                return endPoint.Port;
        }
        throw new InvalidOperationException("The listener's queue did not fill up.");
    }
}
