using System.Net;
using System.Net.Sockets;

namespace Ky.Engine.Net;

/// <summary>
/// Readies the HTTP stack before the first real request: one exchange, on the thread pool, with a listener of its own
/// on 127.0.0.1. The first request of a process otherwise waits some 100 ms while the stack loads and prepares itself,
/// on the path of a game's start (its version check). Best effort: when it fails, the first request pays as before.
/// </summary>
internal static class HttpWarmUp
{
    static readonly Lazy<Task<bool>> s_run = new(() => Task.Run(RunAsync));

    /// <summary>Starts the warm-up, once per process; the task answers whether the exchange took place.</summary>
    public static Task<bool> Start() => s_run.Value;

    static async Task<bool> RunAsync()
    {
        try
        {
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            var answered = AnswerAsync(listener, patience.Token);
            using var response = await WebTransfer.Client.GetAsync(new Uri($"http://127.0.0.1:{port}/"), patience.Token);
            await answered;
            return response.StatusCode == HttpStatusCode.NoContent;
        }
        catch (Exception e) when (e is HttpRequestException or SocketException or IOException or OperationCanceledException)
        {
            // Nothing was readied; the first real request readies the stack itself.
            return false;
        }
    }

    static async Task AnswerAsync(TcpListener listener, CancellationToken token)
    {
        using var client = await listener.AcceptTcpClientAsync(token);
        var stream = client.GetStream();
        var buffer = new byte[4096];
        var held = 0;
        // The request ends with its headers: a GET has no body.
        while (held < buffer.Length && !buffer.AsSpan(0, held).EndsWith("\r\n\r\n"u8))
        {
            var read = await stream.ReadAsync(buffer.AsMemory(held), token);
            if (read == 0)
                return;
            held += read;
        }
        await stream.WriteAsync("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n"u8.ToArray(), token);
    }
}
