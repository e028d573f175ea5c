/*
 * Times one message to an echo peer and back over two loopback paths that live side by side in
 * this process. Setup starts the demo server and connects the game client by stepping the host,
 * then connects a plain socket pair whose far end runs EchoAsync in the background. The bare
 * benchmark blocks on its socket, while the game client's steps frames until the message callback
 * raises m_echoes. Cleanup closes the clients before it waits for the servers' ends.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Ky.DevServer;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Net;
using Ky.Scripting;

namespace Ky.Benchmarks;

/// <summary>
/// One echo round trip on loopback: the game client (send, the transport, frames stepped on the headless host) to the
/// demo game server and back, against a bare .NET socket that sends the same frame to a bare echo loop and reads it
/// back (the baseline). Target: within 1.5× of the baseline.
/// </summary>
public class RoundTripBenchmarks
{
    HeadlessHost? m_host;
    GameServer? m_server;
    KyGameClient? m_client;
    ByteString m_body;
    /// <summary>
    /// Raised by the client's message callback for whatever message arrives, since the callback
    /// ignores its arguments.
    /// </summary>
    int m_echoes;
    Socket? m_bareListener;
    Socket? m_bareClient;
    byte[] m_bareSent = [];
    byte[] m_bareReceived = [];
    Task m_bareEcho = Task.CompletedTask;

    [Params(100, 1000)]
    public int BodyLength { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(Path.GetTempPath(), "ky-bench") });
        // Port 0 lets the system pick a free port, read back from m_server.Port below. The
        // one-hour tick keeps the server's periodic work out of the measured time.
        m_server = GameServer.Start(new GameServerOptions { Port = 0, TickInterval = TimeSpan.FromHours(1) }, TextWriter.Null);
        m_client = KyGameClient.Instance!;
        m_client.OnGetServerMessage = (_, _) => m_echoes++;
        m_client.ConnectToServer("127.0.0.1", m_server.Port);
        StepUntil(() => m_client.isConnected);
        m_body = new ByteString(new byte[BodyLength]);

        m_bareListener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        m_bareListener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        m_bareListener.Listen();
        m_bareClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Connect returns before Accept is called, because the listening socket queues the
        // connection; that lets one thread do both in turn.
        m_bareClient.Connect(m_bareListener.LocalEndPoint!);
        // Encoded once with the same body length and message as the client sends, so the bare side
        // carries a full frame but does no encoding while measured.
        m_bareSent = new FrameCodec().Encode(new byte[BodyLength], DemoMessage.Echo, 1)!;
        m_bareReceived = new byte[m_bareSent.Length];
        m_bareEcho = EchoAsync(m_bareListener.Accept(), m_bareSent.Length);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_client?.Dispose();
        // Closing this end makes the echo loop's receive return 0 or throw, which ends the task
        // waited for below.
        m_bareClient?.Dispose();
        m_bareListener?.Dispose();
        _ = m_bareEcho.Wait(TimeSpan.FromSeconds(5));
        _ = m_server?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        m_host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareSocketPingPong()
    {
        m_bareClient!.Send(m_bareSent);
        // TCP may deliver the frame in pieces, so the loop reads on at the offset reached until
        // the whole length is in.
        for (var read = 0; read < m_bareReceived.Length;)
            read += m_bareClient.Receive(m_bareReceived, read, m_bareReceived.Length - read, SocketFlags.None);
    }

    [Benchmark]
    public void GameClientEcho()
    {
        // Taken before the send, so a reply cannot be counted before the wait begins.
        var before = m_echoes;
        m_client!.SendMessage(m_body, DemoMessage.Echo);
        while (m_echoes == before)
            m_host!.Step(0f);
    }

    // Reads whole frames of one size and writes each straight back, as the bare side of the comparison.
    static async Task EchoAsync(Socket socket, int frameLength)
    {
        socket.NoDelay = true;
        var frame = new byte[frameLength];
        using (socket)
        {
            try
            {
                while (true)
                {
                    for (var read = 0; read < frameLength;)
                    {
                        var n = await socket.ReceiveAsync(frame.AsMemory(read), SocketFlags.None).ConfigureAwait(false);
                        // Zero bytes means the other end closed the connection; leaving here also
                        // disposes the socket.
                        if (n == 0)
                            return;
                        read += n;
                    }
                    await socket.SendAsync(frame, SocketFlags.None).ConfigureAwait(false);
                }
            }
            catch (SocketException)
            {
                // The benchmark closed its end.
            }
        }
    }

    /// <summary>
    /// The time limit is part of the stepping condition, so stepping stops after ten seconds even
    /// without success. The condition is then asked again to tell a connection from a timeout.
    /// </summary>
    void StepUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        m_host!.StepUntil(() => condition() || clock.Elapsed > TimeSpan.FromSeconds(10), int.MaxValue, 0f);
        if (!condition())
            throw new TimeoutException("The game client did not connect to the demo server.");
    }
}
