namespace Ky.Engine.Core;

/// <summary>Knows the main thread once a host has claimed it, and refuses engine calls from other threads.</summary>
internal static class EngineThread
{
    static int s_mainThreadId = -1;

    internal static void Claim() => s_mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Release() => s_mainThreadId = -1;

    internal static bool IsMainThread => s_mainThreadId == -1 || s_mainThreadId == Environment.CurrentManagedThreadId;

    internal static void Check(string api)
    {
        if (!IsMainThread)
            throw new InvalidOperationException(
                $"{api} can only be called from the main thread; hand the work over with MainThreadDispatcher.Post.");
    }
}
