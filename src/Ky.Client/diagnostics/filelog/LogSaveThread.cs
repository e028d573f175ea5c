using System.Diagnostics.CodeAnalysis;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Diagnostics.FileLog;

/// <summary>The writing of one message, run off the caller's thread under the writers' common lock.</summary>
internal sealed class LogSaveThread(LogWriter writer, string msg, LogLevel level, bool writeEditorLog)
{
    [SuppressMessage("Style", "IDE1006", Justification = "t_ marks a thread-static field.")]
    [ThreadStatic] static bool t_running;

    /// <summary>True while this thread writes a message; the logger does not capture what it logs meanwhile.</summary>
    public static bool IsRunning => t_running;

    public void Run()
    {
        t_running = true;
        lock (LogWriter.mLocker)
        {
            try
            {
                if (writeEditorLog)
                    ToEngineLog();
                writer.WriteLine(msg);
            }
            catch (Exception e)
            {
                EngineLog.Error(e.Message);
            }
            finally
            {
                t_running = false;
            }
        }
    }

    void ToEngineLog()
    {
        switch (level)
        {
            case LogLevel.DEBUG:
            case LogLevel.INFO: EngineLog.Info(msg); break;
            case LogLevel.WARNING: EngineLog.Warning(msg); break;
            case LogLevel.ERROR: EngineLog.Error(msg); break;
        }
    }
}
