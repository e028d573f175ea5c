using System.Globalization;
using Ky.Engine.Platform;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Diagnostics.FileLog;

/// <summary>
/// Appends lines to the day's file "log_yyyyMMdd.txt" under "log/" of the persistent data folder (the day when
/// the writer was made). Lines are written off the caller's thread, in the order they were handed over; the
/// caller never waits for the disk. Without a file (it could not be opened) lines are dropped.
/// </summary>
public sealed class LogWriter : IDisposable
{
    // Writes that have not finished by then are given up at Release, rather than hold the quitting game.
    static readonly TimeSpan s_releaseWait = TimeSpan.FromSeconds(5);

    /// <summary>The lock of every writer's file work.</summary>
    internal static readonly object mLocker = new();

    readonly string m_logFileName = "log_{0}.txt";
    readonly string m_logFilePath;
    readonly string m_logPath;
    FileStream? m_fStream;
    StreamWriter? m_streamWriter;
    // The last handed-over write: each one runs after the one before, so lines keep their order.
    Task m_lastWrite = Task.CompletedTask;
    readonly object m_orderLock = new();

    /// <summary>Opens (or creates) today's file in the persistent data folder; a failure is logged as an error.</summary>
    public LogWriter()
    {
        m_logPath = Application.persistentDataPath + "/log/";
        m_logFilePath = m_logPath + string.Format(CultureInfo.InvariantCulture, m_logFileName, DateTime.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(m_logPath);
            m_fStream = new FileStream(m_logFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            m_streamWriter = new StreamWriter(m_fStream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            m_fStream?.Dispose();
            m_fStream = null;
            EngineLog.Error(e.Message);
        }
    }

    /// <summary>The file written to.</summary>
    public string LogFilePath => m_logFilePath;

    /// <summary>
    /// Writes <paramref name="msg"/> as one line, off this thread; with <paramref name="writeEditorLog"/> it also
    /// goes to the engine log (debug and info as normal lines, warnings and errors as such). Any thread.
    /// </summary>
    public void WriteLog(string msg, LogLevel level, bool writeEditorLog)
    {
        var save = new LogSaveThread(this, msg, level, writeEditorLog);
        lock (m_orderLock)
            m_lastWrite = m_lastWrite.ContinueWith(_ => save.Run(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Does nothing: every line goes through <see cref="WriteLog"/>.</summary>
    public void Write(string msg, LogLevel level, bool writeEditorLog)
    {
    }

    /// <summary>Writes the lines handed over so far, then closes the file; later lines are dropped.</summary>
    public void Release()
    {
        Task last;
        lock (m_orderLock)
            last = m_lastWrite;
        last.Wait(s_releaseWait);
        lock (mLocker)
        {
            m_streamWriter?.Dispose();
            m_fStream?.Dispose();
            m_streamWriter = null;
            m_fStream = null;
        }
    }

    /// <summary>As <see cref="Release"/>.</summary>
    public void Dispose() => Release();

    /// <summary>Called under <see cref="mLocker"/>.</summary>
    internal void WriteLine(string msg)
    {
        if (m_streamWriter is null)
            return;
        m_streamWriter.WriteLine(msg);
        m_streamWriter.Flush();
    }
}
