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
            StartSend(new SendState(socket, data, 0));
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
        if (m_client is { } socket)
            Receive(socket);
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

    void StartSend(SendState send)
    {
        send.Socket.SendAsync(send.Data.AsMemory(send.Offset), SocketFlags.None).AsTask()
            .ContinueWith(SendCallback, send, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    void SendCallback(Task<int> sending, object? state)
    {
        var send = (SendState)state!;
        if (!ReferenceEquals(send.Socket, m_client))
            return;
        try
        {
            var offset = send.Offset + sending.GetAwaiter().GetResult();
            if (offset < send.Data.Length)
            {
                StartSend(send with { Offset = offset });
                return;
            }
            byte[] next;
            lock (m_sendGate)
            {
                if (!m_sendQueue.TryDequeue(out next!))
                {
                    m_isSending = false;
                    return;
                }
            }
            StartSend(new SendState(send.Socket, next, 0));
        }
        catch (Exception e)
        {
            CloseAndNotify(Format("NetWork, SendMessageToServerComplete Error:{0}", e.Message));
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
