using System.Net;
using System.Net.Sockets;

namespace Ky.Tests.Shared;

/// <summary>
/// An HTTP server on 127.0.0.1 for tests: it takes a free port, hands every request to <c>serve</c>
/// (one after another, or each on the thread pool), and stops for certain on <see cref="Dispose"/>.
/// Shared by the test projects as a linked file.
/// </summary>
sealed class LoopbackHttpServer : IDisposable
{
    readonly HttpListener m_listener;
    readonly Task m_loop;
    readonly CancellationTokenSource m_stop = new();
    readonly Action<HttpListenerContext> m_serve;
    readonly bool m_concurrent;

    public LoopbackHttpServer(Action<HttpListenerContext> serve, bool concurrent)
    {
        m_serve = serve;
        m_concurrent = concurrent;
        (m_listener, Port) = Listen();
        m_loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>A port of 127.0.0.1 that was free a moment ago and that nothing listens on now.</summary>
    public static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Closing the listener does not always end a pending accept on Linux; the cancellation does.
        m_stop.Cancel();
        m_listener.Close();
        if (!m_loop.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("the server's accept loop did not end");
        m_stop.Dispose();
    }

    // The port is found free and then taken, which another process could do in between: try again then.
    static (HttpListener, int) Listen()
    {
        for (var attempt = 1; ; attempt++)
        {
            var port = UnusedPort();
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
            if (m_concurrent)
                _ = Task.Run(() => m_serve(context));
            else
                m_serve(context);
        }
    }
}
