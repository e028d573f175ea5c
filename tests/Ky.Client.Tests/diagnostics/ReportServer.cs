using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Ky.Client.Tests.Diagnostics;

/// <summary>
/// An HTTP server on 127.0.0.1 that records the path and query of every request before answering 200, so a
/// synchronous sender's request is recorded by the time the send returns.
/// </summary>
sealed class ReportServer : IDisposable
{
    readonly HttpListener m_listener;
    readonly Task m_loop;
    readonly CancellationTokenSource m_stop = new();
    readonly ConcurrentQueue<string> m_received = new();

    public ReportServer()
    {
        (m_listener, Port) = Listen();
        m_loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Root => $"http://127.0.0.1:{Port}";

    /// <summary>The raw paths with queries received so far, in arrival order.</summary>
    public string[] Received => [.. m_received];

    public void Dispose()
    {
        // Closing the listener does not always end a pending accept on Linux; the cancellation does.
        m_stop.Cancel();
        m_listener.Close();
        m_loop.Wait();
        m_stop.Dispose();
    }

    // The port is found free and then taken, which another process could do in between: try again then.
    static (HttpListener, int) Listen()
    {
        for (var attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    async Task ServeAsync()
    {
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await m_listener.GetContextAsync().WaitAsync(m_stop.Token);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }
            m_received.Enqueue(context.Request.RawUrl!);
            using var response = context.Response;
            response.StatusCode = 200;
            response.ContentLength64 = 2;
            response.OutputStream.Write("ok"u8);
        }
    }
}
