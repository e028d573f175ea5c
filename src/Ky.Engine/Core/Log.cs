using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Ky.Engine.Core;

/// <summary>
/// The engine log. Callable from any thread: <see cref="MessageReceived"/> is raised on the writing
/// thread, and console lines are written whole under one lock.
/// </summary>
public static class Log
{
    // A handler that logs again (an error report that fails, say) may recurse; this bounds it.
    const int MaxNesting = 8;

    static readonly object s_consoleLock = new();
    [SuppressMessage("Style", "IDE1006", Justification = "t_ marks a thread-static field.")]
    [ThreadStatic] static int t_nesting;

    /// <summary>Raised for every message, on the thread that wrote it. Handlers must be thread-safe.</summary>
    public static event LogMessageHandler? MessageReceived;

    /// <summary>The least severe kind of message written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Where console lines go; standard error by default so that tools can keep standard output clean.</summary>
    public static TextWriter Console { get; set; } = System.Console.Error;

    public static void Info(object? message, Object? context = null) => Write(LogType.Log, Text(message), string.Empty, context);

    public static void Warning(object? message, Object? context = null) => Write(LogType.Warning, Text(message), string.Empty, context);

    public static void Error(object? message, Object? context = null) => Write(LogType.Error, Text(message), CallerStack(), context);

    public static void Exception(Exception exception, Object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = $"{exception.GetType().Name}: {exception.Message}";
        Write(LogType.Exception, text, exception.StackTrace ?? CallerStack(), context);
    }

    /// <summary>Logs an assert message when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, object? message = null, Object? context = null)
    {
        if (!condition)
            Write(LogType.Assert, message is null ? "Assertion failed" : "Assertion failed: " + Text(message), CallerStack(), context);
    }

    static string Text(object? message) => message?.ToString() ?? "Null";

    static string CallerStack() => new StackTrace(2, false).ToString();

    static void Write(LogType type, string text, string stackTrace, Object? context)
    {
        if (t_nesting >= MaxNesting)
            return;
        t_nesting++;
        try
        {
            WriteConsole(type, text, context);
            var handlers = MessageReceived;
            if (handlers is null)
                return;
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((LogMessageHandler)handler)(text, stackTrace, type);
                }
                catch (Exception e)
                {
                    // A failing listener must not stop the others or the writer.
                    WriteConsole(LogType.Exception, $"log listener failed: {e.Message}", null);
                }
            }
        }
        finally
        {
            t_nesting--;
        }
    }

    static void WriteConsole(LogType type, string text, Object? context)
    {
        var level = type switch
        {
            LogType.Log => LogLevel.Info,
            LogType.Warning => LogLevel.Warning,
            _ => LogLevel.Error,
        };
        if (level < ConsoleLevel)
            return;
        var tag = type switch
        {
            LogType.Log => "info",
            LogType.Warning => "warning",
            LogType.Error => "error",
            LogType.Assert => "assert",
            _ => "exception",
        };
        var where = Object.IsAlive(context) ? $" (in {context.name})" : string.Empty;
        lock (s_consoleLock)
        {
            Console.WriteLine($"[{tag}] {text}{where}");
            Console.Flush();
        }
    }
}
