/*
 * Drives DownloadManager with real HTTP requests to a FaultServer while the tests step the
 * session's frames by hand. Each test takes DownloadManager.instance, pushes requests, calls
 * Excute and then steps the host until the manager is idle or a condition holds. Request callbacks
 * append to m_calls and Record copies log messages to m_log, so the assertions compare whole call
 * sequences and log texts. Real time and game time are kept apart: waiting for the server steps no
 * game time, while the stall tests advance it in tenths of a second.
 */
using System.Text;
using Ky.Engine.Core;
using Ky.Http;

namespace Ky.Client.Tests.Http;

public sealed class DownloadManagerTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly FaultServer m_server = new();
    readonly List<string> m_log = [];
    readonly List<string> m_calls = [];

    public DownloadManagerTests() => Log.MessageReceived += Record;

    public void Dispose()
    {
        // A handler left attached would keep this instance reachable and go on recording the
        // messages of later tests.
        Log.MessageReceived -= Record;
        m_session.Dispose();
        m_server.Dispose();
    }

    void Record(string text, string stackTrace, LogType type)
    {
        // List<string> does not support concurrent adds, so messages raised on different threads
        // take turns here.
        lock (m_log)
            m_log.Add($"{type}: {text}");
    }

    /// <summary>
    /// Each answer becomes one line of path, status and body, such as "/a 200 A"; an empty body
    /// leaves a trailing space, as in "/missing 404 ".
    /// </summary>
    Request Get(string path) => new(m_server.Root + path, r => m_calls.Add($"{path} {r.responseCode} {r.downloadHandler.text}"));

    void RunUntilIdle(DownloadManager manager) => StepUntil(() => !manager.IsDownloading);

    // Frames of no game time: the server answers in real time, and the stall watch must not see game time pass meanwhile.
    void StepUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The limit is in real time because the zero-length frames never advance game time; a
            // condition that never holds fails the test instead of hanging it.
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException("the condition did not hold within 30 s");
            m_session.Host.Step(0f);
        }
    }

    [Fact]
    public void RequestsAreSentOneAfterAnotherInTheOrderPushed()
    {
        m_server.Add("/a", "A"u8.ToArray());
        var manager = DownloadManager.instance;
        var errors = new List<string>();
        manager.OnError = errors.Add;
        manager.OnFinish = () => m_calls.Add("finish");
        // "/echo" answers with method, query string, body and content type joined by spaces, so an
        // empty query leaves two spaces after POST. The value "v w" comes back form-encoded as
        // "v+w".
        var form = new Request(m_server.Root + "/echo", r => m_calls.Add("form " + r.downloadHandler.text), new Dictionary<string, string> { ["k"] = "v w" });
        var raw = new Request(m_server.Root + "/echo", r => m_calls.Add("raw " + r.downloadHandler.text), "xyz"u8.ToArray(),
            new Dictionary<string, string> { ["Content-Type"] = "text/plain" });

        manager.Push(Get("/a"));
        manager.Push(Get("/missing"));
        manager.Push(form);
        manager.Push(raw);
        manager.Excute();
        RunUntilIdle(manager);

        Assert.Equal(["/a", "/missing", "/echo", "/echo"], m_server.Requests);
        Assert.Equal(["/a 200 A", "/missing 404 ", "form POST  k=v+w application/x-www-form-urlencoded", "raw POST  xyz text/plain", "finish"], m_calls);
        // The 404 reaches OnError, yet it neither stops the queue nor replaces the request's own
        // callback, which still ran with an empty body.
        Assert.Equal(["HTTP/1.1 404 Not Found"], errors);
        Assert.False(manager.enabled);
        Assert.Equal(manager, GameObject.Find("/" + DownloadManager.HostName)!.GetComponent<DownloadManager>());
    }

    [Fact]
    public void ARequestWithFormAndBytesIsARawPostOfTheBytes()
    {
        var manager = DownloadManager.instance;
        // With both bytes and a form set, the bytes win, and without a Content-Type header they go
        // out as application/octet-stream.
        manager.Push(new Request(m_server.Root + "/echo", r => m_calls.Add(r.downloadHandler.text), Encoding.UTF8.GetBytes("raw"))
        {
            form = new Dictionary<string, string> { ["k"] = "v" },
        });

        manager.Excute();
        RunUntilIdle(manager);

        Assert.Equal(["POST  raw application/octet-stream"], m_calls);
    }

    [Fact]
    public void AnEmptyQueueIsNoRunAndASecondStartDuringARunChangesNothing()
    {
        var manager = DownloadManager.instance;
        manager.Excute();
        Assert.False(manager.IsDownloading);
        Assert.Contains("Warning: no requests", m_log);

        m_server.Add("/a", "A"u8.ToArray());
        manager.Push(Get("/a"));
        manager.Excute();
        // This call comes while "/a" is still queued or in flight: it only logs, and the single
        // recorded request shows that nothing was sent twice.
        manager.Excute();
        RunUntilIdle(manager);

        Assert.Contains("Log: aleady downloading...", m_log);
        Assert.Equal(["/a"], m_server.Requests);
    }

    [Fact]
    public void ARequestWithoutProgressForThirtySecondsOfGameTimeEndsTheRun()
    {
        m_server.Add("/stall", new byte[1000], Fault.Stall);
        m_server.Add("/b", "B"u8.ToArray());
        var manager = DownloadManager.instance;
        var errors = new List<string>();
        manager.OnError = errors.Add;
        manager.OnFinish = () => m_calls.Add("finish");
        manager.Push(Get("/stall"));
        manager.Push(Get("/b"));

        manager.Excute();
        // The stalled answer's first byte is progress, which restarts the watch: the 30 s count from when it came.
        StepUntil(() => m_server.Requests.Length == 1 && manager.CurrentProgress > 0f);
        // 290 steps of 0.1 s make 29 s, just inside the limit; the 20 steps after the check bring
        // it to 31 s.
        m_session.Host.Step(29 * 10, 0.1f);
        Assert.Empty(errors);
        m_session.Host.Step(2 * 10, 0.1f);

        Assert.Equal(["timeout"], errors);
        Assert.False(manager.IsDownloading);
        // A timeout drops the waiting "/b" and clears both handlers; neither OnFinish nor a
        // request callback runs.
        Assert.Equal(0, manager.Waiting);
        Assert.Null(manager.OnError);
        Assert.Null(manager.OnFinish);
        Assert.Empty(m_calls);
        Assert.Equal(0f, manager.CurrentProgress);
    }

    [Fact]
    public void ARunStartedLongAfterTheLastProgressIsWatchedFromItsOwnStart()
    {
        m_server.Add("/stall", new byte[1000], Fault.Stall);
        var manager = DownloadManager.instance;
        var errors = new List<string>();
        manager.OnError = errors.Add;
        // A minute of idle game time exceeds the 30 s limit, so a watch counting from before the
        // run would end it at once.
        m_session.Host.Step(60 * 10, 0.1f);

        manager.Push(Get("/stall"));
        // No frame is stepped between this reading and Excute, so the watch's start can be
        // compared for exact equality.
        var started = Time.time;
        manager.Excute();
        m_session.Host.Step(10, 0.1f);

        Assert.Empty(errors);
        Assert.True(manager.IsDownloading);
        Assert.Equal(started, manager.Watch.beforTime);
        manager.Dispose();
    }

    [Fact]
    public void DisposeAbortsTheRequestInFlightAndEmptiesTheManager()
    {
        m_server.Add("/stall", new byte[1000], Fault.Stall);
        var manager = DownloadManager.instance;
        manager.OnFinish = () => m_calls.Add("finish");
        manager.Push(Get("/stall"));
        manager.Push(Get("/stall"));
        manager.Excute();

        manager.Dispose();
        // These frames give a late callback the chance to show itself in m_calls, which must stay
        // empty.
        m_session.Host.Step(10);

        Assert.False(manager.IsDownloading);
        Assert.Equal(0, manager.Waiting);
        Assert.Null(manager.OnFinish);
        Assert.Empty(m_calls);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheRunGoesOn()
    {
        m_server.Add("/a", "A"u8.ToArray());
        var manager = DownloadManager.instance;
        manager.OnFinish = () => m_calls.Add("finish");
        manager.Push(new Request(m_server.Root + "/a", _ => throw new InvalidOperationException("broken")));
        // An empty URL cannot be sent; the manager logs it and moves on to the next request.
        manager.Push(new Request("", null));
        manager.Push(Get("/a"));

        manager.Excute();
        RunUntilIdle(manager);

        // The first "/a" threw before recording anything, so this one entry comes from the third
        // request, past both failures.
        Assert.Equal(["/a 200 A", "finish"], m_calls);
        Assert.Contains($"Error: DownloadManager: the callback of {m_server.Root}/a failed: broken", m_log);
        Assert.Contains(m_log, l => l.StartsWith("Error: DownloadManager: cannot send the request to ''", StringComparison.Ordinal));
    }
}
