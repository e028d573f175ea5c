using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using System.Text;
using System.Web;
using Ky.Util;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Http;

/// <summary>
/// Moves files between HTTP servers and the persistent data folder on thread-pool workers, so that the frame loop
/// never waits on the network. A queue of <see cref="HttpTask"/>s handed to <see cref="Download(Queue{HttpTask}, HttpLoadEvent)"/>
/// is drained file after file with up to <see cref="MaxTryTimes"/> attempts each; progress and outcome come
/// through the <see cref="HttpLoadEvent"/> on the worker thread, which the caller must hand over to the frame loop
/// itself. A download is written beside its target and moved into place only when whole and, when the task has an
/// MD5, matching it, so a failed, stopped or killed download leaves the old file as it was.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The stop signal has no timer and lives as long as the loader, which the session reset stops and drops.")]
public sealed class HttpLoader
{
    public const int MaxTryTimes = 3;

    /// <summary>The bytes moved per read and write of a download: large enough to keep up with the network on loopback.</summary>
    internal const int CopyBufferSize = 80 * 1024;

    const int ReportIntervalMilliseconds = 500;
    const int RetryPauseMilliseconds = 200;
    const int MissingBytesPauseMilliseconds = 5;
    const int AvailabilityTimeoutMilliseconds = 1000;

    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        // The announced length is what a download is checked against, so bodies arrive as sent.
        AutomaticDecompression = DecompressionMethods.None,
        // The loader's own store is sent by hand, with the cookies that belong to no domain.
        UseCookies = false,
        // A response dropped unread (a stop, a stalled read, a length query) closes its connection at once
        // instead of reading on for up to two seconds to keep it.
        MaxResponseDrainSize = 0,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    static HttpLoader? s_instance;

    readonly CookieContainer m_cookie = new();
    // Cookies added without a domain go to every server the requests reach.
    readonly List<Cookie> m_anyHostCookies = [];
    readonly CancellationTokenSource m_stop = new();
    bool m_shouldStop;
    bool m_working;
    bool m_workThreadHasStart;
    HttpTask? m_currTask;

    internal HttpLoader()
    {
    }

    /// <summary>The loader, made on first use with an empty cookie store.</summary>
    public static HttpLoader Instance => s_instance ??= new HttpLoader();

    /// <summary>Whether a worker is running.</summary>
    public bool Working => Volatile.Read(ref m_working);

    /// <summary>The task in progress (or the last one).</summary>
    public HttpTask? CurrTask => Volatile.Read(ref m_currTask);

    /// <summary>How long an attempt waits for the response headers; 10 s.</summary>
    internal TimeSpan ResponseTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long one read or write may wait before the attempt fails; 30 s.</summary>
    internal TimeSpan ReadTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Opens the file a download is written to (beside its target).</summary>
    internal Func<string, Stream> OpenPartFile { get; set; } = PartFile.Create;

    bool ShouldStop => Volatile.Read(ref m_shouldStop);

    static string DataPath => GameUtil.DataPath;

    /// <summary>Whether a <see cref="Download(Queue{HttpTask}, HttpLoadEvent)"/> call has started its worker since <see cref="ResetThreadStartFlag"/>.</summary>
    public bool ThreadHasStart() => Volatile.Read(ref m_workThreadHasStart);

    public void ResetThreadStartFlag() => Volatile.Write(ref m_workThreadHasStart, false);

    /// <summary>Stops every transfer before its next read, for good: every later transfer ends with <see cref="ELoadState.HS_TIMEOUT"/> at once.</summary>
    public void Stop()
    {
        Volatile.Write(ref m_shouldStop, true);
        m_stop.Cancel();
    }

