/*
 * Runs HttpLoader's download queue against test servers and checks what its worker reports, in
 * which order, and what lands on disk. RunQueue starts the worker and blocks until LoaderReports
 * sees its closing log line, so the assertions after it read settled results. LoaderReports does
 * not reset that signal, so one test instance can wait for one queue.
 */
using Ky.Http;
using Ky.Tests.Shared;

namespace Ky.Client.Tests.Http;

public sealed class HttpLoaderQueueTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly LoaderReports m_reports = new();
    readonly HttpLoader m_loader = new();

    public void Dispose()
    {
        // Stop comes first, so that after a failed assertion a worker still running is told to end
        // before the log subscription and the session go.
        m_loader.Stop();
        m_reports.Dispose();
        m_session.Dispose();
    }

    /// <summary>
    /// The same seed gives the same bytes, so a test rebuilds the expected content instead of
    /// keeping it.
    /// </summary>
    static byte[] Content(int length, int seed)
    {
        var bytes = new byte[length];
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }

    static HttpTask Task(string url, string path) => new(url, path, "", EHttpFileType.HFT_SIMPLE, 0);

    void RunQueue(params HttpTask[] tasks)
    {
        // The flag is cleared so that ThreadHasStart speaks for this run. HS_SUCCESS from Download
        // does not prove a start, since an empty queue returns it too.
        m_loader.ResetThreadStartFlag();
        Assert.Equal(ELoadState.HS_SUCCESS, m_loader.Download(new Queue<HttpTask>(tasks), m_reports.Callback));
        Assert.True(m_loader.ThreadHasStart());
        m_reports.WaitForWorker();
        Assert.False(m_loader.Working);
    }

    [Fact]
    public void A404OnTheThirdOfFiveFilesStopsTheWorkerBeforeTheFourth()
    {
        using var nginx = new NginxServer();
        var urls = Enumerable.Range(1, 5).Select(i => i == 3 ? nginx.Root + "/missing.u3d" : nginx.Add($"b/{i}.u3d", Content(5000, i))).ToArray();

        RunQueue([.. urls.Select((url, i) => Task(url, $"bundles/{i + 1}.u3d"))]);

        // The 404 is reported as HS_NOFILE and ends the queue, so files 4 and 5 have no report.
        Assert.Equal(
            [(ELoadState.HS_COMPLETED, "bundles/1.u3d"), (ELoadState.HS_COMPLETED, "bundles/2.u3d"), (ELoadState.HS_NOFILE, "bundles/3.u3d")],
            m_reports.All.Select(r => (r.State, r.Path)));
        Assert.Equal(Content(5000, 2), File.ReadAllBytes(Path.Combine(m_session.Data, "bundles/2.u3d")));
        Assert.False(File.Exists(Path.Combine(m_session.Data, "bundles/4.u3d")));
        Assert.Contains("file not exist" + urls[2], m_reports.Errors);
    }

    [Fact]
    public void ATimedOutFileIsTriedAgainAfterTheOthers()
    {
        using var server = new FaultServer();
        var a = server.Add("/a.u3d", Content(3000, 1));
        var b = server.Add("/b.u3d", Content(3000, 2), Fault.ServerError, times: 1);
        var c = server.Add("/c.u3d", Content(3000, 3));

        RunQueue(Task(a, "a.u3d"), Task(b, "b.u3d"), Task(c, "c.u3d"));

        // The single server error is reported as HS_TIMEOUT and b goes behind c, where its second
        // request succeeds.
        Assert.Equal(["/a.u3d", "/b.u3d", "/c.u3d", "/b.u3d"], server.Requests);
        Assert.Equal(
            [(ELoadState.HS_COMPLETED, "a.u3d"), (ELoadState.HS_TIMEOUT, "b.u3d"), (ELoadState.HS_COMPLETED, "c.u3d"), (ELoadState.HS_COMPLETED, "b.u3d")],
            m_reports.All.Select(r => (r.State, r.Path)));
        Assert.Equal(Content(3000, 2), File.ReadAllBytes(Path.Combine(m_session.Data, "b.u3d")));
    }

    [Fact]
    public void AFailedFileIsPassedOverAndTheQueueGoesOn()
    {
        using var server = new FaultServer();
        var a = server.Add("/a.u3d", Content(3000, 1), Fault.ShortBody);
        var b = server.Add("/b.u3d", Content(3000, 2));

        RunQueue(Task(a, "a.u3d"), Task(b, "b.u3d"));

        // A short body gives HS_FAILURE with no second try, unlike a server error, and b still
        // follows.
        Assert.Equal([(ELoadState.HS_FAILURE, "a.u3d"), (ELoadState.HS_COMPLETED, "b.u3d")], m_reports.All.Select(r => (r.State, r.Path)));
    }

    [Fact]
    public void StopEndsTheWorker()
    {
        using var server = new FaultServer();
        var a = server.Add("/a.u3d", Content(3000, 1));
        var b = server.Add("/b.u3d", Content(3000, 2));
        // The hook runs inside the loader's callback for a, so Stop is called before b is
        // requested.
        m_reports.OnReport = _ => m_loader.Stop();

        RunQueue(Task(a, "a.u3d"), Task(b, "b.u3d"));

        Assert.Equal(["/a.u3d"], server.Requests);
    }

    [Fact]
    public void AnEmptyQueueIsRefusedAndStartsNothing()
    {
        m_loader.ResetThreadStartFlag();

        Assert.Equal(ELoadState.HS_SUCCESS, m_loader.Download(new Queue<HttpTask>(), m_reports.Callback));

        Assert.False(m_loader.ThreadHasStart());
        Assert.Contains("HttpLoader.Download workQueue.Count==0", m_reports.Errors);
    }
}
