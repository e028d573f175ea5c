using Ky.Diagnostics;
using Ky.Engine.Platform;

namespace Ky.Platform;

/// <summary>
/// Calls on the phone's objects that never fail outwards: a failed call is logged as an error, and a question without
/// an object, or whose call failed, answers the type's default (false, 0, null).
/// </summary>
static class AndroidCall
{
    /// <summary>Calls <paramref name="method"/> on <paramref name="target"/>; nothing without one.</summary>
    public static void Run(IPlatformObject? target, string method, params object?[] args)
    {
        if (target is null)
            return;
        try
        {
            target.Call(method, args);
        }
        catch (PlatformBridgeException failure)
        {
            Helper.LogError(failure.Message);
        }
    }

    /// <summary>Calls <paramref name="method"/> on <paramref name="target"/> and answers its result, or the default.</summary>
    public static T? Ask<T>(IPlatformObject? target, string method, params object?[] args)
    {
        if (target is null)
        {
            Helper.Log("Android-jo      null");
            return default;
        }
        try
        {
            return target.Call<T>(method, args);
        }
        catch (PlatformBridgeException failure)
        {
            Helper.LogError(failure.Message);
            return default;
        }
    }
}
