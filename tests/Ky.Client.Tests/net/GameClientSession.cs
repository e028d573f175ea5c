using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ky.Engine.Core;
using Ky.Net;

namespace Ky.Client.Tests.Net;

/// <summary>
/// A headless client session with the game client on its shared object, what the client told Lua (in order), the
/// engine log, and a bare loopback peer that tests drive frame by frame.
/// </summary>
sealed class GameClientSession : IDisposable
{
    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(10);

    readonly TcpListener m_peer = new(IPAddress.Loopback, 0);
    readonly List<Socket> m_accepted = [];

    public GameClientSession()
    {
        m_peer.Start();
        Log.MessageReceived += Record;
        Client.OnConnectCallback = connected => Heard.Add(connected ? "connected" : "not connected");
        Client.OnClose = () => Heard.Add("closed");
        Client.OnGetServerMessage = (bytes, id) => Messages.Add((id, bytes.Bytes));
    }

    public ClientSession Session { get; } = new();

    public KyGameClient Client => KyGameClient.Instance!;

    /// <summary>The connect results and closes reported to the callbacks, in order.</summary>
    public List<string> Heard { get; } = [];

    public List<(ushort Id, byte[] Body)> Messages { get; } = [];

    public ConcurrentQueue<(string Text, LogType Type)> Logged { get; } = new();

    public int PeerPort => ((IPEndPoint)m_peer.LocalEndpoint).Port;

    public IEnumerable<string> Warnings => Logged.Where(line => line.Type == LogType.Warning).Select(line => line.Text);

    /// <summary>Steps frames of <paramref name="delta"/> seconds until <paramref name="condition"/> holds, within a bounded real time.</summary>
    public void StepUntil(Func<bool> condition, float delta = 0f)
    {
        var clock = Stopwatch.StartNew();
        Session.Host.StepUntil(() => condition() || clock.Elapsed > s_patience, int.MaxValue, delta);
        Assert.True(condition(), "the condition did not hold in time");
    }

    /// <summary>Connects to the bare peer and steps (with no frame time) until the connect completed; answers the peer's end.</summary>
    public Socket ConnectToPeer()
    {
        Client.ConnectToServer("127.0.0.1", PeerPort);
        var accepting = m_peer.AcceptSocketAsync();
        StepUntil(() => accepting.IsCompleted && Client.isConnected);
        m_accepted.Add(accepting.Result);
        return accepting.Result;
    }

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        foreach (var socket in m_accepted)
            socket.Dispose();
        m_peer.Stop();
        Session.Dispose();
    }

    void Record(string text, string stackTrace, LogType type) => Logged.Enqueue((text, type));
}
