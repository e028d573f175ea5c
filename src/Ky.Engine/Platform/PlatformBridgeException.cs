namespace Ky.Engine.Platform;

/// <summary>A call through the <see cref="IPlatformBridge"/> that could not be made or failed on the phone's side.</summary>
public sealed class PlatformBridgeException : Exception
{
    public PlatformBridgeException()
    {
    }

    public PlatformBridgeException(string message)
        : base(message)
    {
    }

    public PlatformBridgeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
