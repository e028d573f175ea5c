using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ky.Engine.Core;

namespace Ky.Net;

/// <summary>
/// An older, self-contained TCP client with events of its own; nothing in the client uses it. Unlike
/// <see cref="TcpClient"/> it has no pending-connect guard and no time-out, receives into a new 10240-byte array each
/// time (chained from the completion alone), treats the end of the stream as a close, and asks for a reconnect
/// (<see cref="ReconnectHandler"/>) when a send finds no connection. Operations on the main thread; events on socket
/// threads, except those of a send that finds no connection.
/// </summary>
public sealed class SocketClient
{
    /// <summary>The size of every receive array.</summary>
    public const int bufferSize = 10240;

    readonly Lock m_sendLock = new();
    volatile Socket? m_connection;
    volatile bool m_isConnected;
    string m_serverAddress = "";
    int m_port;
    Task m_sending = Task.CompletedTask;

    /// <summary>A chunk arrived; the array is new and belongs to the receiver.</summary>
    public event EventHandler<SocketMessageReceivedFromServer>? SocketMessageReceivedFromServer;

    /// <summary>The connect succeeded.</summary>
    public event EventHandler<CreateConnectionAsyncArgs>? CreateConnectCompleted;

    /// <summary>The connection ended: the server closed it or a receive or send failed.</summary>
    public event EventHandler<SocketMessageArgs>? CloseHandler;

    /// <summary>The connect failed, with the bare reason.</summary>
    public event EventHandler<SocketMessageArgs>? ConnectError;

    /// <summary>A send found no connection: the owner may connect again.</summary>
    public event EventHandler? ReconnectHandler;

    /// <summary>True from the connect's completion until a close.</summary>
    public bool isConnected => m_isConnected;

    /// <summary>The host of the current or last attempt.</summary>
    public string serverAddress => m_serverAddress;

    /// <summary>The port of the current or last attempt.</summary>
    public int port => m_port;

    /// <summary>Closes whatever connection there is and starts connecting to the first address of <paramref name="serverAddress"/>.</summary>
    public void Connect(string serverAddress, int port)
    {
        CloseInternal();
        m_serverAddress = serverAddress;
        m_port = port;
        try
        {
            var address = Dns.GetHostAddresses(serverAddress).FirstOrDefault()
                ?? throw new SocketException((int)SocketError.HostNotFound);
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            m_connection = socket;
            socket.ConnectAsync(address, port).ContinueWith(Connected, socket, CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            ConnectError?.Invoke(this, new SocketMessageArgs(e.Message));
        }
    }

    /// <summary>Sends one frame after those before it; without a connection it asks for a reconnect instead.</summary>
    public void SendMessageToServer(byte[]? data)
    {
        if (data is null)
            return;
        if (m_connection is not { } socket)
        {
            Log.Info("NetWork,SendMessage Error.");
            ReconnectHandler?.Invoke(this, EventArgs.Empty);
            return;
        }
        if (!socket.Connected)
        {
            Log.Info(Format("NetWork,SendMessage Error:{0}", socket.Connected));
            ReconnectHandler?.Invoke(this, EventArgs.Empty);
            return;
        }
        lock (m_sendLock)
        {
            m_sending = m_sending.ContinueWith(_ => SendWhole(socket, data), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Ends the connection without a notice.</summary>
    public void Close() => CloseInternal();

    /// <summary>Does nothing: this client has no time-out and receives by itself.</summary>
    public void Update()
    {
    }

    /// <summary>Drops the subscribers of all five events.</summary>
    public void Dispose()
    {
        SocketMessageReceivedFromServer = null;
        CreateConnectCompleted = null;
        CloseHandler = null;
        ConnectError = null;
        ReconnectHandler = null;
    }

    static string Format(string text, object arg) => string.Format(CultureInfo.InvariantCulture, text, arg);

    static string Reason(Task task) => (task.Exception?.InnerException ?? task.Exception)?.Message ?? "canceled";

    void CloseInternal()
    {
        m_isConnected = false;
        if (m_connection is not { } socket)
            return;
        m_connection = null;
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

    void Connected(Task connecting, object? state)
    {
        var socket = (Socket)state!;
        if (!ReferenceEquals(socket, m_connection))
            return;
        if (!connecting.IsCompletedSuccessfully)
        {
            CloseInternal();
            ConnectError?.Invoke(this, new SocketMessageArgs(Reason(connecting)));
            return;
        }
        m_isConnected = true;
        StartReceive(socket);
        CreateConnectCompleted?.Invoke(this, new CreateConnectionAsyncArgs(true));
    }

    void StartReceive(Socket socket)
    {
        var buffer = new byte[bufferSize];
        socket.ReceiveAsync(buffer, SocketFlags.None).ContinueWith(receiving => KeepConnect(receiving, socket, buffer),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    void KeepConnect(Task<int> receiving, Socket socket, byte[] buffer)
    {
        // A receive of a socket closed since (perhaps replaced by a new connect) belongs to no connection.
        if (!m_isConnected || !ReferenceEquals(socket, m_connection))
            return;
        try
        {
            var count = receiving.GetAwaiter().GetResult();
            if (count <= 0)
            {
                CloseInternal();
                CloseHandler?.Invoke(this, new SocketMessageArgs(Format("NetWork, KeepConnect Error.{0}", count)));
                return;
            }
            SocketMessageReceivedFromServer?.Invoke(this, new SocketMessageReceivedFromServer(buffer, count));
            StartReceive(socket);
        }
        catch (Exception e)
        {
            CloseInternal();
            CloseHandler?.Invoke(this, new SocketMessageArgs(Format("NetWork, KeepConnect Error:{0}", e.Message)));
        }
    }

    async Task SendWhole(Socket socket, byte[] data)
    {
        if (!ReferenceEquals(socket, m_connection))
            return;
        try
        {
            for (var sent = 0; sent < data.Length;)
                sent += await socket.SendAsync(data.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            if (!ReferenceEquals(socket, m_connection))
                return;
            CloseInternal();
            CloseHandler?.Invoke(this, new SocketMessageArgs(Format("NetWork, SendMessageToServerComplete Error:{0}", e.Message)));
        }
    }
}
