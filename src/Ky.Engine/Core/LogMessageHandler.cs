namespace Ky.Engine.Core;

/// <summary>Receives every engine log message, on the thread that wrote it.</summary>
public delegate void LogMessageHandler(string text, string stackTrace, LogType type);
