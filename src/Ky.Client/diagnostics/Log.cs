using System.Globalization;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Diagnostics;

/// <summary>Writes to the engine log by level: errors as errors, warnings as warnings, info and debug as normal lines; critical ones are dropped. Any thread.</summary>
public static class Log
{
    public static void Write(LogLevel level, string format, params object?[] args) => Write(level, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.ERROR: EngineLog.Error(message); break;
            case LogLevel.WARN: EngineLog.Warning(message); break;
            case LogLevel.INFO:
            case LogLevel.DEBUG: EngineLog.Info(message); break;
        }
    }

    public static void Write(string format, params object?[] args) => Write(LogLevel.INFO, format, args);

    public static void Write(string message) => Write(LogLevel.INFO, message);
}
