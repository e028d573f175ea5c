using System.Collections;
using System.Globalization;
using Ky.Engine.Core;
using Ky.Engine.Tasks;
using Ky.LuaBridge;
using Ky.Scripting;

namespace Ky.Net;

/// <summary>
/// The game-server connection that Lua sees, on the shared object "_Singleton_". Lua connects it, sends bodies with
/// a message id (numbered with a 16-bit send index) and hears decoded messages, connect results and closes through
/// the three callback fields. Whatever the transport reports on socket threads is kept in flags and a queue; every
/// callback into Lua runs on the main thread in <see cref="Update"/>: messages first, then a connect result once
/// more than 0.5 s of frame time have passed since it came, then a close. Main thread only, apart from the handlers
/// that the transport calls.
/// </summary>
[LuaBind]
public sealed class KyGameClient : Behaviour
{
    /// <summary>Seconds of frame time between a connect result and its report to Lua.</summary>
    public const float ConnectReportDelay = 0.5f;

    /// <summary>Lua's handler of connect results; called with whether the client is connected at the moment of the report.</summary>
    public Action<bool>? OnConnectCallback;

    /// <summary>Lua's handler of the end of a connection.</summary>
    public Action? OnClose;

    /// <summary>Lua's handler of every received message.</summary>
    public OnGetServerMessageCallback? OnGetServerMessage;

    volatile TcpClient? m_client;
    volatile SocketMessageProcess? m_messageProcess;
    volatile bool m_isConnected;
    volatile bool m_isConnectStateChange;
    volatile bool m_isClose;
    volatile float m_connectStateChangeTimer;
    volatile ushort m_messageIndex;
    volatile ushort m_receiveMessageIndex;

    /// <summary>The client on "_Singleton_", added on first use; nil once that object has been destroyed.</summary>
    public static KyGameClient? Instance => KySingleton.GetSingleTon<KyGameClient>();

    /// <summary>True while the last connect succeeded and no close happened since.</summary>
    public bool isConnected => m_isConnected;

    /// <summary>The index the last sent message carried.</summary>
    [LuaHide]
    public ushort MessageIndex => m_messageIndex;

    /// <summary>The index that the last received message was expected to carry.</summary>
    [LuaHide]
    public ushort ReceiveMessageIndex => m_receiveMessageIndex;

    /// <summary>The assembler of the current connection.</summary>
    internal SocketMessageProcess? MessageProcess => m_messageProcess;

    /// <summary>Connects from the next frame on, as <see cref="ConnectToServer(string, int, float)"/> with no delay.</summary>
    public void ConnectToServer(string ip, int port) => ConnectToServer(ip, port, 0f);

    /// <summary>
    /// Waits <paramref name="delayTime"/> seconds in a frame task, then replaces the connection with a fresh one to
    /// <paramref name="ip"/>:<paramref name="port"/>. Each call runs its own task; each connection replaces the one before.
    /// </summary>
    public void ConnectToServer(string ip, int port, float delayTime) => StartCoroutine(ConnectAfter(ip, port, delayTime));

    /// <summary>Numbers <paramref name="data"/> with the next send index, encodes it with <paramref name="msgID"/> and sends it; nothing without a connection.</summary>
    public void SendMessage(ByteString data, ushort msgID)
    {
        if (m_client is not { } client)
            return;
        m_messageIndex = unchecked((ushort)(m_messageIndex + 1));
        client.SendMessageToServer(PbprocApi.encode(data.Bytes, msgID, m_messageIndex));
    }

    /// <summary>Ends the connection; <see cref="OnClose"/> follows in the next update. The transport stays until the next connect.</summary>
    public void Close()
    {
        m_client?.Close();
        m_isConnected = false;
        m_isClose = true;
        ResetIndices();
    }

