namespace Ky.Engine.Core;

/// <summary>How much of the engine log reaches the console; errors, asserts and exceptions count as <see cref="Error"/>.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Off = 3,
}
