using System.Globalization;
using Ky.Scripting;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Diagnostics;

/// <summary>Lua's and native code's way into the engine log. Any thread.</summary>
[LuaBind]
public static class Helper
{
    public static void Log(object? obj) => EngineLog.Info(obj);

    public static void LogFormat(string format, params object?[] args) => EngineLog.Info(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogError(object? obj) => EngineLog.Error(obj);

    public static void LogErrorFormat(string format, params object?[] args) => EngineLog.Error(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogWarning(object? obj) => EngineLog.Warning(obj);

    public static void LogWarningFormat(string format, params object?[] args) => EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>Does nothing: release builds check no assertions.</summary>
    public static void Assert(bool value)
    {
    }

    /// <summary>Does nothing: release builds check no assertions.</summary>
    public static void Assert(bool value, string message)
    {
    }
}
