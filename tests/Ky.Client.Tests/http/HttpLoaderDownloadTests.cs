/*
 * Exercises HttpLoader's downloads, length and availability queries and upload against a
 * FaultServer, with local files under the session's data folder. Fetch runs _DoHttpDownload to its
 * end and returns the final ELoadState, while m_reports collects the progress reports and error
 * texts given out on the way. The tests compare that state, the reports, the requests the server
 * saw and what is left on disk: an old file must survive a failure, and no part file may remain.
 * The tests near the end call _DoDownload, which makes one attempt, and _DoUpload.
 */
using System.Security.Cryptography;
using System.Text;
using Ky.Http;

namespace Ky.Client.Tests.Http;

public sealed class HttpLoaderDownloadTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly FaultServer m_server = new();
    readonly LoaderReports m_reports = new();
    // Slow answers pause well below this between their slices, even on a busy machine.
    readonly HttpLoader m_loader = new() { ReadTimeout = TimeSpan.FromSeconds(5) };

    public void Dispose()
    {
        // The loader is stopped while the server and the data folder still exist; the session goes
        // last because the file paths hang on it.
        m_loader.Stop();
        m_reports.Dispose();
        m_server.Dispose();
        m_session.Dispose();
    }

    /// <summary>
    /// The same length and seed give the same bytes; another seed gives a file of equal length with
    /// a different MD5.
    /// </summary>
    static byte[] Content(int length, int seed = 1)
    {
        var bytes = new byte[length];
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }

    static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    string Local(string relative) => Path.Combine(m_session.Data, relative);

    /// <summary>
    /// Returns only when the download has ended, so the files and reports can be checked straight
    /// afterwards.
    /// </summary>
    ELoadState Fetch(HttpTask task) => m_loader._DoHttpDownload(task, m_reports.Callback);

    /// <summary>
    /// A download that never wrote may leave no data folder at all, and GetFiles would throw on a
    /// missing one.
    /// </summary>
    void AssertNoPartFiles() =>
        Assert.Empty(Directory.Exists(m_session.Data) ? Directory.GetFiles(m_session.Data, "*" + PartFile.Suffix, SearchOption.AllDirectories) : []);

    [Fact]
    public void AFileIsDownloadedIntoTheDataFolderAndReportedComplete()
    {
        var content = Content(300_000);
        var url = m_server.Add("/b/one.u3d", content);

        // The upper-case MD5 shows that the comparison ignores case, and "bundles" does not exist
        // yet, so the loader has to create it.
        var state = Fetch(new HttpTask(url, "bundles/one.u3d", Md5(content).ToUpperInvariant(), EHttpFileType.HFT_UNKNOWN, 0));

        Assert.Equal(ELoadState.HS_SUCCESS, state);
        Assert.Equal(content, File.ReadAllBytes(Local("bundles/one.u3d")));
        var report = Assert.Single(m_reports.All);
        Assert.Equal(ELoadState.HS_COMPLETED, report.State);
        Assert.Equal(content.Length, report.Length);
        // The download ended before any progress report was due, so the final report carries the
        // whole file as its increment.
        Assert.Equal(content.Length, report.Increment);
        AssertNoPartFiles();
    }

    /// <summary>
    /// The first two faults break off after 50,000 of 100,000 bytes, NoLength announces no length
    /// to check against, and Stall is ended only by the read timeout.
    /// </summary>
    [Theory]
    [InlineData(Fault.ShortBody)]
    [InlineData(Fault.ResetMidBody)]
    [InlineData(Fault.NoLength)]
    [InlineData(Fault.Stall)]
    public void ABrokenAnswerIsTriedThreeTimesThenFailsAndTheOldFileStays(Fault fault)
    {
        var url = m_server.Add("/f.u3d", Content(100_000), fault);
        ClientSession.WriteFile(m_session.Data, "/f.u3d", "old");
        // The stalled case waits this long in each of its three attempts, about 0.9 s together
        // instead of 15 s with the fixture's 5 s.
        m_loader.ReadTimeout = TimeSpan.FromMilliseconds(300);

        var state = Fetch(new HttpTask(url, "f.u3d", "", EHttpFileType.HFT_UNKNOWN, 0));

        Assert.Equal(ELoadState.HS_FAILURE, state);
        Assert.Equal(3, m_server.Requests.Length);
        Assert.Equal(ELoadState.HS_FAILURE, m_reports.All[^1].State);
        // The old content survives because a download replaces the file only once it has
        // succeeded.
        Assert.Equal("old", File.ReadAllText(Local("f.u3d")));
        AssertNoPartFiles();
        Assert.Equal(3, m_reports.Errors.Count(e => e.StartsWith($"Http download:{url}, try count:", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFailedDownloadLeavesNoFileWhereThereWasNone()
    {
        var url = m_server.Add("/f.u3d", Content(100_000), Fault.ShortBody);

        Assert.Equal(ELoadState.HS_FAILURE, Fetch(new HttpTask(url, "f.u3d", "", EHttpFileType.HFT_UNKNOWN, 0)));

        // Half of the body did arrive in each attempt, but none of it may appear under the final
        // name.
        Assert.False(File.Exists(Local("f.u3d")));
        AssertNoPartFiles();
    }

    [Fact]
    public void AnAnswerThatHealsWithinThreeAttemptsIsKept()
    {
        var content = Content(50_000);
        // Requests one and two are cut short and the third is served whole, so success comes on
        // the last attempt allowed.
        var url = m_server.Add("/f.u3d", content, Fault.ShortBody, times: 2);

        Assert.Equal(ELoadState.HS_SUCCESS, Fetch(new HttpTask(url, "f.u3d", Md5(content), EHttpFileType.HFT_UNKNOWN, 0)));

        Assert.Equal(3, m_server.Requests.Length);
        Assert.Equal(content, File.ReadAllBytes(Local("f.u3d")));
    }

    [Fact]
    public async Task BytesBeyondTheAnnouncedLengthNeverReachTheFile()
    {
        var content = Content(3000);
        // Port 0 lets the system pick a free port, which the URL below reads back from
        // LocalEndpoint.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Kestrel will not send more than it announced; a raw answer does: 1000 bytes announced, 3000 sent.
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(30));
            var stream = client.GetStream();
            var request = new byte[4096];
            var seen = "";
            // The request may come in several reads; the blank line ends its headers, and a GET
            // has no body after them.
            while (!seen.Contains("\r\n\r\n", StringComparison.Ordinal))
                seen += Encoding.ASCII.GetString(request, 0, await stream.ReadAsync(request));
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(content);
        });
        var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/long.u3d";

        // The MD5 covers only the first 1000 bytes, so the download succeeds only if the loader
        // stops at the announced length.
        var state = Fetch(new HttpTask(url, "long.u3d", Md5(content[..1000]), EHttpFileType.HFT_UNKNOWN, 0));

        // Awaiting the server's task brings any exception from it into the test.
        await serve.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(ELoadState.HS_SUCCESS, state);
        Assert.Equal(content[..1000], File.ReadAllBytes(Local("long.u3d")));
    }

    [Fact]
    public void AFileWhoseMd5DiffersIsNeverKept()
    {
        var content = Content(20_000);
        var url = m_server.Add("/f.u3d", content);
        ClientSession.WriteFile(m_session.Data, "/f.u3d", "old");

        // The expected MD5 belongs to other content of the same 20,000 bytes, so the length check
        // passes and only the hash can tell them apart.
        var state = Fetch(new HttpTask(url, "f.u3d", Md5(Content(20_000, seed: 2)), EHttpFileType.HFT_UNKNOWN, 0));

        Assert.Equal(ELoadState.HS_FAILURE, state);
        // A wrong MD5 counts as a failed attempt and is tried again, like a broken body.
        Assert.Equal(3, m_server.Requests.Length);
        Assert.Equal("old", File.ReadAllText(Local("f.u3d")));
        Assert.Contains(m_reports.Errors, e => e.Contains("MD5 " + Md5(content), StringComparison.Ordinal));
        AssertNoPartFiles();
    }

    [Theory]
    [InlineData(Fault.NotFound, ELoadState.HS_NOFILE)]
    [InlineData(Fault.ServerError, ELoadState.HS_TIMEOUT)]
    public void AnErrorStatusEndsTheDownloadAtOnce(Fault fault, ELoadState expected)
    {
        var url = m_server.Add("/f.u3d", Content(10), fault);

        Assert.Equal(expected, Fetch(new HttpTask(url, "f.u3d", "", EHttpFileType.HFT_UNKNOWN, 0)));

        // An error status is final after one request, unlike a broken body, which gets three
        // attempts.
        Assert.Single(m_server.Requests);
        Assert.Equal(expected, Assert.Single(m_reports.All).State);
        Assert.Contains(m_reports.Errors, e => e.StartsWith("load exception : HTTP/1.1 ", StringComparison.Ordinal));
    }

    [Fact]
    public void NoServerIsATimeOut()
    {
        // Nothing listens on the port, so the connection fails; the loader gives this the same
        // state as a 500 answer.
        var url = $"http://127.0.0.1:{Ky.Tests.Shared.LoopbackHttpServer.UnusedPort()}/f.u3d";

        Assert.Equal(ELoadState.HS_TIMEOUT, Fetch(new HttpTask(url, "f.u3d", "", EHttpFileType.HFT_UNKNOWN, 0)));
        Assert.Equal(ELoadState.HS_TIMEOUT, Assert.Single(m_reports.All).State);
    }

    [Fact]
    public void AMalformedUrlFailsInsteadOfBeingTriedAgainForEver()
    {
        // The bracket opens an IPv6 host that is never closed, so the URL cannot be parsed and no
        // attempt could ever succeed.
        Assert.Equal(ELoadState.HS_FAILURE, Fetch(new HttpTask("http://[bad/f.u3d", "f.u3d", "", EHttpFileType.HFT_UNKNOWN, 0)));

        Assert.Equal(ELoadState.HS_FAILURE, Assert.Single(m_reports.All).State);
        Assert.Contains(m_reports.Errors, e => e.StartsWith("Http download:http://[bad/f.u3d: not a valid URL", StringComparison.Ordinal));
    }

    [Fact]
    public void ProgressIsReportedEveryHalfSecondAndAddsUpToTheFile()
    {
        m_server.SlowPause = TimeSpan.FromMilliseconds(150);
        m_server.SlowSlice = 2048;
        // Nine slices with 150 ms after each take about 1.35 s, long enough for at least one
        // half-second report before the end.
        var content = Content(2048 * 9);
        var url = m_server.Add("/slow.u3d", content, Fault.Slow);

        Assert.Equal(ELoadState.HS_SUCCESS, Fetch(new HttpTask(url, "slow.u3d", Md5(content), EHttpFileType.HFT_UNKNOWN, 0)));

        var reports = m_reports.All;
        var loading = reports[..^1];
        Assert.NotEmpty(loading);
        Assert.All(loading, r => Assert.Equal(ELoadState.HS_LOADING, r.State));
        // Speed is in bytes per second and an increment covers half a second: 8192 new bytes give
        // a speed of 16,384.
        Assert.All(loading, r => Assert.Equal(r.Increment * 2, r.Speed));
        Assert.All(reports, r => Assert.Equal(content.Length, r.Length));
        Assert.Equal(ELoadState.HS_COMPLETED, reports[^1].State);
        // The final report repeats the last measured speed, as the remaining bytes do not fill a
        // whole interval.
        Assert.Equal(loading[^1].Speed, reports[^1].Speed);
        // Increments are the bytes since the previous report, and the final one carries the rest,
        // so together they make up the file exactly.
        Assert.Equal(content.Length, reports.Sum(r => r.Increment));
    }

    [Fact]
    public void AnAttemptSlowerThanItsTimeOutIsReportedAndLeavesNoFile()
    {
        m_server.SlowPause = TimeSpan.FromMilliseconds(250);
        // Four slices of 1024 bytes with 250 ms after each take about 1 s, far beyond the 0.1 s
        // given as the task's last argument. Each pause stays below ReadTimeout, so it is the
        // limit on the whole attempt that ends it.
        var url = m_server.Add("/slow.u3d", Content(4096), Fault.Slow);

        var state = Fetch(new HttpTask(url, "slow.u3d", "", EHttpFileType.HFT_UNKNOWN, 0.1f));

        Assert.Equal(ELoadState.HS_TIMEOUT, state);
        // The timeout report carries zeros instead of the bytes received so far.
        Assert.Equal(new LoaderReports.Report(ELoadState.HS_TIMEOUT, "slow.u3d", 0, 0, 0), Assert.Single(m_reports.All));
        Assert.False(File.Exists(Local("slow.u3d")));
        AssertNoPartFiles();
    }

    [Fact]
    public void StopEndsADownloadAtItsNextReadAndEveryLaterOneAtOnce()
    {
        m_server.SlowPause = TimeSpan.FromMilliseconds(100);
        var url = m_server.Add("/slow.u3d", Content(1024 * 20), Fault.Slow);
        // Stop is called from inside the loader's own report. The 20 slices take about 2 s, so a
        // loading report comes well before the end.
        m_reports.OnReport = r =>
        {
            if (r.State == ELoadState.HS_LOADING)
                m_loader.Stop();
        };

        var state = Fetch(new HttpTask(url, "slow.u3d", "", EHttpFileType.HFT_UNKNOWN, 0));

        Assert.Equal(ELoadState.HS_TIMEOUT, state);
        // A stopped download returns HS_TIMEOUT but sends no closing report; the loading one stays
        // alone.
        Assert.Equal(ELoadState.HS_LOADING, Assert.Single(m_reports.All).State);
        Assert.False(File.Exists(Local("slow.u3d")));
        AssertNoPartFiles();
        // Stop lasts for the life of the loader: this call returns without sending anything, and
        // the request count stays at one.
        Assert.Equal(ELoadState.HS_TIMEOUT, Fetch(new HttpTask(url, "other.u3d", "", EHttpFileType.HFT_UNKNOWN, 0)));
        Assert.Single(m_server.Requests);
    }

    /// <summary>
    /// Three ways out of the folder: a leading parent step, one hidden behind a subfolder
    /// ("a/../../" still ends one level up), and an absolute path, which Path.Combine would take in
    /// place of the data folder.
    /// </summary>
    [Theory]
    [InlineData("../outside.u3d")]
    [InlineData("a/../../outside.u3d")]
    [InlineData("/etc/outside.u3d")]
    public void APathOutOfTheDataFolderIsRefused(string relative)
    {
        var url = m_server.Add("/f.u3d", Content(10));

        Assert.Equal(ELoadState.HS_FAILURE, Fetch(new HttpTask(url, relative, "", EHttpFileType.HFT_UNKNOWN, 0)));

        // The path is checked before the network is used, so the server sees no request.
        Assert.Empty(m_server.Requests);
        Assert.Contains(m_reports.Errors, e => e.StartsWith($"HttpLoader: refused the local path '{relative}'", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(m_session.Data, "..", "outside.u3d")));
    }

    [Fact]
    public void APlainPathCompletesAtOnceWithoutTouchingAnything()
    {
        // An address without a scheme is not fetched: the loader reports it complete with 1 for
        // each number and returns success.
        Assert.Equal(ELoadState.HS_SUCCESS, Fetch(new HttpTask("bundles/x.u3d", "x.u3d", "", EHttpFileType.HFT_UNKNOWN, 0)));

        Assert.Equal(new LoaderReports.Report(ELoadState.HS_COMPLETED, "x.u3d", 1, 1, 1), Assert.Single(m_reports.All));
        // The data folder may be absent or empty; either shows that nothing was written.
        Assert.False(Directory.Exists(m_session.Data) && Directory.EnumerateFileSystemEntries(m_session.Data).Any());
    }

    [Fact]
    public void AFullDiskFailsAtOnceWithItsOwnErrorAndTheOldFileStays()
    {
        var url = m_server.Add("/f.u3d", Content(100_000));
        ClientSession.WriteFile(m_session.Data, "/f.u3d", "old");
        // Every write to /dev/full fails as a full disk does.
        m_loader.OpenPartFile = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

        // The stream has no buffer, so the failure comes at the write itself and not at a later
        // flush.
        var state = Fetch(new HttpTask(url, "f.u3d", "", EHttpFileType.HFT_UNKNOWN, 0));

        Assert.Equal(ELoadState.HS_FAILURE, state);
        // A full disk is not tried again, since another attempt would meet the same error.
        Assert.Single(m_server.Requests);
        Assert.Contains(m_reports.Errors, e => e.StartsWith($"Http download:{url}: the disk is full", StringComparison.Ordinal));
        Assert.Equal("old", File.ReadAllText(Local("f.u3d")));
    }

    [Fact]
    public void TheSingleFileDownloadAsksTheLengthThenFetchesInReadsOfItsSize()
    {
        var content = Content(70_000);
        var url = m_server.Add("/one.bin", content);

        var state = m_loader._DoDownload(new HttpTask(url, "one.bin", Md5(content), EHttpFileType.HFT_UNKNOWN, 0) { _minReadSize = 1000 }, m_reports.Callback);

        Assert.Equal(ELoadState.HS_SUCCESS, state);
        // Neither entry is marked "HEAD ", so the length query is not a HEAD request either; the
        // second request fetches the content.
        Assert.Equal(["/one.bin", "/one.bin"], m_server.Requests);
        Assert.Equal(content, File.ReadAllBytes(Local("one.bin")));
        Assert.Equal(ELoadState.HS_COMPLETED, m_reports.All[^1].State);
    }

    [Theory]
    [InlineData(Fault.ShortBody)]
    [InlineData(Fault.NotFound)]
    public void TheSingleFileDownloadFailsInOneAttemptWithoutWaitingForEver(Fault fault)
    {
        var url = m_server.Add("/one.bin", Content(70_000), fault);
        m_loader.ReadTimeout = TimeSpan.FromMilliseconds(300);

        var state = m_loader._DoDownload(new HttpTask(url, "one.bin", "", EHttpFileType.HFT_UNKNOWN, 0), m_reports.Callback);

        // This path makes no distinction for a 404: it ends in HS_FAILURE, where _DoHttpDownload
        // returns HS_NOFILE.
        Assert.Equal(ELoadState.HS_FAILURE, state);
        Assert.Equal(ELoadState.HS_FAILURE, m_reports.All[^1].State);
        Assert.False(File.Exists(Local("one.bin")));
    }

    [Fact]
    public void LengthAndAvailabilityComeFromTheServer()
    {
        var url = m_server.Add("/one.bin", Content(1234));

        Assert.Equal(1234, m_loader.GetFileLength(url));
        Assert.True(HttpLoader.IsWebResourceAvailable(url));
        Assert.False(HttpLoader.IsWebResourceAvailable(m_server.Root + "/missing"));
        // A refused connection gives false like an error status, not an exception.
        Assert.False(HttpLoader.IsWebResourceAvailable($"http://127.0.0.1:{Ky.Tests.Shared.LoopbackHttpServer.UnusedPort()}/x"));
    }

    [Fact]
    public void TheUploadSendsTheFileAsOneMultipartPartByteForByte()
    {
        // 9003 bytes whose ending differs from the rest, so a lost or repeated tail would show.
        var content = Encoding.UTF8.GetBytes(new string('u', 9000) + "end");
        var path = ClientSession.WriteFile(m_session.Data, "/up/save.dat", Encoding.UTF8.GetString(content));

        var state = m_loader._DoUpload(new HttpTask(m_server.Root + "/upload", "up/save.dat", "", EHttpFileType.HFT_UNKNOWN, 0), m_reports.Callback);

        Assert.Equal(ELoadState.HS_SUCCESS, state);
        Assert.StartsWith("multipart/form-data; boundary=----------------------------", m_server.LastUploadType, StringComparison.Ordinal);
        // The boundary is generated for each upload, so the expected body has to be built from the
        // one the server received.
        var boundary = m_server.LastUploadType["multipart/form-data; boundary=".Length..];
        Assert.Matches("^-{28}[0-9a-f]+$", boundary);
        // The body is the opening delimiter, the part's headers, the file's bytes and the closing
        // delimiter with its two extra dashes. Comparing bytes also catches a stray line break.
        var expected = Encoding.ASCII.GetBytes("\r\n--" + boundary + "\r\n")
            .Concat(Encoding.UTF8.GetBytes($"Content-Disposition: form-data; name=\"file\";filename=\"{Path.GetFullPath(path)}\"\r\n Content-Type: application/octet-stream\r\n\r\n"))
            .Concat(content)
            .Concat(Encoding.ASCII.GetBytes("\r\n--" + boundary + "--\r\n"));
        Assert.Equal(expected, m_server.LastUpload);
        var report = Assert.Single(m_reports.All);
        // The report counts the file's 9003 bytes, without the multipart text around them.
        Assert.Equal((ELoadState.HS_COMPLETED, content.Length, content.Length), (report.State, report.Increment, report.Length));
    }
}
