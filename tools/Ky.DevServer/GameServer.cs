using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ky.Net;

namespace Ky.DevServer;

/// <summary>
/// The demo game server on 127.0.0.1: it speaks the client's frame codec and answers login, echo and chat
/// (<see cref="DemoMessage"/>), and sends every logged-in client a clock tick. Each client has a session of bounded
/// memory; a client that misbehaves is dropped alone. Start it with <see cref="Start"/>, end it with <see cref="DisposeAsync"/>.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    // Room for a thousand clients that connect at once.
    const int Backlog = 2048;

    readonly TcpListener m_listener;
    readonly CancellationTokenSource m_stop = new();
    readonly ConcurrentDictionary<int, GameSession> m_sessions = new();
    readonly ConcurrentDictionary<Task, bool> m_running = new();
    readonly TextWriter m_log;
    Task m_accepting = Task.CompletedTask;
    Task m_ticking = Task.CompletedTask;
    int m_nextId;

    GameServer(GameServerOptions options, TextWriter log)
    {
        Options = options;
        m_log = TextWriter.Synchronized(log);
        Codec = new FrameCodec { Compress = options.Compress };
        m_listener = new TcpListener(IPAddress.Loopback, options.Port);
    }

    public GameServerOptions Options { get; }

    /// <summary>The port the server listens on.</summary>
    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    /// <summary>The number of clients connected now.</summary>
    public int ClientCount => m_sessions.Count;

    internal FrameCodec Codec { get; }

    /// <summary>Listens on 127.0.0.1 and starts accepting clients; <paramref name="log"/> hears one line per event.</summary>
    /// <exception cref="SocketException">The port cannot be taken.</exception>
    public static GameServer Start(GameServerOptions options, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        var server = new GameServer(options, log);
        server.m_listener.Start(Backlog);
        server.m_accepting = server.AcceptLoopAsync();
        server.m_ticking = server.TickLoopAsync();
        return server;
    }

    /// <summary>Sends one message to every logged-in client.</summary>
    public void Broadcast(ushort messageId, ReadOnlySpan<byte> body)
    {
        foreach (var session in m_sessions.Values)
        {
            if (session.Name is not null)
                session.Send(messageId, body);
        }
    }

    /// <summary>Stops listening and ends every connection.</summary>
    public async ValueTask DisposeAsync()
    {
        await m_stop.CancelAsync().ConfigureAwait(false);
        m_listener.Stop();
        foreach (var session in m_sessions.Values)
            session.End();
        await Task.WhenAll([m_accepting, m_ticking, .. m_running.Keys]).WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
        m_stop.Dispose();
    }

    internal void Say(string line) => m_log.WriteLine("game: " + line);

    async Task AcceptLoopAsync()
    {
        try
        {
            while (true)
            {
                var socket = await m_listener.AcceptSocketAsync(m_stop.Token).ConfigureAwait(false);
                if (m_sessions.Count >= Options.MaxClients)
                {
                    Say($"refused a client: {Options.MaxClients} are connected");
                    socket.Dispose();
                    continue;
                }
                var session = new GameSession(this, socket, Interlocked.Increment(ref m_nextId), m_stop.Token);
                m_sessions[session.Id] = session;
                var run = RunSessionAsync(session);
                m_running[run] = true;
                _ = run.ContinueWith(done => m_running.TryRemove(done, out _), CancellationToken.None,
                    TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // The server is stopping.
        }
    }

    async Task RunSessionAsync(GameSession session)
    {
        try
        {
            await session.RunAsync().ConfigureAwait(false);
        }
        finally
        {
            m_sessions.TryRemove(session.Id, out _);
        }
    }

    async Task TickLoopAsync()
    {
        using var timer = new PeriodicTimer(Options.TickInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(m_stop.Token).ConfigureAwait(false))
            {
                var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
                Broadcast(DemoMessage.Tick, Encoding.UTF8.GetBytes(now));
            }
        }
        catch (OperationCanceledException)
        {
            // The server is stopping.
        }
    }
}
