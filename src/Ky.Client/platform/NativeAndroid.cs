using Ky.Diagnostics;
using Ky.Engine.Platform;

namespace Ky.Platform;

/// <summary>
/// The phone services on Android: the package's files through the app's Android helper
/// (<see cref="HelperClassName"/>, whose static "instance" gives the helper object). What could not be had is logged
/// as it is made and stays null: then no file is found.
/// </summary>
public sealed class NativeAndroid : NativeAbstract
{
    /// <summary>The app's own Android helper class.</summary>
    public const string HelperClassName = "com.ky.game.AndroidHelper";

    readonly IPlatformObject? m_nativeObj;
    readonly IPlatformObject? m_pathObj;

    public NativeAndroid()
    {
        try
        {
            var bridge = PlatformVariant.Bridge();
            m_nativeObj = bridge.CurrentActivity();
            m_pathObj = bridge.CallStatic<IPlatformObject>(HelperClassName, "instance");
        }
        catch (PlatformBridgeException failure)
        {
            var text = $"{failure.GetType().FullName}: {failure.Message} Exception caught.";
            KyDebug.Log(text);
            Helper.Log(text);
        }
    }

    /// <summary>The current activity, or null.</summary>
    public IPlatformObject? NativeObject => m_nativeObj;

    /// <summary>The helper object, or null.</summary>
    public IPlatformObject? PathObject => m_pathObj;

    /// <summary>False: the phone's network kind is not asked here.</summary>
    public override bool isWifi() => false;

    public override string GetUniqueIdentifier() => SystemInfo.deviceUniqueIdentifier;

    public override bool isFileExists(string filePath) => m_pathObj is not null && AndroidCall.Ask<bool>(m_pathObj, "isFileExists", filePath);
}
