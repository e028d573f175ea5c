namespace Ky.Engine.Core;

/// <summary>The kind of an engine log message. The numbers are part of the message event's contract.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
