using System.Text;
using Ky.Engine.Core;
using Ky.Engine.Tasks;

namespace Ky.Engine.Net;

/// <summary>
/// An HTTP or HTTPS request, or a read of a local file (a file:// URL, or a path absolute or relative to the
/// working folder), that a frame task can yield. Every member is main-thread only. The transfer itself runs on
/// the thread pool; its progress and its completion (<see cref="AsyncOperation.isDone"/>, the results and
/// <see cref="AsyncOperation.completed"/>) reach the request in the dispatcher phase of a later frame of the
/// running host, so they never change while a frame's scripts run. Dispose a request to drop its bytes early;
/// one left undisposed is simply collected.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    readonly Dictionary<string, string> m_requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    readonly byte[]? m_body;
    readonly DownloadHandler m_downloadHandler = new();
    string m_method;
    string m_url;
    int m_timeout;
    WebTransfer? m_transfer;
    // The session that sent the request: its progress and completion are dropped once that session has ended.
    int m_session;
    // 1 while a progress update waits in the dispatcher, so that a fast transfer posts one at a time.
    int m_progressPosted;
    Dictionary<string, string> m_responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    long m_responseCode;
    string? m_error;
    WebRequestResult m_result;
    ulong m_downloadedBytes;
    float m_downloadProgress;
    bool m_disposed;

    WebRequest(string method, string uri, byte[]? body, string? contentType)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(uri);
        m_method = method;
        m_url = uri;
        m_body = body;
        if (contentType is not null)
            SetRequestHeader("Content-Type", contentType);
    }

    /// <summary>
    /// Readies the HTTP stack on the thread pool, so that the process's first request does not wait some 100 ms for it;
    /// a game's start calls it while its first screen loads. Once per process; it talks only to a listener of its own
    /// on 127.0.0.1.
    /// </summary>
    public static void WarmUp() => _ = HttpWarmUp.Start();

    /// <summary>A GET request for <paramref name="uri"/>: a web address, a file:// URL or a file path.</summary>
    public static WebRequest Get(string uri) => new("GET", uri, null, null);

    /// <summary>A HEAD request: the status and headers without the body.</summary>
    public static WebRequest Head(string uri) => new("HEAD", uri, null, null);

    /// <summary>A POST of <paramref name="form"/> as application/x-www-form-urlencoded, in UTF-8.</summary>
    public static WebRequest Post(string uri, IDictionary<string, string> form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var body = string.Join('&', form.Select(field => Escape(field.Key) + "=" + Escape(field.Value)));
        return new("POST", uri, Encoding.UTF8.GetBytes(body), "application/x-www-form-urlencoded");

        static string Escape(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);
    }

    /// <summary>A POST of <paramref name="body"/> as it is, with the given Content-Type. The array is read when the request is sent: do not change it before it is done.</summary>
    public static WebRequest Post(string uri, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentType);
        return new("POST", uri, body, contentType);
    }

    /// <summary>The HTTP method, such as "GET"; settable until the request is sent.</summary>
    public string method
    {
        get => Readable(m_method);
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            if (!IsToken(value))
                throw new ArgumentException($"'{value}' is not an HTTP method name.", nameof(value));
            RequireUnsent();
            m_method = value;
        }
    }

    /// <summary>Where the request goes, as given; settable until the request is sent.</summary>
    public string url
    {
        get => Readable(m_url);
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            RequireUnsent();
            m_url = value;
        }
    }

    /// <summary>Seconds the whole transfer may take before it fails with "Request timeout"; 0 (the default) for no limit. Settable until the request is sent.</summary>
    public int timeout
    {
        get => Readable(m_timeout);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            RequireUnsent();
            m_timeout = value;
        }
    }

    /// <summary>The HTTP status received (200 for a file read, 404 for a missing file); 0 while there is none.</summary>
    public long responseCode => Readable(m_responseCode);

    /// <summary>Null unless the request failed: the reason, such as "Cannot resolve destination host" or "HTTP/1.1 404 Not Found".</summary>
    public string? error => Readable(m_error);

    /// <summary><see cref="WebRequestResult.InProgress"/> until the request is done.</summary>
    public WebRequestResult result => Readable(m_result);

    /// <summary>True when the request ended with <see cref="WebRequestResult.ConnectionError"/>.</summary>
    public bool isNetworkError => result == WebRequestResult.ConnectionError;

    /// <summary>True when the request ended with <see cref="WebRequestResult.ProtocolError"/>.</summary>
    public bool isHttpError => result == WebRequestResult.ProtocolError;

    /// <summary>The received body; empty until the request is done (and after a HEAD).</summary>
    public DownloadHandler downloadHandler => Readable(m_downloadHandler);

    /// <summary>Body bytes received, as of the last frame.</summary>
    public ulong downloadedBytes => Readable(m_downloadedBytes);

    /// <summary>From 0 to 1, as of the last frame: the share of the announced body length received; 0 while no length is known; 1 once done.</summary>
    public float downloadProgress => Readable(m_downloadProgress);

    /// <summary>Sets a header to send, replacing one of the same name; only until the request is sent.</summary>
    /// <exception cref="ArgumentException">The name is not a header name, the value holds a line break, or the header is one the transfer sets itself.</exception>
    /// <exception cref="InvalidOperationException">The request was sent.</exception>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        if (!IsToken(name))
            throw new ArgumentException($"'{name}' is not a header name.", nameof(name));
        if (value.AsSpan().ContainsAny('\r', '\n'))
            throw new ArgumentException($"The value of the header {name} holds a line break.", nameof(value));
        if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"The header {name} is set by the transfer from the body.", nameof(name));
        RequireUnsent();
        m_requestHeaders[name] = value;
    }

    /// <summary>A received header's value (case-insensitive name; repeated headers joined with ", "), or null.</summary>
    public string? GetResponseHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Readable(m_responseHeaders).GetValueOrDefault(name);
    }

    /// <summary>A copy of the received headers, by case-insensitive name; empty while there is no response.</summary>
    public Dictionary<string, string> GetResponseHeaders() =>
        new(Readable(m_responseHeaders), StringComparer.OrdinalIgnoreCase);

    /// <summary>Starts the transfer on the thread pool and answers this request, to yield or to chain.</summary>
    /// <exception cref="InvalidOperationException">The request was already sent, or this is not the main thread.</exception>
    public WebRequest SendWebRequest()
    {
        EngineThread.Check(nameof(SendWebRequest));
        RequireUnsent();
        var transfer = new WebTransfer(m_method, m_url, m_requestHeaders, m_body, m_timeout, OnProgressed);
        m_transfer = transfer;
        m_session = MainThreadDispatcher.CurrentSession;
        _ = Task.Run(async () =>
        {
            var outcome = await transfer.RunAsync();
            MainThreadDispatcher.Post(m_session, () => Finish(outcome));
        });
        return this;
    }

    /// <summary>
    /// Cancels a running transfer: the request is done at once with <see cref="WebRequestResult.ConnectionError"/>
    /// and the error "Request aborted", and what had arrived is dropped. Does nothing before sending or once done.
    /// </summary>
    public void Abort()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        EngineThread.Check(nameof(Abort));
        if (m_transfer is null || isDone)
            return;
        m_transfer.Abort();
        m_result = WebRequestResult.ConnectionError;
        m_error = WebTransfer.Aborted;
        m_downloadedBytes = 0;
        m_downloadProgress = 1f;
        Complete();
    }

    /// <summary>Aborts a running transfer (see <see cref="Abort"/>) and drops the received bytes and headers; every member then throws <see cref="ObjectDisposedException"/>. Calling it again does nothing.</summary>
    public void Dispose()
    {
        if (m_disposed)
            return;
        EngineThread.Check(nameof(Dispose));
        Abort();
        m_disposed = true;
        m_downloadHandler.Release();
        m_responseHeaders = new();
    }

    // A pool thread: the counters are read on the main thread, by the update this posts.
    void OnProgressed()
    {
        if (Interlocked.Exchange(ref m_progressPosted, 1) == 0)
            MainThreadDispatcher.Post(m_session, ShowProgress);
    }

    void ShowProgress()
    {
        Volatile.Write(ref m_progressPosted, 0);
        if (isDone)
            return;
        var received = m_transfer!.ReceivedBytes;
        var expected = m_transfer.ExpectedBytes;
        m_downloadedBytes = (ulong)received;
        m_downloadProgress = expected > 0 ? (float)Math.Min(1.0, (double)received / expected) : 0f;
        progress = m_downloadProgress;
    }

    void Finish(WebOutcome outcome)
    {
        // An aborted or disposed request is already done; what the transfer brought is dropped.
        if (isDone)
            return;
        m_responseCode = outcome.ResponseCode;
        m_responseHeaders = outcome.Headers;
        m_result = outcome.Result;
        m_error = outcome.Error;
        m_downloadHandler.SetData(outcome.Data);
        m_downloadedBytes = (ulong)outcome.Data.Length;
        m_downloadProgress = 1f;
        Complete();
    }

    T Readable<T>(T value)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        return value;
    }

    void RequireUnsent()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (m_transfer is not null)
            throw new InvalidOperationException($"The request to {m_url} was already sent; it cannot be changed or sent again.");
    }

    // The characters HTTP allows in method and header names.
    static bool IsToken(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && !"!#$%&'*+-.^_`|~".Contains(c))
                return false;
        }
        return true;
    }
}
