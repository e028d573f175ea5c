namespace Ky.Engine.Platform;

/// <summary>
/// The way to the phone's side of the app: method calls by name on its objects (the current activity, a class's
/// static methods). Answers to what is asked here come back directly; the phone's own later answers come as messages
/// to named scene objects (<see cref="Core.GameObject.SendMessage(string, object?, Core.SendMessageOptions)"/>).
/// A platform service; main thread only.
/// </summary>
public interface IPlatformBridge
{
    /// <summary>The activity the app runs in, as the player's activity class publishes it.</summary>
    /// <exception cref="PlatformBridgeException">The platform has no such activity (the desktop), or it could not be reached.</exception>
    IPlatformObject CurrentActivity();

    /// <summary>
    /// Calls the static method <paramref name="methodName"/> of the class <paramref name="className"/> (a full Java
    /// class name) with <paramref name="args"/> and answers its result as <typeparamref name="T"/>: bool, int, string
    /// or <see cref="IPlatformObject"/> (null for a null object).
    /// </summary>
    /// <exception cref="PlatformBridgeException">The class or method is missing, the call failed, or the answer is not a <typeparamref name="T"/>.</exception>
    T? CallStatic<T>(string className, string methodName, params object?[] args);
}
