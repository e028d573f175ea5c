using System.Collections.Concurrent;
using Ky.Engine.Core;
using Ky.Http;

namespace Ky.Client.Tests.Http;

/// <summary>What an <see cref="HttpLoader"/> reported, and the engine log's errors, gathered from its worker threads; and the end of a queue worker.</summary>
sealed class LoaderReports : IDisposable
{
    public sealed record Report(ELoadState State, string Path, float Increment, float Speed, int Length);

    readonly ConcurrentQueue<Report> m_reports = new();
    readonly ConcurrentQueue<string> m_errors = new();
    readonly ManualResetEventSlim m_workerStopped = new();

    public LoaderReports() => Log.MessageReceived += Record;

    /// <summary>Called with each report before it is recorded (to stop the loader from inside, say).</summary>
    public Action<Report>? OnReport { get; set; }

    public Report[] All => [.. m_reports];

    public string[] Errors => [.. m_errors];

    public bool Callback(ELoadState state, HttpTask task, float increment, float speed, int length)
    {
        var report = new Report(state, task._relaPath, increment, speed, length);
        OnReport?.Invoke(report);
        m_reports.Enqueue(report);
        return true;
    }

    /// <summary>Waits for the queue worker's closing log line.</summary>
    public void WaitForWorker()
    {
        if (!m_workerStopped.Wait(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("the download worker did not stop");
    }

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        m_workerStopped.Dispose();
    }

    void Record(string text, string stackTrace, LogType type)
    {
        if (type == LogType.Error)
            m_errors.Enqueue(text);
        if (text.StartsWith("-----http download thread stop", StringComparison.Ordinal))
            m_workerStopped.Set();
    }
}
