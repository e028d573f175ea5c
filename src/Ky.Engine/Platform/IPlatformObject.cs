namespace Ky.Engine.Platform;

/// <summary>An object of the phone's side of the app, reached through the <see cref="IPlatformBridge"/>. Main thread only.</summary>
public interface IPlatformObject
{
    /// <summary>Calls the method <paramref name="methodName"/> with <paramref name="args"/> (strings, ints, bools) and drops its result.</summary>
    /// <exception cref="PlatformBridgeException">The method is missing or the call failed.</exception>
    void Call(string methodName, params object?[] args);

    /// <summary>
    /// Calls the method <paramref name="methodName"/> with <paramref name="args"/> and answers its result as
    /// <typeparamref name="T"/>: bool, int, string or <see cref="IPlatformObject"/> (null for a null answer).
    /// </summary>
    /// <exception cref="PlatformBridgeException">The method is missing, the call failed, or the answer is not a <typeparamref name="T"/>.</exception>
    T? Call<T>(string methodName, params object?[] args);
}
