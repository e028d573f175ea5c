namespace Ky.Net;

/// <summary>
/// One TCP stream to the game server. It knows nothing of packets: it hands every received chunk to its subscribers
/// as it arrives and reports connect results and the end of the connection. The operations are called on the main
/// thread; the events may be raised on socket threads, so receivers hand their work over to the main thread.
/// </summary>
public interface ISocketClient
{
    /// <summary>A chunk of the stream arrived (socket thread), in stream order, one at a time.</summary>
    event EventHandler<SocketMessageReceivedFromServer>? SocketMessageReceivedFromServer;

    /// <summary>A connect attempt ended with the result in the record.</summary>
    event EventHandler<CreateConnectionAsyncArgs>? ConnectHandler;

    /// <summary>The connection ended, or a connect failed after it was started; the record carries the reason.</summary>
    event EventHandler<SocketMessageArgs>? CloseHandler;

    /// <summary>Raises nothing more and lets go of every subscriber.</summary>
    void Dispose();

    /// <summary>Ends the connection (or the pending attempt) without a notice.</summary>
    void Close();

    /// <summary>Once per frame: runs the connect time-out and restarts receiving.</summary>
    void Update();

    /// <summary>Starts a connect attempt; the result comes through <see cref="ConnectHandler"/> or <see cref="CloseHandler"/>.</summary>
    void Connect(string serverAddress, int port);

    /// <summary>Sends one whole frame; frames reach the wire whole and in call order.</summary>
    void SendMessageToServer(byte[]? data);
}
