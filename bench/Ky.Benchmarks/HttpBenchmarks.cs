/*
 * Compares the HTTP loader with curl on downloads served by the same local nginx. Setup publishes
 * the files, writes curl's list of URLs and targets, and starts the engine host; the four
 * benchmarks only read the fields it fills. The curl rows go through one helper that runs a
 * process to its end, while the loader rows run inside the benchmark process. Every path throws on
 * failure or timeout, so that a failed download is not reported as a time.
 */
using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Http;
using Ky.Tests.Shared;

namespace Ky.Benchmarks;

/// <summary>
/// Downloads from nginx on loopback into files, through the HTTP loader and through curl (the baseline of each
/// group): one 256 MB file through one attempt of the loader's download, and 1,000 files of 4 KB through its queue
/// worker against one curl that fetches the same list over one connection. Needs nginx and curl.
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class HttpBenchmarks
{
    const int LargeBytes = 256 * 1024 * 1024;
    const int SmallCount = 1000;
    const int SmallBytes = 4096;

    NginxServer? m_nginx;
    HeadlessHost? m_host;
    string m_folder = "";
    string m_largeUrl = "";
    string[] m_smallUrls = [];
    string m_curlList = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Off;
        m_nginx = new NginxServer();
        m_folder = Directory.CreateTempSubdirectory("ky-bench-http-").FullName;
        var large = new byte[LargeBytes];
        // The fixed seed gives the same bytes on each run, so results of separate benchmark
        // processes compare the same content.
        new System.Random(1).NextBytes(large);
        m_largeUrl = m_nginx.Add("large.bin", large);
        var small = new byte[SmallBytes];
        m_smallUrls = [.. Enumerable.Range(0, SmallCount).Select(i => m_nginx.Add($"small/{i}.bin", small))];
        var list = new StringBuilder();
        for (var i = 0; i < SmallCount; i++)
            list.Append("url = \"").Append(m_smallUrls[i]).Append("\"\noutput = \"").Append(Path.Combine(m_folder, "curl", $"{i}.bin")).Append("\"\n");
        m_curlList = Path.Combine(m_folder, "curl-list.txt");
        File.WriteAllText(m_curlList, list.ToString());
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(m_folder, "data") });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host's data folder lies inside m_folder, so the host and the server are disposed
        // before the folder is deleted.
        m_host?.Dispose();
        m_nginx?.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("256 MB")]
    public void CurlLargeFile() => Curl("-o", Path.Combine(m_folder, "curl-large.bin"), m_largeUrl);

    [Benchmark, BenchmarkCategory("256 MB")]
    public ELoadState LoaderLargeFile()
    {
        var loader = new HttpLoader();
        // Called directly rather than through Download, so the state comes back as the return
        // value and no wait is needed.
        var state = loader._DoHttpDownload(new HttpTask(m_largeUrl, "large.bin", "", EHttpFileType.HFT_UNKNOWN, 0), static (_, _, _, _, _) => true);
        return state == ELoadState.HS_SUCCESS ? state : throw new InvalidOperationException("the download failed: " + state);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("1000 × 4 KB")]
    public void CurlSmallFiles() => Curl("--create-dirs", "-K", m_curlList);

    [Benchmark, BenchmarkCategory("1000 × 4 KB")]
    public int LoaderQueueSmallFiles()
    {
        var loader = new HttpLoader();
        var completed = 0;
        using var done = new ManualResetEventSlim();
        var queue = new Queue<HttpTask>(m_smallUrls.Select((url, i) => new HttpTask(url, $"small/{i}.bin", "", EHttpFileType.HFT_SIMPLE, 0)));
        loader.Download(queue, (state, _, _, _, _) =>
        {
            // The increment runs only for HS_COMPLETED, and only the call that brings the count to
            // exactly 1,000 sets the event. A file that never completes leaves the count short,
            // and the wait below then ends in the TimeoutException.
            if (state == ELoadState.HS_COMPLETED && Interlocked.Increment(ref completed) == SmallCount)
                done.Set();
            return true;
        });
        if (!done.Wait(TimeSpan.FromMinutes(2)))
            throw new TimeoutException($"the queue completed {completed} of {SmallCount} files");
        return completed;
    }

    static void Curl(params string[] arguments)
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", .. arguments])) ?? throw new InvalidOperationException("curl did not start");
        // With -f curl exits with an error on an HTTP failure status instead of saving the error
        // page. ExitCode is read only once WaitForExit has returned true, since a running process
        // has none. The measured time includes starting curl.
        if (!curl.WaitForExit(TimeSpan.FromMinutes(2)) || curl.ExitCode != 0)
            throw new InvalidOperationException("curl failed");
    }
}
