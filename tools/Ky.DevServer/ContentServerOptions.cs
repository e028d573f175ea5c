namespace Ky.DevServer;

/// <summary>How the content server runs: the tree it serves, its port, where reports go, and the test faults.</summary>
public sealed record ContentServerOptions
{
    /// <summary>The port the server takes when none is given: the client's default operations server.</summary>
    public const int DefaultPort = 5180;

    /// <summary>The server tree of a content build (its <c>server/</c> folder); null runs no content server.</summary>
    public string? Root { get; init; }

    /// <summary>The port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The file the client's reports are appended to, one JSON object a line; null keeps them in memory only.</summary>
    public string? ReportsFile { get; init; }

    /// <summary>The report salt the client signs its reports with; null records reports without checking their signs.</summary>
    public string? ReportSalt { get; init; }

    /// <summary>Test mode: what goes wrong for which requests, the first matching rule applying.</summary>
    public IReadOnlyList<ContentFault> Faults { get; init; } = [];

    /// <summary>The default reports file: in the temporary folder, so that a run leaves nothing in the working folder.</summary>
    public static string DefaultReportsFile => Path.Combine(Path.GetTempPath(), "ky-devserver", "reports.jsonl");
}