    /// <summary>Ends the connection without reporting it, and drops the transport, the assembler, <see cref="OnClose"/> and <see cref="OnConnectCallback"/>.</summary>
    public void Dispose()
    {
        Close();
        if (m_client is { } client)
        {
            client.Dispose();
            m_client = null;
        }
        m_isConnected = false;
        m_isConnectStateChange = false;
        m_isClose = false;
        OnClose = null;
        OnConnectCallback = null;
        m_messageProcess?.Clear();
        m_messageProcess = null;
    }

    /// <summary>Always false: there is no editor build.</summary>
    public bool IsEditor() => false;

    /// <summary>Always 0.</summary>
    public int SelectedServer() => 0;

    protected override void Update()
    {
        try
        {
            m_client?.Update();
            m_messageProcess?.IncomingData();
        }
        catch (Exception e)
        {
            Close();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "KyGameClient, Update Error. ({0})", e.Message));
        }
        if (m_isConnectStateChange)
        {
            m_connectStateChangeTimer += Time.deltaTime;
            if (m_connectStateChangeTimer > ConnectReportDelay)
            {
                m_isConnectStateChange = false;
                OnConnectCallback?.Invoke(m_isConnected);
            }
        }
        if (m_isClose)
        {
            m_isClose = false;
            OnClose?.Invoke();
        }
    }

    protected override void OnDestroy() => Dispose();

    protected override void OnApplicationQuit() => Dispose();

    IEnumerator ConnectAfter(string ip, int port, float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        ConnectToServerDelay(ip, port);
    }

    void ConnectToServerDelay(string ip, int port)
    {
        m_isConnected = false;
        if (m_client is { } previous)
        {
            // Dropped first so that it raises nothing more, then closed so that its socket does not linger.
            previous.Dispose();
            previous.Close();
            m_client = null;
        }
        if (m_messageProcess is { } assembler)
        {
            assembler.Clear();
            m_messageProcess = null;
        }
        var client = InitClient();
        Log.Info("ConnectToServerDelay ip:" + ip + " port" + port.ToString(CultureInfo.InvariantCulture));
        client.Connect(ip, port);
    }

    TcpClient InitClient()
    {
        var client = new TcpClient();
        client.SocketMessageReceivedFromServer += OnReceiveMessageFromServer;
        client.ConnectHandler += ConnectHandler;
        client.CloseHandler += CloseHandler;
        var assembler = new SocketMessageProcess();
        assembler.SendMessageCallback += OnGetServerMessageHandler;
        m_messageProcess = assembler;
        m_client = client;
        return client;
    }

    void OnReceiveMessageFromServer(object? sender, SocketMessageReceivedFromServer args) =>
        m_messageProcess?.AddData(args.Message, args.BytesTransferred);

    void OnGetServerMessageHandler(byte[] frame)
    {
        if (!m_isConnected)
            return;
        var body = PbprocApi.decode(frame, out var id, out var index);
        m_receiveMessageIndex = unchecked((ushort)(m_receiveMessageIndex + 1));
        if (index != m_receiveMessageIndex)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "MessageIndex Error. id:{0}, receive:{1}, expect:{2}",
                id, index, m_receiveMessageIndex));
        }
        if (body is null)
            return;
        OnGetServerMessage?.Invoke(new ByteString(body), id);
    }

    // The connected flag is written last: whoever sees it set sees the report waiting too.
    void ConnectHandler(object? sender, CreateConnectionAsyncArgs args)
    {
        m_connectStateChangeTimer = 0;
        ResetIndices();
        m_isConnectStateChange = true;
        m_isConnected = args.ConnectionOk;
    }

    // Likewise, whoever sees the connection gone sees its close waiting to be reported.
    void CloseHandler(object? sender, SocketMessageArgs args)
    {
        Log.Info(args.Message);
        ResetIndices();
        m_isClose = true;
        m_isConnected = false;
    }

    void ResetIndices()
    {
        m_messageIndex = 0;
        m_receiveMessageIndex = 0;
    }
}
