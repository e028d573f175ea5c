namespace Ky.DevServer;

/// <summary>What a <see cref="ContentFault"/> does to a request.</summary>
public enum ContentFaultKind
{
    /// <summary>Answers the status code instead of the file.</summary>
    Status,

    /// <summary>Sends the body at most so many bytes a second.</summary>
    Slow,

    /// <summary>Closes the connection once so many bytes of the body are sent.</summary>
    Cut,
}
