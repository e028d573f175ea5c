namespace Ky.Net;

/// <summary>The reason a connection ended: one of the transport's notice texts, or an error's message.</summary>
public sealed class SocketMessageArgs : EventArgs
{
    public SocketMessageArgs(string message)
    {
        Message = message;
    }

    public string Message { get; }
}
