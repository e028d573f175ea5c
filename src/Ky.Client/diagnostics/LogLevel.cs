namespace Ky.Diagnostics;

/// <summary>The levels of <see cref="Log.Write(LogLevel, string, object?[])"/>.</summary>
public enum LogLevel
{
    ERROR = 0,
    WARN = 1,
    INFO = 2,
    DEBUG = 3,
    CRITICAL = 4,
}
