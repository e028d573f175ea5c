/*
 * Checks how HttpDownLoad completes a partly downloaded file, with NginxServer or FaultServer on
 * the other end. DownLoad works on a thread of its own and reports through Callback, which queues
 * each outcome; Outcomes blocks the test until the entry carrying the URL arrives, which marks the
 * end of the run. The checks of the finished file come after that entry. The tests differ in what
 * already lies at the local path and in how the server answers.
 */
using System.Collections.Concurrent;
using Ky.Http;
using Ky.Tests.Shared;

namespace Ky.Client.Tests.Http;

public sealed class HttpDownLoadTests : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-resume-").FullName;
    /// <summary>
    /// Hands the outcomes from the download's thread to the test's thread, which can wait on it
    /// with a time limit.
    /// </summary>
    readonly BlockingCollection<(bool Ok, string Text)> m_outcomes = [];

    public void Dispose()
    {
        m_outcomes.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// Must match the folder and file name that the tests pass to DownLoad.
    /// </summary>
    string Local => Path.Combine(m_folder, "big.bin");

    static byte[] Content(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes for the same length on each run, and random content
        // makes misplaced or repeated blocks show up in a comparison.
        new System.Random(7).NextBytes(bytes);
        return bytes;
    }

    void Callback(bool ok, string text) => m_outcomes.Add((ok, text));

    /// <summary>The callbacks of one run, up to and with the last one (the URL's).</summary>
    List<(bool Ok, string Text)> Outcomes(string url)
    {
        var outcomes = new List<(bool, string)>();
        while (true)
        {
            // The 60 s apply to each callback, not to the whole run.
            if (!m_outcomes.TryTake(out var outcome, TimeSpan.FromSeconds(60)))
                throw new TimeoutException("the download did not end");
            outcomes.Add(outcome);
            if (outcome.Text == url)
                return outcomes;
        }
    }

    [Fact]
    public void APartialFileIsCompletedFromItsEndThroughARange()
    {
        using var nginx = new NginxServer();
        var content = Content(1_000_000);
        var url = nginx.Add("big.bin", content);
        File.WriteAllBytes(Local, content[..300_000]);
        var download = new HttpDownLoad();

        download.DownLoad(url, m_folder, "big.bin", Callback);

        Assert.Equal([(true, url)], Outcomes(url));
        Assert.True(download.isDone);
        Assert.Equal(1f, download.progress);
        // Both lengths cover the whole file, including the 300,000 bytes that were there before
        // the download.
        Assert.Equal((content.Length, content.Length), (download.fileLength, download.totalLength));
        Assert.Equal(content, File.ReadAllBytes(Local));
    }

    [Fact]
    public void ClosingLeavesThePartialFileAndALaterDownloadContinuesFromItsEnd()
    {
        using var server = new FaultServer { SlowPause = TimeSpan.FromMilliseconds(50), SlowSlice = 4096 };
        var content = Content(4096 * 40);
        // HEAD requests count towards the two slow answers, so the length query and the first
        // transfer use them up and the resumed download gets its bytes at full speed.
        var url = server.Add("/big.bin", content, Fault.Slow, times: 2);
        var download = new HttpDownLoad();
        download.DownLoad(url, m_folder, "big.bin", Callback);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits until two slices have arrived. Join with a time limit serves as a short sleep that
        // ends early if the thread does; 40 slices 50 ms apart take about 2 s, which leaves time
        // to close midway.
        while (download.fileLength < 4096 * 2 && clock.Elapsed < TimeSpan.FromSeconds(30))
            download.thread!.Join(TimeSpan.FromMilliseconds(10));

        download.Close();

        Assert.Equal([(false, url)], Outcomes(url));
        Assert.False(download.isDone);
        var kept = new FileInfo(Local).Length;
        Assert.InRange(kept, 4096 * 2, content.Length - 1);
        Assert.Equal(content[..(int)kept], File.ReadAllBytes(Local));

        var again = new HttpDownLoad();
        again.DownLoad(url, m_folder, "big.bin", Callback);

        Assert.Equal([(true, url)], Outcomes(url));
        // Offsets count from zero, so the first missing byte has the number of the bytes kept.
        Assert.Equal($"bytes={kept}-", server.Ranges.Last());
        Assert.Equal(content, File.ReadAllBytes(Local));
    }

    [Fact]
    public void AServerThatIgnoresTheRangeReplacesThePartialFileInsteadOfFollowingIt()
    {
        using var server = new FaultServer();
        var content = Content(100_000);
        var url = server.Add("/big.bin", content, Fault.IgnoreRange);
        // The server answers 200 with all 100,000 bytes; appending them to these 40,000 would give
        // a file of 140,000.
        File.WriteAllBytes(Local, content[..40_000]);

        new HttpDownLoad().DownLoad(url, m_folder, "big.bin", Callback);

        Assert.Equal([(true, url)], Outcomes(url));
        Assert.Equal(content, File.ReadAllBytes(Local));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void AFileAsLongAsTheServersOrLongerIsCompleteWithoutARequest(int extra)
    {
        using var server = new FaultServer();
        var content = Content(5000);
        var url = server.Add("/big.bin", content);
        File.WriteAllBytes(Local, [.. content, .. new byte[extra]]);
        var download = new HttpDownLoad();

        download.DownLoad(url, m_folder, "big.bin", Callback);

        Assert.Equal([(true, url)], Outcomes(url));
        // Only the length was asked for; no GET followed.
        Assert.Equal(["HEAD /big.bin"], server.Requests);
        Assert.Equal(1f, download.progress);
    }

    [Fact]
    public void AFileOfMoreThanFourGibibytesResumesFromItsSixtyFourBitLength()
    {
        using var server = new FaultServer();
        // 5,368,709,127 bytes. Cut to 32 bits it would be 1,073,741,831, so a narrowed length
        // would ask for the wrong range.
        const long Length = 5L * 1024 * 1024 * 1024 + 7;
        var tail = Content(1000);
        var url = server.AddLarge("/huge.bin", Length, tail);
        // SetLength gives the file its size without writing the content. Just the last 1000 bytes
        // are missing, and the server answers 416 to a range that starts any earlier.
        using (var sparse = File.Create(Local))
            sparse.SetLength(Length - tail.Length);

        new HttpDownLoad().DownLoad(url, m_folder, "big.bin", Callback);

        Assert.Equal([(true, url)], Outcomes(url));
        Assert.Equal($"bytes={Length - tail.Length}-", server.Ranges.Last());
        using var file = File.OpenRead(Local);
        Assert.Equal(Length, file.Length);
        // Only the fetched end is compared, since a file of this size does not fit into one byte
        // array.
        file.Seek(-tail.Length, SeekOrigin.End);
        var end = new byte[tail.Length];
        file.ReadExactly(end);
        Assert.Equal(tail, end);
    }

    [Fact]
    public void AnUnknownLengthOrABrokenTransferReportsFalse()
    {
        using var server = new FaultServer();
        var missing = server.Root + "/missing.bin";
        new HttpDownLoad().DownLoad(missing, m_folder, "big.bin", Callback);
        Assert.Equal([(false, missing)], Outcomes(missing));

        var url = server.Add("/big.bin", Content(100_000), Fault.ResetMidBody);
        var download = new HttpDownLoad();
        download.DownLoad(url, m_folder, "big.bin", Callback);
        var outcomes = Outcomes(url);

        // A broken transfer reports twice: first the exception's text, then false with the URL.
        // The missing file above gave only the second.
        Assert.Equal(2, outcomes.Count);
        Assert.False(outcomes[0].Ok);
        Assert.Contains("Exception", outcomes[0].Text, StringComparison.Ordinal);
        Assert.False(download.isDone);
        // The server announces the full length before the fault acts, so the length is known
        // although the transfer breaks.
        Assert.Equal(100_000, new HttpDownLoad().GetLength(url, out var known));
        Assert.True(known);
    }
}
