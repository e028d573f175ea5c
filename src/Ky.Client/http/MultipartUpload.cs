using System.Globalization;
using System.Net;
using System.Text;

namespace Ky.Http;

/// <summary>
/// The body of an upload: one form part "file" holding the local file, streamed in chunks of 4096 bytes with the
/// stop and time-out checks and the half-second progress reports before each chunk.
/// </summary>
internal sealed class MultipartUpload : HttpContent
{
    const int ChunkSize = 4096;
    const int ReportIntervalMilliseconds = 500;
    static readonly CompositeFormat s_partHeaderFormat =
        CompositeFormat.Parse("Content-Disposition: form-data; name=\"{0}\";filename=\"{1}\"\r\n Content-Type: application/octet-stream\r\n\r\n");

    readonly Stream m_file;
    readonly byte[] m_opening;
    readonly byte[] m_partHeader;
    readonly byte[] m_closing;
    readonly HttpTask m_task;
    readonly HttpLoadEvent m_onCallback;
    readonly Func<bool> m_shouldStop;
    readonly Action m_beforeWrite;

    /// <param name="file">The file to send, read from its start.</param>
    /// <param name="path">The file's full path, which the part header names.</param>
    /// <param name="ticks">The moment whose ticks make the boundary.</param>
    /// <param name="task">The upload, for its time-out and the reports.</param>
    /// <param name="onCallback">Gets the progress reports and a time-out.</param>
    /// <param name="shouldStop">Answers whether the loader was stopped.</param>
    /// <param name="beforeWrite">Called before each write (to re-arm a stall watch).</param>
    internal MultipartUpload(Stream file, string path, long ticks, HttpTask task, HttpLoadEvent onCallback, Func<bool> shouldStop, Action beforeWrite)
    {
        m_file = file;
        m_task = task;
        m_onCallback = onCallback;
        m_shouldStop = shouldStop;
        m_beforeWrite = beforeWrite;
        Boundary = "----------------------------" + ticks.ToString("x", CultureInfo.InvariantCulture);
        m_opening = Encoding.ASCII.GetBytes("\r\n--" + Boundary + "\r\n");
        m_partHeader = Encoding.UTF8.GetBytes(string.Format(CultureInfo.InvariantCulture, s_partHeaderFormat, "file", path));
        m_closing = Encoding.ASCII.GetBytes("\r\n--" + Boundary + "--\r\n");
        Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=" + Boundary);
        Headers.ContentLength = file.Length + m_partHeader.Length + m_opening.Length * 2 + 2;
    }

    internal string Boundary { get; }

    /// <summary>How the body ended: null while it is being sent or when the connection failed.</summary>
    internal ELoadState? Outcome { get; private set; }

    /// <summary>The bytes since the last report and the last speed, for the final report.</summary>
    internal TransferProgress Progress { get; } = new();

    protected override void SerializeToStream(Stream stream, TransportContext? context, CancellationToken cancellationToken) => Write(stream);

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => Task.Run(() => Write(stream));

    protected override bool TryComputeLength(out long length)
    {
        length = Headers.ContentLength ?? 0;
        return true;
    }

    void Write(Stream stream)
    {
        Progress.StartAttempt(m_file.Length);
        m_beforeWrite();
        stream.Write(m_opening);
        stream.Write(m_partHeader);
        var chunk = new byte[ChunkSize];
        var reportTick = Environment.TickCount64;
        while (true)
        {
            if (m_shouldStop())
                End(ELoadState.HS_TIMEOUT);
            if (m_task._timeout > 0 && Environment.TickCount64 - reportTick > m_task._timeout * 1000)
            {
                m_onCallback(ELoadState.HS_TIMEOUT, m_task, 0, 0, 0);
                End(ELoadState.HS_TIMEOUT);
            }
            var read = m_file.Read(chunk);
            if (read == 0)
                break;
            m_beforeWrite();
            stream.Write(chunk, 0, read);
            stream.Flush();
            Progress.Add(read);
            if (Environment.TickCount64 - reportTick >= ReportIntervalMilliseconds)
            {
                reportTick = Environment.TickCount64;
                m_onCallback(ELoadState.HS_LOADING, m_task, Progress.Report(), Progress.Speed, (int)m_file.Length);
            }
        }
        m_beforeWrite();
        stream.Write(m_closing);
        stream.Flush();
        Outcome = ELoadState.HS_SUCCESS;
    }

    // Ends the body early: the exception aborts the request, and the loader answers with the outcome.
    void End(ELoadState outcome)
    {
        Outcome = outcome;
        throw new OperationCanceledException("the upload was ended early");
    }
}
