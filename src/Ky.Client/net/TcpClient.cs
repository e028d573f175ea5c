using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ky.Engine.Core;

namespace Ky.Net;

/// <summary>
/// The transport that the game client uses: one TCP stream with no-delay, opened, read and written asynchronously.
/// A connect still pending after <see cref="ConnectTimeOut"/> seconds of frame time is given up (its socket closed)
/// with the notice "NetWork, Connect TimeOut."; a refused connect is a close notice, an unresolvable host a connect
/// result of false; the server's orderly shutdown of the stream is the close notice <see cref="ServerClosedNotice"/>.
/// One receive is outstanding at a time; its completions, for every client, are serialised by one class-wide lock,
/// under which the chunk's receivers run. Sends go out whole and in call order, one after the other.
/// </summary>
public sealed class TcpClient : ISocketClient
{
    /// <summary>Seconds of accumulated frame time that a connect may stay pending.</summary>
    public const float ConnectTimeOut = 10f;

    /// <summary>The close notice when the server ends the stream.</summary>
    public const string ServerClosedNotice = "NetWork, ReceiveCallback Error:{server closed}";

    // Re-entrant: a completion that holds it starts the next receive, which takes it again.
    static readonly Lock s_locked = new();

    // Guards the socket against the connect completion, so that an attempt given up (time-out, Close) stays given up.
    readonly Lock m_gate = new();
    readonly Lock m_sendGate = new();
    readonly Queue<byte[]> m_sendQueue = new();
    Socket? m_client;
    volatile bool m_isConnected;
    volatile bool m_isWaitForConnect;
    volatile bool m_isReceiving;
    volatile bool m_isDispose;
    bool m_isSending;
    Task m_connectCompletion = Task.CompletedTask;
    string m_serverAddress = "";
    int m_port;
    float m_waitForConnectTimer;

    public event EventHandler<SocketMessageReceivedFromServer>? SocketMessageReceivedFromServer;

    public event EventHandler<CreateConnectionAsyncArgs>? ConnectHandler;

    public event EventHandler<SocketMessageArgs>? CloseHandler;

    /// <summary>True once a connect completed and no close happened since.</summary>
    public bool isConnected => m_isConnected;

    /// <summary>True while a connect attempt is pending.</summary>
    public bool isWaitForConnect => m_isWaitForConnect;

    /// <summary>The completion handler of the last connect attempt, done once the attempt's end (or its abandonment) was handled.</summary>
    internal Task ConnectCompletion => m_connectCompletion;

