namespace Ky.Client.Tests.Http;

/// <summary>How <see cref="FaultServer"/> misanswers a file.</summary>
public enum Fault
{
    /// <summary>The file as it is, with byte ranges honoured.</summary>
    None,
    NotFound,
    ServerError,
    /// <summary>The whole length announced, half the bytes sent, then the response ends.</summary>
    ShortBody,
    /// <summary>Half the bytes sent, then the connection is reset.</summary>
    ResetMidBody,
    /// <summary>The bytes one slice at a time, <see cref="FaultServer.SlowPause"/> apart.</summary>
    Slow,
    /// <summary>The headers and the first bytes, then nothing until the client goes away.</summary>
    Stall,
    /// <summary>The whole file with 200, whatever range was asked for.</summary>
    IgnoreRange,
    /// <summary>No Content-Length: the body is sent chunked.</summary>
    NoLength,
}
