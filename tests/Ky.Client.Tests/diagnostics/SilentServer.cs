/*
 * Holds loopback connections open without reading from them or replying, which lets a test watch a
 * sender that gets no response. The constructor starts listening and runs the accept loop as a
 * task, and Dispose ends that loop before it closes the collected connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Ky.Client.Tests.Diagnostics;

/// <summary>A server on 127.0.0.1 that takes connections and never answers.</summary>
sealed class SilentServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read only after Start.
    /// </summary>
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentBag<TcpClient> m_clients = new();
    readonly Task m_loop;

    public SilentServer()
    {
        m_listener.Start();
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        m_loop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Root => $"http://127.0.0.1:{Port}";

    /// <summary>How many connections came in.</summary>
    public int Connections => m_clients.Count;

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, and that ends the loop. Waiting
        // for it ensures that no client is added while the bag is being emptied.
        m_listener.Stop();
        if (!m_loop.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("the server's accept loop did not end");
        foreach (var client in m_clients)
            client.Dispose();
    }

    async Task AcceptAsync()
    {
        while (true)
        {
            try
            {
                m_clients.Add(await m_listener.AcceptTcpClientAsync());
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
        }
    }
}
