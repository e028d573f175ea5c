/*
 * Answers HTTP requests on the loopback address with fixed responses for the web request tests.
 * LoopbackHttpServer hands each request to Serve, which picks the answer by path and passes it to
 * Send; Echo and Gzip prepare bodies that are not constant. These handlers are static and write to
 * no shared state, so requests can be served side by side.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Web;
using Ky.Tests.Shared;

namespace Ky.Engine.Tests.Net;

/// <summary>
/// A well-behaved HTTP server on 127.0.0.1 serving fixed paths, for one test class. "/echo" answers with
/// <see cref="EchoReply"/> as JSON: what it received, and the form it parsed from a urlencoded body.
/// </summary>
public sealed class LocalWebServer : IDisposable
{
    /// <summary>
    /// The non-ASCII characters make a body decoded with the wrong encoding differ from this text.
    /// </summary>
    public const string Text = "héllo, Ky ✓";
    public const string CompressedText = "squeezed on the wire, whole on arrival ✓";
    public const string MissingBody = "no such page";
    public const string UpstreamBody = "try later";

    /// <summary>The body of "/text": <see cref="Text"/> in UTF-8 behind a byte order mark.</summary>
    public static readonly byte[] TextBytes = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(Text)];

    /// <summary>The body of "/binary": every byte value, twice.</summary>
    public static readonly byte[] Binary = [.. Enumerable.Range(0, 512).Select(i => (byte)i)];

    readonly LoopbackHttpServer m_server = new(Serve, concurrent: true);

    public int Port => m_server.Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Dispose() => m_server.Dispose();

    /// <summary>
    /// Body is base64, because the bytes received need not be text. Token is the X-Ky-Token header,
    /// null when absent.
    /// </summary>
    public sealed record EchoReply(string Method, string? ContentType, string? Token, string Body, Dictionary<string, string>? Form);

    static void Serve(HttpListenerContext context)
    {
        var request = context.Request;
        // Disposing the response completes it, which also sends "/redirect", where no body is
        // written.
        using var response = context.Response;
        switch (request.Url!.AbsolutePath)
        {
            case "/text":
                Send(response, 200, "text/plain; charset=utf-8", TextBytes, request.HttpMethod == "HEAD");
                break;
            case "/binary":
                response.AddHeader("X-Served-By", "ky-test");
                Send(response, 200, "application/octet-stream", Binary, request.HttpMethod == "HEAD");
                break;
            case "/gzip":
                response.AddHeader("Content-Encoding", "gzip");
                Send(response, 200, "text/plain; charset=utf-8", Gzip(Encoding.UTF8.GetBytes(CompressedText)));
                break;
            case "/redirect":
                response.Redirect("/text");
                break;
            case "/upstream-down":
                Send(response, 502, "text/plain", Encoding.UTF8.GetBytes(UpstreamBody), reason: "Upstream Unavailable");
                break;
            case "/echo":
                Send(response, 200, "application/json", JsonSerializer.SerializeToUtf8Bytes(Echo(request)));
                break;
            default:
                Send(response, 404, "text/plain", Encoding.UTF8.GetBytes(MissingBody));
                break;
        }
    }

    static EchoReply Echo(HttpListenerRequest request)
    {
        using var buffer = new MemoryStream();
        request.InputStream.CopyTo(buffer);
        var body = buffer.ToArray();
        Dictionary<string, string>? form = null;
        // The match is exact, so a content type with a charset parameter leaves the form null.
        if (request.ContentType == "application/x-www-form-urlencoded")
        {
            var fields = HttpUtility.ParseQueryString(Encoding.UTF8.GetString(body), Encoding.UTF8);
            // A field sent twice appears under one key, with its values joined by a comma.
            form = fields.AllKeys.ToDictionary(key => key!, key => fields[key]!);
        }
        return new EchoReply(request.HttpMethod, request.ContentType, request.Headers["X-Ky-Token"], Convert.ToBase64String(body), form);
    }

    static void Send(HttpListenerResponse response, int status, string contentType, byte[] body, bool headOnly = false, string? reason = null)
    {
        // Status and headers have to be set before the body, because the first write sends them.
        response.StatusCode = status;
        if (reason is not null)
            response.StatusDescription = reason;
        response.ContentType = contentType;
        response.ContentLength64 = body.Length;
        // A HEAD answer announces the length a GET would have, 512 for "/binary", but carries no
        // bytes.
        if (!headOnly)
            response.OutputStream.Write(body);
    }

    static byte[] Gzip(byte[] data)
    {
        using var packed = new MemoryStream();
        // The gzip stream must be closed before the bytes are taken, since closing writes its last
        // block and trailer. ToArray still works on the memory stream that this closes too.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal))
            gzip.Write(data);
        return packed.ToArray();
    }
}
