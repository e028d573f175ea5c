using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Http.Headers;

namespace Ky.Engine.Net;

/// <summary>
/// The thread-pool side of a <see cref="WebRequest"/>: one HTTP exchange or one local file read. It owns
/// everything touched off the main thread; the request sees only the byte counters and the outcome.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "RunAsync disposes the token source when the transfer ends, under the lock that Abort takes.")]
internal sealed class WebTransfer
{
    internal const string CannotResolve = "Cannot resolve destination host";
    internal const string CannotConnect = "Cannot connect to destination host";
    internal const string TimedOut = "Request timeout";
    internal const string Aborted = "Request aborted";

    const int BufferSize = 64 * 1024;
    // A server may announce any length; the buffer grows past this only as bytes really arrive.
    const int MaxInitialCapacity = 16 * 1024 * 1024;

    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        AutomaticDecompression = DecompressionMethods.All,
        // Scripts send their own Cookie headers, which a cookie jar would replace; one jar shared by every
        // request would also carry one server's cookies into unrelated requests.
        UseCookies = false,
        // Pooled connections are kept only so long, so that a changed DNS answer is seen.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        // The request's own timeout applies, through the cancellation token; 0 means none.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The client every transfer sends with.</summary>
    internal static HttpClient Client => s_client;

    readonly string m_method;
    readonly bool m_isHead;
    readonly KeyValuePair<string, string>[] m_headers;
    readonly byte[]? m_body;
    readonly Action m_progressed;
    // Exactly one of the three is set: where the request goes, or why it cannot go anywhere.
    readonly Uri? m_web;
    readonly string? m_file;
    readonly string? m_refusal;
    readonly CancellationTokenSource m_cancel = new();
    // Guards the token source: Abort may come from the main thread while the transfer ends and disposes it.
    readonly object m_lock = new();
    bool m_finished;
    volatile bool m_aborted;
    long m_receivedBytes;
    long m_expectedBytes = -1;

    /// <summary>Prepares the transfer on the main thread; the timeout counts from here. <paramref name="progressed"/> is called on a pool thread each time bytes arrive.</summary>
    internal WebTransfer(string method, string url, IEnumerable<KeyValuePair<string, string>> headers, byte[]? body, int timeoutSeconds, Action progressed)
    {
        m_method = method;
        m_isHead = string.Equals(method, "HEAD", StringComparison.OrdinalIgnoreCase);
        m_headers = headers.ToArray();
        m_body = body;
        m_progressed = progressed;
        m_refusal = Resolve(url, out m_web, out m_file);
        if (timeoutSeconds > 0)
            m_cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
    }

    /// <summary>Body bytes received so far. Any thread.</summary>
    internal long ReceivedBytes => Interlocked.Read(ref m_receivedBytes);

    /// <summary>The body's announced length, or -1 while unknown. Any thread.</summary>
    internal long ExpectedBytes => Interlocked.Read(ref m_expectedBytes);

    /// <summary>Runs the transfer; never throws, every failure is in the outcome.</summary>
    internal async Task<WebOutcome> RunAsync()
    {
        try
        {
            var token = m_cancel.Token;
            if (m_refusal is not null)
                return Outcome(0, new(), null, WebRequestResult.ConnectionError, m_refusal);
            return m_web is not null ? await SendAsync(m_web, token) : await ReadFileAsync(m_file!, token);
        }
        finally
        {
            lock (m_lock)
            {
                m_finished = true;
                m_cancel.Dispose();
            }
        }
    }

    /// <summary>Cancels the transfer if it still runs. Any thread.</summary>
    internal void Abort()
    {
        lock (m_lock)
        {
            if (m_finished)
                return;
            m_aborted = true;
            m_cancel.Cancel();
        }
    }