    /// <summary>
    /// Starts a worker that downloads the tasks one after another and answers at once. A task that times out is
    /// tried again after the others; a 404 stops the worker. The queue belongs to the worker from then on.
    /// </summary>
    /// <returns><see cref="ELoadState.HS_FAILURE"/> when the worker could not be started, otherwise <see cref="ELoadState.HS_SUCCESS"/> (also for an empty queue, which starts nothing).</returns>
    public ELoadState Download(Queue<HttpTask> workQueue, HttpLoadEvent onCallback)
    {
        ArgumentNullException.ThrowIfNull(workQueue);
        if (workQueue.Count == 0)
        {
            EngineLog.Error("HttpLoader.Download workQueue.Count==0");
            return ELoadState.HS_SUCCESS;
        }
        // Set before the worker starts, so that its own "working" is not overwritten once it runs.
        Volatile.Write(ref m_working, false);
        Volatile.Write(ref m_workThreadHasStart, true);
        try
        {
            _ = Task.Run(() => RunQueue(workQueue, onCallback));
            return ELoadState.HS_SUCCESS;
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            return ELoadState.HS_FAILURE;
        }
    }

    /// <summary>Downloads one file on a worker, in one attempt; a null task does nothing.</summary>
    public ELoadState Download(HttpTask? task, HttpLoadEvent onCallback) =>
        task is null ? ELoadState.HS_SUCCESS : RunSingle(() => _DoDownload(task, onCallback));

    /// <summary>Sends one local file as a multipart form on a worker; a null task does nothing.</summary>
    public ELoadState Upload(HttpTask? task, HttpLoadEvent onCallback) =>
        task is null ? ELoadState.HS_SUCCESS : RunSingle(() => _DoUpload(task, onCallback));

    public static EUrlType GetUrlType(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (url.StartsWith("http", StringComparison.Ordinal))
            return EUrlType.URL_HTTP;
        return url.StartsWith("file", StringComparison.Ordinal) ? EUrlType.URL_STREAM : EUrlType.URL_LOCAL;
    }

