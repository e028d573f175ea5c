namespace Ky.Engine.Platform;

/// <summary>
/// The bridge of the platforms without a phone side (the desktop, headless runs): there is no activity and no
/// class to call, so every call fails with a <see cref="PlatformBridgeException"/> saying so, which the client's
/// phone variants log and turn into their default answers.
/// </summary>
public sealed class DesktopPlatformBridge : IPlatformBridge
{
    public IPlatformObject CurrentActivity() =>
        throw new PlatformBridgeException("There is no Android activity on this platform.");

    public T? CallStatic<T>(string className, string methodName, params object?[] args) =>
        throw new PlatformBridgeException($"There is no Android class {className} on this platform to call {methodName} on.");
}
