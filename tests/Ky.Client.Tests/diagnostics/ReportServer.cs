using System.Collections.Concurrent;
using System.Net;
using Ky.Tests.Shared;

namespace Ky.Client.Tests.Diagnostics;

/// <summary>
/// An HTTP server on 127.0.0.1 that records the path and query of every request before answering 200, so a
/// synchronous sender's request is recorded by the time the send returns.
/// </summary>
sealed class ReportServer : IDisposable
{
    readonly ConcurrentQueue<string> m_received = new();
    readonly LoopbackHttpServer m_server;

    public ReportServer() => m_server = new LoopbackHttpServer(Serve, concurrent: false);

    public int Port => m_server.Port;

    public string Root => $"http://127.0.0.1:{Port}";

    /// <summary>The status every request is answered with (200 unless a test sets another).</summary>
    public int Status { get; set; } = 200;

    /// <summary>The raw paths with queries received so far, in arrival order.</summary>
    public string[] Received => [.. m_received];

    public void Dispose() => m_server.Dispose();

    void Serve(HttpListenerContext context)
    {
        m_received.Enqueue(context.Request.RawUrl!);
        using var response = context.Response;
        response.StatusCode = Status;
        response.ContentLength64 = 2;
        response.OutputStream.Write("ok"u8);
    }
}