    /// <summary>
    /// Starts connecting to the first address that <paramref name="serverAddress"/> resolves to. While an attempt
    /// is pending another call only logs an error. A host that does not resolve (or a socket that cannot be made)
    /// raises <see cref="ConnectHandler"/> with false at once, on this thread.
    /// </summary>
    public void Connect(string serverAddress, int port)
    {
        if (m_isWaitForConnect)
        {
            Log.Error(Format("NetWork, Connect Error. ( connecting {0}:{1}, please waiting... )", m_serverAddress, m_port));
            return;
        }
        m_serverAddress = serverAddress;
        m_port = port;
        m_isWaitForConnect = true;
        m_isConnected = false;
        try
        {
            var address = Dns.GetHostAddresses(serverAddress).FirstOrDefault()
                ?? throw new SocketException((int)SocketError.HostNotFound);
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            lock (m_gate)
                m_client = socket;
            m_connectCompletion = socket.ConnectAsync(address, port).ContinueWith(ConnectCallback, socket, CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Close();
            ConnectHandler?.Invoke(this, new CreateConnectionAsyncArgs(false));
            Log.Info(Format("NetWork, Connect Error. ({0})", e.Message));
        }
    }

    /// <summary>Sends one frame; does nothing for null, without a socket, or while a connect is pending.</summary>
    public void SendMessageToServer(byte[]? data)
    {
        if (data is null || m_client is not { } socket || m_isWaitForConnect)
            return;
        lock (m_sendGate)
        {
            if (m_isSending)
            {
                m_sendQueue.Enqueue(data);
                return;
            }
            m_isSending = true;
        }
        try
        {
            Send(socket, data, 0);
        }
        catch (Exception e)
        {
            CloseAndNotify(Format("NetWork, SendMessage Error:{0}", e.Message));
        }
    }

    /// <summary>Once per frame, with the engine's frame time.</summary>
    public void Update() => Update(Time.deltaTime);

    /// <summary>Runs the connect time-out with <paramref name="deltaTime"/> seconds more, or starts a receive when none is outstanding.</summary>
    public void Update(float deltaTime)
    {
        if (m_isWaitForConnect)
        {
            m_waitForConnectTimer += deltaTime;
            if (m_waitForConnectTimer > ConnectTimeOut && TryEndPendingConnect(null))
                CloseAndNotify("NetWork, Connect TimeOut.");
            return;
        }
        if (m_client is { } socket && !m_isReceiving)
            TryReceive(socket);
    }

    /// <summary>
    /// Ends the connection without a notice: a connected socket is shut down and closed, a pending attempt is given
    /// up and its socket closed (a late completion of it is ignored), and queued sends are dropped.
    /// </summary>
    public void Close()
    {
        Socket? socket;
        bool wasConnected;
        lock (m_gate)
        {
            wasConnected = m_isConnected;
            m_isConnected = false;
            socket = m_client;
            m_client = null;
        }
        if (wasConnected && socket is not null)
        {
            ShutDown(socket);
            Log.Info("-----NetWork, Close------");
        }
        else
        {
            socket?.Dispose();
        }
        m_isWaitForConnect = false;
        m_isReceiving = false;
        m_waitForConnectTimer = 0;
        lock (m_sendGate)
        {
            m_sendQueue.Clear();
            m_isSending = false;
        }
    }

    /// <summary>Raises nothing more and drops every subscriber; the socket stays as it is (see <see cref="Close"/>).</summary>
    public void Dispose()
    {
        m_isDispose = true;
        SocketMessageReceivedFromServer = null;
        ConnectHandler = null;
        CloseHandler = null;
    }

    static string Format(string text, params object[] args) => string.Format(CultureInfo.InvariantCulture, text, args);

    static string Reason(Task task) => (task.Exception?.InnerException ?? task.Exception)?.Message ?? "canceled";

    static void ShutDown(Socket socket)
    {
        try
        {
            if (socket.Connected)
                socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Info(Format("NetWork, Close err:{0}", e.Message));
        }
        finally
        {
            socket.Dispose();
        }
    }

    // Claims the pending attempt for whoever ends it (completion or time-out): only one of them reports it.
    bool TryEndPendingConnect(Socket? completed)
    {
        lock (m_gate)
        {
            if (!m_isWaitForConnect || (completed is not null && !ReferenceEquals(completed, m_client)))
                return false;
            m_isWaitForConnect = false;
            return true;
        }
    }

    void ConnectCallback(Task connecting, object? state)
    {
        var socket = (Socket)state!;
        if (!TryEndPendingConnect(socket))
        {
            socket.Dispose();
            return;
        }
        try
        {
            if (!connecting.IsCompletedSuccessfully)
            {
                CloseAndNotify(Format("NetWork, ConnectCallback Error:{0}", Reason(connecting)));
                return;
            }
            Log.Info("Net,Connected");
            lock (m_gate)
            {
                if (!ReferenceEquals(socket, m_client))
                    return;
                m_isConnected = true;
            }
            ConnectHandler?.Invoke(this, new CreateConnectionAsyncArgs(true));
            Receive(socket);
        }
        catch (Exception e)
        {
            CloseAndNotify(Format("NetWork, ConnectCallback Error:{0}", e.Message));
        }
    }

    // The frame's restart of receiving never waits for the class-wide lock: whoever holds it is a completion that
    // starts the next receive itself (or another client's, and the next frame tries again), so waiting would only hold
    // up the frame, and the delivery of the chunk just queued, until that receive has been started.
    void TryReceive(Socket socket)
    {
        if (!s_locked.TryEnter())
            return;
        try
        {
            Receive(socket);
        }
        finally
        {
            s_locked.Exit();
        }
    }

    void Receive(Socket socket)
    {
        lock (s_locked)
        {
            if (!m_isConnected || m_isWaitForConnect || m_isReceiving)
                return;
            m_isReceiving = true;
            var state = new StateObject { workSocket = socket };
            try
            {
                // A receive that waited for data is completed on the socket's own completion thread, with no hop; one
                // that had its data at once goes to the pool, since running it here would nest one completion inside
                // the next for as long as data keeps coming.
                var receiving = socket.ReceiveAsync(state.buffer.AsMemory(0, StateObject.BufferSize), SocketFlags.None).AsTask();
                receiving.ContinueWith(ReceiveCallback, state, CancellationToken.None,
                    receiving.IsCompleted ? TaskContinuationOptions.None : TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
            catch (Exception e)
            {
                CloseAndNotify(Format("NetWork, BeginReceive Error:{0}", e.Message));
            }
        }
    }

    void ReceiveCallback(Task<int> receiving, object? state)
    {
        var receive = (StateObject)state!;
        if (m_isDispose)
        {
            Log.Info("-------socket is dispose-----");
            return;
        }
        // The receive of a socket that was closed (and perhaps replaced) belongs to no connection any more: its
        // end is the close itself, not a fault.
        if (!ReferenceEquals(receive.workSocket, m_client))
            return;
        if (!m_isReceiving)
        {
            Log.Error("------socket is not receiving-----");
            return;
        }
        if (!m_isConnected)
        {
            CloseAndNotify("NetWork, ReceiveCallback Error:{socket disconnect}");
            return;
        }
        lock (s_locked)
        {
            try
            {
                m_isReceiving = false;
                if (!m_isConnected)
                    return;
                var count = receiving.GetAwaiter().GetResult();
                if (count < 1)
                {
                    CloseAndNotify(ServerClosedNotice);
                    return;
                }
                SocketMessageReceivedFromServer?.Invoke(this, new SocketMessageReceivedFromServer(receive.buffer, count));
                Receive(receive.workSocket!);
            }
            catch (Exception e)
            {
                m_isReceiving = false;
                CloseAndNotify(Format("NetWork, ReceiveCallback Error:{0}", e.Message));
            }
        }
    }

    // Writes the frame from offset on, then the queued frames, for as long as the socket takes them at once, on this
    // thread: a write that completes at once costs no hop to the pool. One that has to wait goes on in its completion.
    void Send(Socket socket, byte[] data, int offset)
    {
        while (ReferenceEquals(socket, m_client))
        {
            var sending = socket.SendAsync(data.AsMemory(offset), SocketFlags.None);
            if (!sending.IsCompleted)
            {
                sending.AsTask().ContinueWith(SendCallback, new SendState(socket, data, offset), CancellationToken.None,
                    TaskContinuationOptions.None, TaskScheduler.Default);
                return;
            }
            if (!TryWritten(sending, out var written) || !TryTakeNext(written, ref data, ref offset))
                return;
        }
    }

    void SendCallback(Task<int> sending, object? state)
    {
        var send = (SendState)state!;
        if (!ReferenceEquals(send.Socket, m_client))
            return;
        var (data, offset) = (send.Data, send.Offset);
        try
        {
            if (TryWritten(new ValueTask<int>(sending), out var written) && TryTakeNext(written, ref data, ref offset))
                Send(send.Socket, data, offset);
        }
        catch (Exception e)
        {
            CloseAndNotify(Format("NetWork, SendMessageToServerComplete Error:{0}", e.Message));
        }
    }

    // The byte count of a completed write; false (and the close notice raised) when it failed.
    bool TryWritten(ValueTask<int> sending, out int written)
    {
        try
        {
            written = sending.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e)
        {
            written = 0;
            CloseAndNotify(Format("NetWork, SendMessageToServerComplete Error:{0}", e.Message));
            return false;
        }
    }

    // After a completed write: true with what to write next (the rest of the frame, or the next queued frame), false
    // when nothing is queued.
    bool TryTakeNext(int written, ref byte[] data, ref int offset)
    {
        offset += written;
        if (offset < data.Length)
            return true;
        lock (m_sendGate)
        {
            if (!m_sendQueue.TryDequeue(out var next))
            {
                m_isSending = false;
                return false;
            }
            (data, offset) = (next, 0);
            return true;
        }
    }

    void CloseAndNotify(string msg)
    {
        Close();
        if (!m_isDispose)
            CloseHandler?.Invoke(this, new SocketMessageArgs(msg));
    }

    sealed record SendState(Socket Socket, byte[] Data, int Offset);
}
