namespace Ky.Net;

/// <summary>
/// One received chunk. <see cref="Message"/> is the receive buffer itself, of which only the first
/// <see cref="BytesTransferred"/> bytes are valid; whoever takes it returns it with <see cref="StateObject.RecycleBuffer"/>
/// once the bytes are copied out.
/// </summary>
public sealed class SocketMessageReceivedFromServer : EventArgs
{
    public SocketMessageReceivedFromServer(byte[] message, int bytesTransferred)
    {
        Message = message;
        BytesTransferred = bytesTransferred;
    }

    public byte[] Message { get; }

    /// <summary>The number of valid bytes, at least 1.</summary>
    public int BytesTransferred { get; }
}
