namespace Ky.Engine.Net;

/// <summary>How a <see cref="WebRequest"/> ended. The numbers are fixed: game code may hold them.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or not done.</summary>
    InProgress = 0,

    /// <summary>A response with a status below 400 (or a local file) was received whole.</summary>
    Success = 1,

    /// <summary>No usable response: the host was not found, refused, timed out, the request was aborted or the connection broke.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with a status of 400 or more; the body it sent is still available.</summary>
    ProtocolError = 3,

    /// <summary>A response arrived but its body could not be read (a broken compressed body, for one).</summary>
    DataProcessingError = 4,
}