    /// <summary>The content length of a GET of <paramref name="url"/> (-1 when the server gives none); the body is not read.</summary>
    /// <exception cref="HttpRequestException">The server could not be reached or answered with an error status.</exception>
    public long GetFileLength(string url)
    {
        using var timeout = Deadline(ResponseTimeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        using var response = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
        response.EnsureSuccessStatusCode();
        return response.Content.Headers.ContentLength ?? -1;
    }

    public static string GetFileName(string url) => url[(url.LastIndexOf('/') + 1)..];

    public static string GetFileDirectory(string path)
    {
        var end = path.LastIndexOf('\\');
        if (end < 0)
            end = path.LastIndexOf('/');
        return end < 0 ? string.Empty : path[..end];
    }

    /// <summary>Whether a HEAD of <paramref name="url"/> answers 200 within a second.</summary>
    public static bool IsWebResourceAvailable(string url)
    {
        try
        {
            using var timeout = new CancellationTokenSource(AvailabilityTimeoutMilliseconds);
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using var response = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            return response.StatusCode == HttpStatusCode.OK;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            return false;
        }
    }

    /// <summary>Adds a cookie that GET and POST send: to every server without a domain, else to that domain's.</summary>
    public void AddCookie(string key, string value, string path, string domain)
    {
        var cookie = string.IsNullOrEmpty(path) && string.IsNullOrEmpty(domain) ? new Cookie(key, value)
            : string.IsNullOrEmpty(domain) ? new Cookie(key, value, path)
            : new Cookie(key, value, path, domain);
        if (string.IsNullOrEmpty(domain))
        {
            lock (m_anyHostCookies)
                m_anyHostCookies.Add(cookie);
        }
        else
        {
            m_cookie.Add(cookie);
        }
    }

    /// <summary>"k=v&amp;k2=v2" of the table, in its own order, each value URL-escaped in UTF-8.</summary>
    public static string GenParamsString(Hashtable args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var text = new StringBuilder();
        foreach (DictionaryEntry entry in args)
            text.Append('&').Append(Text(entry.Key)).Append('=').Append(HttpUtility.UrlEncode(Text(entry.Value), Encoding.UTF8));
        return text.Length == 0 ? string.Empty : text.ToString(1, text.Length - 1);
    }

    /// <summary><paramref name="url"/> with the key, value, key, value... of <paramref name="args"/> as query parameters, after "?" and "&amp;" as needed: "a" gives "a?&amp;k=v".</summary>
    /// <exception cref="ArgumentException">The arguments do not pair up, or a key repeats.</exception>
    public static string CombineUrl(string url, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(url);
        var combined = new StringBuilder(url);
        if (!url.Contains('?', StringComparison.Ordinal))
            combined.Append('?');
        if (!url.EndsWith('&'))
            combined.Append('&');
        return combined.Append(GenParamsString(ToHashTable(args))).ToString();
    }

    /// <exception cref="ArgumentException">The arguments do not pair up, or a key repeats.</exception>
    public static Hashtable ToHashTable(params object[] args)
    {
        RequirePairs(args);
        var table = new Hashtable();
        for (var i = 0; i < args.Length; i += 2)
            table.Add(args[i], args[i + 1]);
        return table;
    }

    /// <summary>The pairs by key as text; a repeated key keeps its last value.</summary>
    /// <exception cref="ArgumentException">The arguments do not pair up.</exception>
    public static Dictionary<string, object?> ToDictionary(params object[] args)
    {
        RequirePairs(args);
        var map = new Dictionary<string, object?>();
        for (var i = 0; i < args.Length; i += 2)
            map[Text(args[i])] = args[i + 1];
        return map;
    }

    /// <summary>A blocking GET of the task's URL with the cookie store; the task's time-out (seconds, 0 for none) bounds it.</summary>
    /// <returns>The response text.</returns>
    /// <exception cref="HttpRequestException">The request failed or the server answered with an error status.</exception>
    /// <exception cref="TaskCanceledException">The time-out passed.</exception>
    public string _DoGet(HttpTask task, HttpLoadEvent? cb)
    {
        ArgumentNullException.ThrowIfNull(task);
        return Exchange(new HttpRequestMessage(HttpMethod.Get, task._url), task._timeout);
    }

    /// <summary>A blocking form POST of the task's <see cref="HttpTask._args"/>, otherwise as <see cref="_DoGet"/>.</summary>
    public string _DoPost(HttpTask task, HttpLoadEvent? cb)
    {
        ArgumentNullException.ThrowIfNull(task);
        var request = new HttpRequestMessage(HttpMethod.Post, task._url)
        {
            Content = new ByteArrayContent(Encoding.ASCII.GetBytes(GenParamsString(task._args ?? []))),
        };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded;charset=utf8");
        return Exchange(request, task._timeout);
    }

    /// <summary>Stops a running worker and forgets the loader, as a new engine session must.</summary>
    internal static void Reset()
    {
        s_instance?.Stop();
        s_instance = null;
    }

    /// <summary>
    /// One file with up to <see cref="MaxTryTimes"/> attempts, as the queue worker runs it. A wrong status, a short
    /// body, a read that fails or an MD5 that does not match is a failed attempt; an error while waiting for the
    /// response ends at once (<see cref="ELoadState.HS_NOFILE"/> for a 404, else <see cref="ELoadState.HS_TIMEOUT"/>),
    /// and so does a full disk (<see cref="ELoadState.HS_FAILURE"/>).
    /// </summary>
    internal ELoadState _DoHttpDownload(HttpTask task, HttpLoadEvent onCallback)
    {
        if (Begin(task, onCallback, out var target) is { } ended)
            return ended;
        var progress = new TransferProgress();
        for (var attempt = 1; attempt <= MaxTryTimes; attempt++)
        {
            var outcome = Attempt(task, target, attempt, progress, onCallback);
            if (outcome is not null)
                return outcome.Value;
            if (attempt < MaxTryTimes && Pause(RetryPauseMilliseconds))
                return ELoadState.HS_TIMEOUT;
        }
        onCallback(ELoadState.HS_FAILURE, task, progress.AttemptBytes, progress.Speed, (int)progress.Length);
        return ELoadState.HS_FAILURE;
    }

    // What both downloads do first: the end state when there is nothing to fetch (stopped, a local file, a refused
    // path), else null with the file's place.
    ELoadState? Begin(HttpTask task, HttpLoadEvent onCallback, out string target)
    {
        target = "";
        if (ShouldStop)
            return ELoadState.HS_TIMEOUT;
        Volatile.Write(ref m_currTask, task);
        if (GetUrlType(task._url) == EUrlType.URL_LOCAL)
        {
            onCallback(ELoadState.HS_COMPLETED, task, 1, 1, 1);
            return ELoadState.HS_SUCCESS;
        }
        if (LocalPath(task) is not { } place)
            return Refused(task, onCallback);
        target = place;
        return null;
    }

    /// <summary>One file in one attempt, its length asked first, as <see cref="Download(HttpTask, HttpLoadEvent)"/> runs it.</summary>
    internal ELoadState _DoDownload(HttpTask task, HttpLoadEvent onCallback)
    {
        if (Begin(task, onCallback, out var target) is { } ended)
            return ended;
        long length;
        try
        {
            length = GetFileLength(task._url);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            EngineLog.Error("load exception : " + e.Message);
            length = 0;
        }
        var progress = new TransferProgress { Length = length };
        if (length <= 0)
        {
            onCallback(ELoadState.HS_FAILURE, task, 0, 0, (int)length);
            return ELoadState.HS_FAILURE;
        }
        var readSize = task._minReadSize > 0 ? task._minReadSize : (int)Math.Min(length, CopyBufferSize);
        var outcome = Attempt(task, target, 1, progress, onCallback, readSize, waitForMissingBytes: true);
        if (outcome is not null)
            return outcome.Value;
        onCallback(ELoadState.HS_FAILURE, task, progress.AttemptBytes, progress.Speed, (int)progress.Length);
        return ELoadState.HS_FAILURE;
    }

    /// <summary>Sends the local file to the task's URL as the one part "file" of a multipart form.</summary>
    internal ELoadState _DoUpload(HttpTask task, HttpLoadEvent onCallback)
    {
        if (ShouldStop)
            return ELoadState.HS_TIMEOUT;
        Volatile.Write(ref m_currTask, task);
        if (LocalPath(task) is not { } path)
            return Refused(task, onCallback);
        MultipartUpload? body = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var watchdog = CancellationTokenSource.CreateLinkedTokenSource(m_stop.Token);
            body = new MultipartUpload(file, path, DateTime.Now.Ticks, task, onCallback, () => ShouldStop, () => watchdog.CancelAfter(ReadTimeout));
            using var request = new HttpRequestMessage(HttpMethod.Post, task._url) { Content = body };
            watchdog.CancelAfter(ReadTimeout);
            using var response = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, watchdog.Token);
            // The answer is not read, but a server that turned the file down has not got it.
            if ((int)response.StatusCode >= 400)
                throw new HttpRequestException($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            var increment = body.Progress.TakeIncrement();
            var speed = body.Progress.Reported ? body.Progress.Speed : increment * 100f;
            onCallback(ELoadState.HS_COMPLETED, task, increment, speed, (int)file.Length);
            return ELoadState.HS_SUCCESS;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            if (ShouldStop || body?.Outcome == ELoadState.HS_TIMEOUT)
                return ELoadState.HS_TIMEOUT;
            EngineLog.Error("Http upload:" + task._url + ": " + e.Message);
            onCallback(ELoadState.HS_FAILURE, task, 0, 0, 0);
            return ELoadState.HS_FAILURE;
        }
        finally
        {
            body?.Dispose();
        }
    }

