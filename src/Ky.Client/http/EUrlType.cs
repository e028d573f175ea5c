namespace Ky.Http;

/// <summary>What a URL names, by its first four characters (<see cref="HttpLoader.GetUrlType"/>).</summary>
public enum EUrlType
{
    /// <summary>It begins with "file".</summary>
    URL_STREAM = 0,

    /// <summary>Anything else: a plain path, which the queue counts as done without fetching it.</summary>
    URL_LOCAL = 1,

    /// <summary>It begins with "http" (so "https" too).</summary>
    URL_HTTP = 2,
}
