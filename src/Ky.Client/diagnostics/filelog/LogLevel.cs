using Ky.Scripting;

namespace Ky.Diagnostics.FileLog;

/// <summary>The levels of the file logger, as bits of <see cref="LoggerHelper.CurrentLogLevels"/>.</summary>
[Flags]
[LuaBind("KyLib.Log.LogLevel")]
public enum LogLevel
{
    NONE = 0,
    DEBUG = 1,
    INFO = 2,
    WARNING = 4,
    ERROR = 8,
    EXCEPT = 16,
    CRITICAL = 32,
}