    void RunQueue(Queue<HttpTask> queue, HttpLoadEvent onCallback)
    {
        EngineLog.Info("HotFixUpdate-----http download thread startup.");
        Volatile.Write(ref m_working, true);
        Volatile.Write(ref m_workThreadHasStart, true);
        var state = ELoadState.HS_SUCCESS;
        try
        {
            while (!ShouldStop && queue.TryDequeue(out var task))
            {
                state = _DoHttpDownload(task, onCallback);
                if (state == ELoadState.HS_TIMEOUT)
                {
                    queue.Enqueue(task);
                    // A server that is down fails at once: without a pause the worker would spin on it.
                    Pause(RetryPauseMilliseconds);
                }
                else if (state == ELoadState.HS_NOFILE)
                {
                    EngineLog.Error("file not exist" + task._url);
                    break;
                }
            }
        }
        catch (Exception e)
        {
            EngineLog.Error("HttpLoader: the download callback failed: " + e.Message);
        }
        finally
        {
            // Cleared before the line that says so, which is what a waiting caller hears.
            Volatile.Write(ref m_working, false);
            EngineLog.Info("-----http download thread stop, curState =" + state);
        }
    }

    ELoadState RunSingle(Func<ELoadState> work)
    {
        try
        {
            _ = Task.Run(() =>
            {
                Volatile.Write(ref m_working, true);
                Volatile.Write(ref m_workThreadHasStart, true);
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    EngineLog.Error("HttpLoader: the transfer callback failed: " + e.Message);
                }
                finally
                {
                    Volatile.Write(ref m_working, false);
                }
            });
            return ELoadState.HS_SUCCESS;
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            return ELoadState.HS_FAILURE;
        }
    }

    /// <returns>The outcome that ends the download, or null for a failed attempt that another may follow.</returns>
    ELoadState? Attempt(HttpTask task, string target, int attempt, TransferProgress progress, HttpLoadEvent onCallback,
        int readSize = CopyBufferSize, bool waitForMissingBytes = false)
    {
        using var watchdog = CancellationTokenSource.CreateLinkedTokenSource(m_stop.Token);
        HttpResponseMessage response;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, task._url);
            watchdog.CancelAfter(ResponseTimeout);
            response = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, watchdog.Token);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException)
        {
            // No later attempt can mend the address: the worker must not try it again for ever.
            EngineLog.Error($"Http download:{task._url}: not a valid URL ({e.Message})");
            onCallback(ELoadState.HS_FAILURE, task, 0, 0, 0);
            return ELoadState.HS_FAILURE;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            if (ShouldStop)
                return ELoadState.HS_TIMEOUT;
            return ResponseFailed(task, e.Message, progress, onCallback);
        }
        using (response)
        {
            var code = (int)response.StatusCode;
            if (code >= 400)
                return ResponseFailed(task, $"HTTP/1.1 {code} {response.ReasonPhrase}", progress, onCallback);
            var length = response.Content.Headers.ContentLength ?? -1;
            if (response.StatusCode != HttpStatusCode.OK || length <= 0)
            {
                LogRetry(task, attempt, $"status {code}, length {length}");
                return null;
            }
            progress.StartAttempt(length);
            // Dropping the response ends a read that waits on it: a stalled server or Stop() cannot hold the worker.
            watchdog.Token.Register(response.Dispose);
            return Copy(task, target, attempt, response, watchdog, progress, onCallback, readSize, waitForMissingBytes);
        }
    }

    ELoadState? Copy(HttpTask task, string target, int attempt, HttpResponseMessage response, CancellationTokenSource watchdog,
        TransferProgress progress, HttpLoadEvent onCallback, int readSize, bool waitForMissingBytes)
    {
        var buffer = new byte[readSize];
        PartFile part;
        try
        {
            part = new PartFile(target, !string.IsNullOrEmpty(task._md5), OpenPartFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteFailed(task, target, attempt, e, progress, onCallback);
        }
        using (part)
        {
            var tick = Environment.TickCount64;
            var missingSince = 0L;
            try
            {
                using var stream = response.Content.ReadAsStream();
                while (true)
                {
                    if (ShouldStop)
                        return ELoadState.HS_TIMEOUT;
                    if (task._timeout > 0 && Environment.TickCount64 - tick > task._timeout * 1000)
                    {
                        onCallback(ELoadState.HS_TIMEOUT, task, 0, 0, 0);
                        return ELoadState.HS_TIMEOUT;
                    }
                    watchdog.CancelAfter(ReadTimeout);
                    var read = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, progress.Length - progress.AttemptBytes));
                    if (read == 0)
                    {
                        // The single-file download waits for bytes still announced, but only so long.
                        if (!waitForMissingBytes || progress.AttemptBytes >= progress.Length)
                            break;
                        missingSince = missingSince == 0 ? Environment.TickCount64 : missingSince;
                        if (Environment.TickCount64 - missingSince > ReadTimeout.TotalMilliseconds || Pause(MissingBytesPauseMilliseconds))
                            break;
                        continue;
                    }
                    missingSince = 0;
                    part.Write(buffer, read);
                    progress.Add(read);
                    if (Environment.TickCount64 - tick >= ReportIntervalMilliseconds)
                    {
                        tick = Environment.TickCount64;
                        var increment = progress.Report();
                        onCallback(ELoadState.HS_LOADING, task, increment, progress.Speed, (int)progress.Length);
                    }
                    if (progress.AttemptBytes >= progress.Length)
                        break;
                }
            }
            catch (Exception e) when (e is HttpRequestException or IOException or ObjectDisposedException or OperationCanceledException)
            {
                if (ShouldStop)
                    return ELoadState.HS_TIMEOUT;
                if (DiskSpace.IsFull(e))
                    return WriteFailed(task, target, attempt, e, progress, onCallback);
                LogRetry(task, attempt, "the read failed: " + e.Message);
                return null;
            }
            return Finish(task, target, attempt, part, progress, onCallback);
        }
    }

    ELoadState? Finish(HttpTask task, string target, int attempt, PartFile part, TransferProgress progress, HttpLoadEvent onCallback)
    {
        if (progress.AttemptBytes != progress.Length)
        {
            LogRetry(task, attempt, $"{progress.AttemptBytes} of {progress.Length} bytes");
            return null;
        }
        var md5 = part.Md5();
        if (md5.Length > 0 && !md5.Equals(task._md5.Trim(), StringComparison.OrdinalIgnoreCase))
        {
            LogRetry(task, attempt, $"MD5 {md5}, expected {task._md5}");
            return null;
        }
        try
        {
            part.Commit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteFailed(task, target, attempt, e, progress, onCallback);
        }
        var increment = progress.TakeIncrement();
        var speed = progress.Reported ? progress.Speed : increment * 100f;
        onCallback(ELoadState.HS_COMPLETED, task, increment, speed, (int)progress.Length);
        return ELoadState.HS_SUCCESS;
    }

    /// <summary>A full disk ends the download at once; any other write failure is a failed attempt.</summary>
    ELoadState? WriteFailed(HttpTask task, string target, int attempt, Exception e, TransferProgress progress, HttpLoadEvent onCallback)
    {
        if (!DiskSpace.IsFull(e))
        {
            LogRetry(task, attempt, "the file could not be written: " + e.Message);
            return null;
        }
        EngineLog.Error($"Http download:{task._url}: the disk is full, {target} keeps what it had ({e.Message})");
        onCallback(ELoadState.HS_FAILURE, task, progress.AttemptBytes, progress.Speed, (int)progress.Length);
        return ELoadState.HS_FAILURE;
    }

    static ELoadState ResponseFailed(HttpTask task, string message, TransferProgress progress, HttpLoadEvent onCallback)
    {
        EngineLog.Error("load exception : " + message);
        var state = message.Contains("404", StringComparison.Ordinal) ? ELoadState.HS_NOFILE : ELoadState.HS_TIMEOUT;
        onCallback(state, task, progress.AttemptBytes, progress.Speed, (int)progress.Length);
        return state;
    }

    static void LogRetry(HttpTask task, int attempt, string why) =>
        EngineLog.Error(string.Create(CultureInfo.InvariantCulture, $"Http download:{task._url}, try count:{attempt}: {why}"));

    static ELoadState Refused(HttpTask task, HttpLoadEvent onCallback)
    {
        onCallback(ELoadState.HS_FAILURE, task, 0, 0, 0);
        return ELoadState.HS_FAILURE;
    }

    /// <summary>The task's local file, or null (logged) when its relative path is rooted or leads out of the persistent data folder.</summary>
    static string? LocalPath(HttpTask task)
    {
        var relative = task._relaPath ?? string.Empty;
        try
        {
            if (!Path.IsPathRooted(relative) && !relative.StartsWith('/') && !relative.StartsWith('\\'))
            {
                var path = ConfinedPath.ForWriting(DataPath + relative);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                return path;
            }
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or ArgumentException)
        {
            EngineLog.Error($"HttpLoader: refused the local path '{relative}' of {task._url}: {e.Message}");
            return null;
        }
        EngineLog.Error($"HttpLoader: refused the local path '{relative}' of {task._url}: it must be relative to the persistent data folder");
        return null;
    }

    string Exchange(HttpRequestMessage request, float timeoutSeconds)
    {
        using (request)
        {
            var uri = request.RequestUri!;
            var cookies = CookieHeader(uri);
            if (cookies.Length > 0)
                request.Headers.TryAddWithoutValidation("Cookie", cookies);
            using var timeout = timeoutSeconds > 0 ? Deadline(TimeSpan.FromSeconds(timeoutSeconds)) : new CancellationTokenSource();
            using var response = s_client.Send(request, HttpCompletionOption.ResponseContentRead, timeout.Token);
            if (response.Headers.TryGetValues("Set-Cookie", out var setCookies))
            {
                foreach (var setCookie in setCookies)
                    StoreCookie(uri, setCookie);
            }
            response.EnsureSuccessStatusCode();
            using var reader = new StreamReader(response.Content.ReadAsStream(timeout.Token), Encoding.UTF8);
            return reader.ReadToEnd();
        }
    }

    string CookieHeader(Uri uri)
    {
        var header = new StringBuilder(m_cookie.GetCookieHeader(uri));
        lock (m_anyHostCookies)
        {
            foreach (var cookie in m_anyHostCookies)
            {
                if (cookie.Path.Length > 1 && !uri.AbsolutePath.StartsWith(cookie.Path, StringComparison.Ordinal))
                    continue;
                if (header.Length > 0)
                    header.Append("; ");
                header.Append(cookie.Name).Append('=').Append(cookie.Value);
            }
        }
        return header.ToString();
    }

    void StoreCookie(Uri uri, string setCookie)
    {
        try
        {
            m_cookie.SetCookies(uri, setCookie);
        }
        catch (CookieException e)
        {
            EngineLog.Warning($"HttpLoader: ignored a cookie of {uri.Host}: {e.Message}");
        }
    }

    /// <summary>Waits, or less if <see cref="Stop"/> comes; answers whether it came.</summary>
    bool Pause(int milliseconds) => m_stop.Token.WaitHandle.WaitOne(milliseconds);

    static CancellationTokenSource Deadline(TimeSpan after) => new(after);

    static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;

    static void RequirePairs(object[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length % 2 != 0)
            throw new ArgumentException("Hash table requires an even number of arguments!", nameof(args));
    }
}
