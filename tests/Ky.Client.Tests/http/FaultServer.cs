using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ky.Client.Tests.Http;

/// <summary>
/// A Kestrel server on a free port of 127.0.0.1 that serves files from memory and misanswers the ones told to
/// (<see cref="Fault"/>), a fault for the first so many requests or for all. It records every request's path in
/// arrival order, and the last upload's body and content type.
/// </summary>
sealed class FaultServer : IDisposable
{
    sealed record Entry(byte[] Body, Fault Fault, int Times);

    readonly WebApplication m_app;
    readonly ConcurrentDictionary<string, Entry> m_files = new();
    readonly ConcurrentDictionary<string, int> m_counts = new();
    readonly ConcurrentQueue<string> m_requests = new();
    readonly ConcurrentDictionary<string, (long Length, byte[] Tail)> m_large = new();

    public FaultServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
        m_app = builder.Build();
        m_app.Run(ServeAsync);
        if (!m_app.StartAsync().Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("the fault server did not start");
        var address = m_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        Root = address.TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:port".</summary>
    public string Root { get; }

    /// <summary>The pause between the slices of a <see cref="Fault.Slow"/> answer.</summary>
    public TimeSpan SlowPause { get; set; } = TimeSpan.FromMilliseconds(150);

    /// <summary>The bytes a slow answer sends at a time.</summary>
    public int SlowSlice { get; set; } = 1024;

    /// <summary>The paths requested so far (HEAD requests marked "HEAD "), in arrival order.</summary>
    public string[] Requests => [.. m_requests];

    /// <summary>The Range header of each request, in arrival order ("" without one).</summary>
    public ConcurrentQueue<string> Ranges { get; } = new();

    public byte[] LastUpload { get; private set; } = [];

    public string LastUploadType { get; private set; } = string.Empty;

    /// <summary>The Cookie header of the last request ("" without one).</summary>
    public string LastCookie { get; private set; } = string.Empty;

    /// <summary>Serves <paramref name="body"/> at <paramref name="path"/>, with <paramref name="fault"/> for the first <paramref name="times"/> requests (all when 0).</summary>
    public string Add(string path, byte[] body, Fault fault = Fault.None, int times = 0)
    {
        m_files[path] = new Entry(body, fault, times);
        return Root + path;
    }

    /// <summary>Serves a file of <paramref name="length"/> bytes of which only the last ones, <paramref name="tail"/>, can be fetched (with a range).</summary>
    public string AddLarge(string path, long length, byte[] tail)
    {
        m_large[path] = (length, tail);
        return Root + path;
    }

    public void Dispose()
    {
        // Requests still held (a stall that its client left open) are cut after a second.
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        if (!m_app.StopAsync(grace.Token).Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("the fault server did not stop");
        ((IDisposable)m_app).Dispose();
    }

    async Task ServeAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        m_requests.Enqueue(request.Method == "HEAD" ? "HEAD " + path : path);
        Ranges.Enqueue(request.Headers.Range.ToString());
        LastCookie = request.Headers.Cookie.ToString();
        var response = context.Response;
        if (path == "/upload")
        {
            using var body = new MemoryStream();
            await request.Body.CopyToAsync(body);
            LastUpload = body.ToArray();
            LastUploadType = request.ContentType ?? string.Empty;
            return;
        }
        if (path == "/set-cookie")
        {
            response.Headers.SetCookie = "session=abc; Path=/";
            await response.WriteAsync("set");
            return;
        }
        if (path == "/echo")
        {
            using var body = new StreamReader(request.Body);
            await response.WriteAsync($"{request.Method} {request.QueryString} {await body.ReadToEndAsync()} {request.ContentType}");
            return;
        }
        if (m_large.TryGetValue(path, out var large))
        {
            await AnswerLargeAsync(context, large.Length, large.Tail);
            return;
        }
        if (!m_files.TryGetValue(path, out var entry))
        {
            response.StatusCode = 404;
            return;
        }
        var count = m_counts.AddOrUpdate(path, 1, (_, n) => n + 1);
        var fault = entry.Times == 0 || count <= entry.Times ? entry.Fault : Fault.None;
        await AnswerAsync(context, entry.Body, fault);
    }

    static async Task AnswerLargeAsync(HttpContext context, long length, byte[] tail)
    {
        var response = context.Response;
        var tailStart = length - tail.Length;
        if (context.Request.Method == "HEAD")
        {
            response.ContentLength = length;
            return;
        }
        if (!RangeHeaderValue.TryParse(context.Request.Headers.Range.ToString(), out var range) || range.Ranges.Single().From is not { } from || from < tailStart)
        {
            response.StatusCode = 416;
            return;
        }
        response.StatusCode = 206;
        response.Headers.ContentRange = $"bytes {from}-{length - 1}/{length}";
        response.ContentLength = length - from;
        await response.Body.WriteAsync(tail.AsMemory((int)(from - tailStart)));
    }

    async Task AnswerAsync(HttpContext context, byte[] file, Fault fault)
    {
        var response = context.Response;
        var aborted = context.RequestAborted;
        switch (fault)
        {
            case Fault.NotFound:
                response.StatusCode = 404;
                return;
            case Fault.ServerError:
                response.StatusCode = 500;
                return;
        }
        var start = 0L;
        if (fault != Fault.IgnoreRange && RangeHeaderValue.TryParse(context.Request.Headers.Range.ToString(), out var range)
            && range.Ranges.Single().From is { } from && from < file.Length)
        {
            start = from;
            response.StatusCode = 206;
            response.Headers.ContentRange = $"bytes {from}-{file.Length - 1}/{file.Length}";
        }
        var body = file.AsMemory((int)start);
        if (fault != Fault.NoLength)
            response.ContentLength = body.Length;
        if (context.Request.Method == "HEAD")
            return;
        switch (fault)
        {
            case Fault.ShortBody:
                await response.Body.WriteAsync(body[..(body.Length / 2)], aborted);
                await response.Body.FlushAsync(aborted);
                // Ending with fewer bytes than announced: Kestrel closes the connection.
                return;
            case Fault.ResetMidBody:
                await response.Body.WriteAsync(body[..(body.Length / 2)], aborted);
                await response.Body.FlushAsync(aborted);
                // A reset drops what the client has not read yet: give it the headers and the first half first.
                await Task.Delay(TimeSpan.FromMilliseconds(100), aborted);
                context.Features.Get<IHttpResetFeature>()?.Reset(0);
                context.Abort();
                return;
            case Fault.Slow:
                for (var at = 0; at < body.Length; at += SlowSlice)
                {
                    await response.Body.WriteAsync(body.Slice(at, Math.Min(SlowSlice, body.Length - at)), aborted);
                    await response.Body.FlushAsync(aborted);
                    await Task.Delay(SlowPause, aborted);
                }
                return;
            case Fault.Stall:
                await response.Body.WriteAsync(body[..1], aborted);
                await response.Body.FlushAsync(aborted);
                await Task.Delay(Timeout.Infinite, aborted).ContinueWith(_ => { }, TaskScheduler.Default);
                return;
            default:
                await response.Body.WriteAsync(body, aborted);
                return;
        }
    }
}
