namespace Ky.Platform;

/// <summary>What stands in for the phone's channel SDK on a desktop build (<see cref="U8SDKInterface.DesktopMode"/>).</summary>
public enum DesktopSdkMode
{
    /// <summary><see cref="SDKInterfaceDefault"/>: nothing happens and no answer comes.</summary>
    Silent,

    /// <summary><see cref="SDKInterfaceSimulator"/>: answers come as a phone's would, and payments ask in a dialog.</summary>
    Simulator,
}
