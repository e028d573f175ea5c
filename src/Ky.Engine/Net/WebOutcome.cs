namespace Ky.Engine.Net;

/// <summary>What a transfer ended with, handed from the thread pool to the main thread whole.</summary>
internal sealed record WebOutcome(
    long ResponseCode,
    Dictionary<string, string> Headers,
    byte[] Data,
    WebRequestResult Result,
    string? Error);
