using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Scripting;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Diagnostics.FileLog;

/// <summary>
/// The leveled file logger: time-stamped lines in the day's file of <see cref="LogWriter"/>, each level gated by
/// its bit in <see cref="CurrentLogLevels"/>. From its first use it also copies the engine's errors, warnings and
/// exceptions into the file. Main thread for the entry points; the writing runs elsewhere.
/// </summary>
[LuaBind("KyLib.Log.LoggerHelper")]
public static class LoggerHelper
{
    /// <summary>The default of the callers' isShowStack.</summary>
    public const bool SHOW_STACK = true;

    const string TimeFormat = "yyyy-MM-dd HH:mm:ss,fff";
    const int AllLevels = 63;

    static LogWriter? s_writer;

    /// <summary>The levels written, as bits of <see cref="LogLevel"/>; all of them at first.</summary>
    public static int CurrentLogLevels = AllLevels;

    /// <summary>While not empty, <see cref="Debug"/> writes nothing.</summary>
    public static string DebugFilterStr = string.Empty;

    /// <summary>The master switch of every line.</summary>
    public static bool logEnabled = true;

    /// <summary>The writer of the session's day file, opened in the persistent data folder on first use.</summary>
    [LuaHide] // replaced by C# only (a test's own folder)
    public static LogWriter mLogWriter
    {
        get => s_writer ??= new LogWriter();
        set => s_writer = value;
    }

    /// <summary>The running number of debug lines; the first one carries 1.</summary>
    public static ulong index;

    static LoggerHelper()
    {
        EngineLog.MessageReceived += ProcessExceptionReport;
    }

    public static void Debug(string message, bool isShowStack = SHOW_STACK)
    {
        if (!IsOn(LogLevel.DEBUG) || DebugFilterStr.Length > 0)
            return;
        var stacks = isShowStack ? GetStacksInfo() : string.Empty;
        Log(" [DEBUG]: " + stacks + message + " Index = " + (++index).ToString(CultureInfo.InvariantCulture), LogLevel.DEBUG);
    }

    public static void Info(string message, bool isShowStack = SHOW_STACK)
    {
        if (IsOn(LogLevel.INFO))
            Log(" [INFO]: " + (isShowStack ? GetStackInfo() : string.Empty) + message, LogLevel.INFO);
    }

    public static void Warning(string message, bool isShowStack = SHOW_STACK)
    {
        if (IsOn(LogLevel.WARNING))
            Log(" [WARNING]: " + (isShowStack ? GetStackInfo() : string.Empty) + message, LogLevel.WARNING);
    }

    public static void Error(string message, bool isShowStack = SHOW_STACK)
    {
        if (IsOn(LogLevel.ERROR))
            Log(" [ERROR]: " + message + "\n" + (isShowStack ? GetStacksInfo() : string.Empty), LogLevel.ERROR);
    }

    public static void Critical(string message, bool isShowStack = SHOW_STACK)
    {
        if (IsOn(LogLevel.CRITICAL))
            Log(" [CRITICAL]: " + message + "\n" + (isShowStack ? GetStacksInfo() : string.Empty), LogLevel.CRITICAL);
    }

    /// <summary>The exception's message and the stack trace of its innermost cause, after <paramref name="message"/> if one is given.</summary>
    public static void Except(Exception ex, string? message = null)
    {
        ArgumentNullException.ThrowIfNull(ex);
        if (!IsOn(LogLevel.EXCEPT))
            return;
        var innermost = ex;
        while (innermost.InnerException is not null)
            innermost = innermost.InnerException;
        var lead = string.IsNullOrEmpty(message) ? string.Empty : message + "\n";
        Log(" [EXCEPT]: " + lead + ex.Message + innermost.StackTrace, LogLevel.CRITICAL);
    }

    /// <summary>Puts the local time in front of <paramref name="message"/> and hands it to the writer; <paramref name="writeEditorLog"/> is not passed on.</summary>
    public static void Log(string message, LogLevel level, bool writeEditorLog = false)
    {
        if (logEnabled)
            mLogWriter.WriteLog(DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture) + message, level, false);
    }

    /// <summary>Writes what is pending and closes the file.</summary>
    public static void Release() => s_writer?.Release();

    /// <summary>Closes the session's file, once what is pending is written, and restores every switch.</summary>
    internal static void Reset()
    {
        s_writer?.Release();
        s_writer = null;
        CurrentLogLevels = AllLevels;
        DebugFilterStr = string.Empty;
        logEnabled = true;
        index = 0;
    }

    /// <summary>The engine log listener: while a session runs, errors, warnings and exceptions whose level is on go to the file.</summary>
    public static void ProcessExceptionReport(string message, string stackTrace, LogType type)
    {
        // What the writer itself logs (a failed write) would come back to it, and fail again, without end. Between
        // sessions there is no data folder of the game's to open a file in.
        if (LogSaveThread.IsRunning || !Application.isPlaying)
            return;
        var level = type switch
        {
            LogType.Error => LogLevel.ERROR,
            LogType.Warning => LogLevel.WARNING,
            LogType.Exception => LogLevel.EXCEPT,
            _ => LogLevel.DEBUG,
        };
        if (level == LogLevel.DEBUG || !IsOn(level))
            return;
        Log(" [SYS_" + level + "]: " + message + "\n" + stackTrace, level);
    }

    static bool IsOn(LogLevel level) => (CurrentLogLevels & (int)level) != 0;

    /// <summary>"Type.Method(): " of the caller of the logger's entry point; "chunk.function(): " of a calling script.</summary>
    static string GetStackInfo()
    {
        var method = CallerFrames(false).FirstOrDefault()?.GetMethod();
        if (IsBoundCall(method) && LuaCaller.Describe() is { } script)
            return script + "(): ";
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}(): ", method?.DeclaringType?.Name, method?.Name);
    }

    /// <summary>The frames from the caller of the logger's entry point on, one per line; a calling script's Lua frames.</summary>
    static string GetStacksInfo()
    {
        var frames = CallerFrames(true).ToArray();
        if (IsBoundCall(frames.FirstOrDefault()?.GetMethod()) && LuaCaller.Traceback() is { } traceback)
            return traceback + "\n";
        return new StackTrace(frames).ToString();
    }

    // The caller is found by walking past the logger's own frames rather than at a fixed depth, which the JIT's
    // inlining of an entry point into its caller would shift.
    static IEnumerable<StackFrame> CallerFrames(bool fileInfo) =>
        new StackTrace(0, fileInfo).GetFrames().SkipWhile(frame => frame.GetMethod()?.DeclaringType == typeof(LoggerHelper));

    // Lua reaches the logger through the binder's compiled code, which belongs to no type.
    static bool IsBoundCall(MethodBase? caller) => caller is not null && caller.DeclaringType is null;
}
