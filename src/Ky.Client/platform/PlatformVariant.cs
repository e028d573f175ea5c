using Ky.Engine.Hosting;
using Ky.Engine.Platform;

namespace Ky.Platform;

/// <summary>Which variant of the platform services this run uses, and the way to the phone's side.</summary>
static class PlatformVariant
{
    /// <summary>Whether the run is on Android: the phone variants are used there, the desktop ones elsewhere.</summary>
    public static bool IsAndroid => Application.platform == RuntimePlatform.Android;

    /// <summary>Whether the run is in an editor, where there is no Android activity to take.</summary>
    public static bool IsEditor => Application.platform is RuntimePlatform.LinuxEditor or RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor;

    /// <summary>The running backend's bridge.</summary>
    /// <exception cref="PlatformBridgeException">No host runs, or its backend has no bridge.</exception>
    public static IPlatformBridge Bridge()
    {
        if (EngineHost.Current is { } host && host.Backend.Services.TryGet<IPlatformBridge>(out var bridge))
            return bridge;
        throw new PlatformBridgeException("The running backend has no platform bridge.");
    }
}