    /// <returns>Null when <paramref name="url"/> names a web resource or a file; otherwise why it cannot be fetched.</returns>
    static string? Resolve(string url, out Uri? web, out string? file)
    {
        web = null;
        file = null;
        if (url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
            return "jar:file:// URLs (files inside an Android package) are not supported on the desktop";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            uri = null;
        if (uri is not null && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            web = uri;
            return null;
        }
        try
        {
            // A rooted path also parses as a file URI, but only an explicit file: URL is unescaped.
            if (uri is { IsFile: true } && url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
                file = uri.LocalPath;
            else if (Path.IsPathRooted(url))
                file = Path.GetFullPath(url);
            else if (uri is not null)
                return $"The '{uri.Scheme}' protocol is not supported: {url}";
            else if (url.Contains("://", StringComparison.Ordinal))
                return $"Not a valid URL: {url}";
            else
                file = Path.GetFullPath(url);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"Not a valid URL or path: {url}";
        }
    }

    async Task<WebOutcome> SendAsync(Uri uri, CancellationToken token)
    {
        long code = 0;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        MemoryStream? body = null;
        try
        {
            using var request = BuildRequest(uri);
            using var response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
            code = (long)response.StatusCode;
            CopyHeaders(response.Headers, headers);
            CopyHeaders(response.Content.Headers, headers);
            if (!m_isHead)
            {
                await using var stream = await response.Content.ReadAsStreamAsync(token);
                body = new MemoryStream();
                await ReadBodyAsync(stream, response.Content.Headers.ContentLength, body, token);
            }
            if (code < 400)
                return Outcome(code, headers, body, WebRequestResult.Success, null);
            return Outcome(code, headers, body, WebRequestResult.ProtocolError, StatusText(response));
        }
        catch (Exception e)
        {
            return Failed(e, code, headers, body, token);
        }
    }

    async Task<WebOutcome> ReadFileAsync(string path, CancellationToken token)
    {
        MemoryStream? body = null;
        try
        {
            await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.Asynchronous | FileOptions.SequentialScan);
            if (!m_isHead)
            {
                body = new MemoryStream();
                await ReadBodyAsync(file, file.Length, body, token);
            }
            return Outcome(200, new(), body, WebRequestResult.Success, null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Outcome(404, new(), null, WebRequestResult.ConnectionError, $"File not found: {path}");
        }
        catch (Exception e)
        {
            return Failed(e, 0, new(), body, token);
        }
    }

    HttpRequestMessage BuildRequest(Uri uri)
    {
        var request = new HttpRequestMessage(new HttpMethod(m_method), uri);
        if (m_body is not null)
            request.Content = new ByteArrayContent(m_body);
        foreach (var (name, value) in m_headers)
        {
            if (request.Headers.TryAddWithoutValidation(name, value))
                continue;
            // Content-Type and the other content headers belong to the body, even an empty one.
            request.Content ??= new ByteArrayContent([]);
            request.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    /// <summary>Reads to the end into <paramref name="body"/>, which keeps what arrived if the read fails.</summary>
    async Task ReadBodyAsync(Stream stream, long? length, MemoryStream body, CancellationToken token)
    {
        Interlocked.Exchange(ref m_expectedBytes, length ?? -1);
        body.Capacity = (int)Math.Clamp(length ?? 0, 0, MaxInitialCapacity);
        var buffer = new byte[BufferSize];
        int read;
        while ((read = await stream.ReadAsync(buffer, token)) > 0)
        {
            body.Write(buffer, 0, read);
            Interlocked.Add(ref m_receivedBytes, read);
            m_progressed();
        }
    }

    WebOutcome Failed(Exception e, long code, Dictionary<string, string> headers, MemoryStream? body, CancellationToken token)
    {
        var (result, text) = e switch
        {
            // The cancellation may surface as any exception of the operation it interrupted.
            _ when token.IsCancellationRequested => (WebRequestResult.ConnectionError, m_aborted ? Aborted : TimedOut),
            HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => (WebRequestResult.ConnectionError, CannotResolve),
            HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => (WebRequestResult.ConnectionError, CannotConnect),
            HttpRequestException or IOException or UnauthorizedAccessException => (WebRequestResult.ConnectionError, Describe(e)),
            // Anything else is a failure to make sense of what came back, or to build what was to be sent.
            _ => (code == 0 ? WebRequestResult.ConnectionError : WebRequestResult.DataProcessingError, Describe(e)),
        };
        return Outcome(code, headers, body, result, text);
    }

    static WebOutcome Outcome(long code, Dictionary<string, string> headers, MemoryStream? body, WebRequestResult result, string? error) =>
        new(code, headers, body?.ToArray() ?? [], result, error);

    static string StatusText(HttpResponseMessage response)
    {
        // A cleared reason phrase reads back as the standard one, for servers that send none.
        if (string.IsNullOrEmpty(response.ReasonPhrase))
            response.ReasonPhrase = null;
        return $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
    }

    static void CopyHeaders(HttpHeaders from, Dictionary<string, string> to)
    {
        foreach (var (name, values) in from.NonValidated)
            to[name] = values.ToString();
    }

    static string Describe(Exception e) =>
        e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
            ? $"{e.Message} ({inner.Message})"
            : e.Message;
}
