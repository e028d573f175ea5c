using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Http;

/// <summary>
/// Downloads one large file on a background thread of its own and resumes a partial one: what is on disk is kept
/// and only the rest is asked for, with an HTTP range (64-bit, so files of 2 GiB and more resume too). The
/// progress properties are written by the worker and may be read from the frame loop at any time; the outcome
/// comes through the callback, on the worker thread.
/// </summary>
public sealed class HttpDownLoad
{
    /// <summary>The process-wide limit of connections to one server while these downloads run.</summary>
    const int ConnectionsPerServer = 5;
    const int SpeedEveryReads = 200;
    const int BufferSize = HttpLoader.CopyBufferSize;

    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = ConnectionsPerServer,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        UseProxy = true,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    float m_progress;
    long m_fileLength;
    long m_totalLength;
    bool m_isStop;
    bool m_isDone;
    int m_speed;

    /// <summary>The share done, local length / total length; 1 once complete.</summary>
    public float progress => Volatile.Read(ref m_progress);

    /// <summary>The bytes of the local file so far.</summary>
    public long fileLength => Interlocked.Read(ref m_fileLength);

    /// <summary>The length the server reported.</summary>
    public long totalLength => Interlocked.Read(ref m_totalLength);

    /// <summary>Whether <see cref="Close"/> asked the worker to stop.</summary>
    public bool isStop => Volatile.Read(ref m_isStop);

    /// <summary>The worker of the last <see cref="DownLoad"/>.</summary>
    public Thread? thread { get; private set; }

    /// <summary>True once the file is complete.</summary>
    public bool isDone => Volatile.Read(ref m_isDone);

    /// <summary>KB a second, recomputed every 200 reads.</summary>
    public int speed => Volatile.Read(ref m_speed);

    /// <summary>How long the request waits for the response headers; 10 s.</summary>
    internal TimeSpan ResponseTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Starts downloading <paramref name="url"/> into <paramref name="dirPath"/>/<paramref name="fileName"/>, after the
    /// bytes already there. <paramref name="callBack"/> gets true and the URL once the file is complete, false and
    /// the URL otherwise (stopped, the length unknown, the transfer broken; a broken transfer first gives false and
    /// the error's text).
    /// </summary>
    public void DownLoad(string url, string dirPath, string fileName, Action<bool, string> callBack)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(callBack);
        Volatile.Write(ref m_isStop, false);
        var worker = new Thread(() => Run(url, dirPath, fileName, callBack)) { IsBackground = true, Name = "HttpDownLoad" };
        thread = worker;
        worker.Start();
    }

    /// <summary>The content length of a HEAD of <paramref name="url"/>; 0 and false when it fails.</summary>
    public long GetLength(string url, out bool isSuccess)
    {
        try
        {
            using var timeout = new CancellationTokenSource(ResponseTimeout);
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using var response = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            response.EnsureSuccessStatusCode();
            isSuccess = true;
            return response.Content.Headers.ContentLength ?? 0;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            isSuccess = false;
            return 0;
        }
    }

    /// <summary>Asks the worker to stop before its next write; the partial file stays for a later <see cref="DownLoad"/>.</summary>
    public void Close() => Volatile.Write(ref m_isStop, true);

    void Run(string url, string dirPath, string fileName, Action<bool, string> callBack)
    {
        try
        {
            Directory.CreateDirectory(dirPath);
            using (var file = new FileStream(Path.Join(dirPath, fileName), FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read))
            {
                Interlocked.Exchange(ref m_fileLength, file.Length);
                var total = GetLength(url, out var known);
                Interlocked.Exchange(ref m_totalLength, total);
                if (!known)
                {
                    file.Dispose();
                    callBack(false, url);
                    return;
                }
                if (fileLength >= total)
                    Volatile.Write(ref m_progress, 1f);
                else
                    Fetch(url, file, total, callBack);
            }
            // Done by the byte count, not by the share: a float reads 1 before the last bytes of a big file.
            var complete = fileLength >= totalLength;
            Volatile.Write(ref m_isDone, complete);
            callBack(complete, url);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error("HttpDownLoad: " + e.Message);
            callBack(false, url);
        }
    }

    void Fetch(string url, FileStream file, long total, Action<bool, string> callBack)
    {
        var start = fileLength;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.Range = new RangeHeaderValue(start, null);
            using var timeout = new CancellationTokenSource(ResponseTimeout);
            using var response = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            response.EnsureSuccessStatusCode();
            EngineLog.Info(total.ToString(CultureInfo.InvariantCulture));
            // A server that ignores the range sends the whole file, which then replaces the local part.
            if (response.StatusCode != HttpStatusCode.PartialContent)
            {
                start = 0;
                file.SetLength(0);
                Interlocked.Exchange(ref m_fileLength, 0);
            }
            else if (response.Content.Headers.ContentRange?.From is { } from && from != start)
            {
                throw new HttpRequestException($"the server sent bytes from {from} for a range from {start}");
            }
            file.Seek(start, SeekOrigin.Begin);
            Copy(response, file, total);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            callBack(false, e.ToString());
        }
    }

    void Copy(HttpResponseMessage response, FileStream file, long total)
    {
        using var stream = response.Content.ReadAsStream();
        var buffer = new byte[BufferSize];
        var started = Environment.TickCount64;
        long runBytes = 0;
        var reads = 0;
        int read;
        while ((read = stream.Read(buffer)) > 0 && !isStop)
        {
            file.Write(buffer, 0, read);
            runBytes += read;
            var length = Interlocked.Add(ref m_fileLength, read);
            Volatile.Write(ref m_progress, (float)length / total);
            if (++reads % SpeedEveryReads == 0)
            {
                var elapsed = Environment.TickCount64 - started;
                Volatile.Write(ref m_speed, elapsed == 0 ? 0 : (int)(runBytes / elapsed * 1000 / 1024));
            }
        }
    }
}
