using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ky.Engine.Tests.Net;

/// <summary>
/// A misbehaving HTTP server on 127.0.0.1 for one test class, written on a bare socket: "/hang" reads the
/// request and never answers; "/bare-502" answers 502 without a reason phrase; "/bad-gzip" sends a body
/// that claims gzip and is not; "/half" sends half of <see cref="HalfBody"/> and the rest once the test calls
/// <see cref="ReleaseHalf"/>.
/// </summary>
public sealed class RawWebServer : IDisposable
{
    /// <summary>The body of "/half"; its length is announced.</summary>
    public static readonly byte[] HalfBody = [.. Enumerable.Range(0, 1000).Select(i => (byte)(i * 7))];

    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource m_stop = new();
    readonly ConcurrentBag<TcpClient> m_clients = new();
    readonly SemaphoreSlim m_halfGate = new(0);
    readonly Task m_loop;
    int m_hanging;
    int m_hangsClosed;

    public RawWebServer()
    {
        m_listener.Start();
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        m_loop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    /// <summary>How many "/hang" requests have arrived.</summary>
    public int Hanging => Volatile.Read(ref m_hanging);

    /// <summary>How many "/hang" connections the client has closed.</summary>
    public int HangsClosed => Volatile.Read(ref m_hangsClosed);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Lets one "/half" response send its second half.</summary>
    public void ReleaseHalf() => m_halfGate.Release();

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        foreach (var client in m_clients)
            client.Dispose();
        if (!m_loop.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("the server's accept loop did not end");
        m_stop.Dispose();
        m_halfGate.Dispose();
    }

    async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            m_clients.Add(client);
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPathAsync(stream);
            switch (path)
            {
                case "/hang":
                    Interlocked.Increment(ref m_hanging);
                    await WaitForCloseAsync(stream);
                    Interlocked.Increment(ref m_hangsClosed);
                    break;
                case "/bare-502":
                    await WriteAsync(stream, "HTTP/1.1 502\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    break;
                case "/bad-gzip":
                    await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Encoding: gzip\r\nContent-Length: 16\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(Enumerable.Repeat((byte)0x5A, 16).ToArray(), m_stop.Token);
                    break;
                case "/half":
                    await WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {HalfBody.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(HalfBody.AsMemory(0, HalfBody.Length / 2), m_stop.Token);
                    await m_halfGate.WaitAsync(m_stop.Token);
                    await stream.WriteAsync(HalfBody.AsMemory(HalfBody.Length / 2), m_stop.Token);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, or the server is stopping.
        }
        finally
        {
            client.Dispose();
        }
    }

    // Nothing is sent; the read ends when the client gives up and closes or resets the connection.
    async Task WaitForCloseAsync(NetworkStream stream)
    {
        try
        {
            var buffer = new byte[256];
            while (await stream.ReadAsync(buffer, m_stop.Token) > 0)
            {
            }
        }
        catch (IOException)
        {
        }
    }

    Task WriteAsync(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), m_stop.Token).AsTask();

    // The request line's path; the headers are read past and the body (none is sent here) ignored.
    async Task<string> ReadRequestPathAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one, m_stop.Token) == 0)
                throw new IOException("The client closed before its request was complete.");
            head.Add(one[0]);
        }
        var requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        return requestLine.Split(' ')[1];
    }
}
