using Ky.LuaBridge;
using Ky.Scripting;

namespace Ky.Platform;

/// <summary>
/// A few phone services for the game's Lua: the Lua behaviour on "_Singleton_" that runs "game.LuaNativeManager".
/// The work is done by <see cref="NativeAndroid"/> on Android and <see cref="NativeEditor"/> elsewhere. The package
/// download and speech entry points do nothing in this build. Main thread only.
/// </summary>
[LuaBind]
public sealed class NativeManager : LuaMonoBehaviourBase
{
    /// <summary>The script the manager runs.</summary>
    public const string ScriptName = "game.LuaNativeManager";

    NativeAbstract? m_nativeObj;

    /// <summary>The manager on "_Singleton_", added on first use; nil once that object has been destroyed.</summary>
    public static NativeManager? Instance => KySingleton.GetSingleTon<NativeManager>();

    /// <summary>The platform object the services come from.</summary>
    [LuaHide]
    public NativeAbstract? mNativeObj => m_nativeObj;

    /// <summary>Does nothing: reading <see cref="Instance"/> already makes the manager.</summary>
    public void Init()
    {
    }

    public bool isWifi() => m_nativeObj?.isWifi() ?? false;

    public string GetUniqueIdentifier() => m_nativeObj?.GetUniqueIdentifier() ?? "";

    /// <summary>Whether the app's package holds <paramref name="filePath"/>.</summary>
    public bool isAssetsFileExists(string filePath) => m_nativeObj?.isFileExists(filePath) ?? false;

    /// <summary>Downloads nothing: the progress stays 0.</summary>
    public void DownloadAPK(string url, int apkSize)
    {
    }

    /// <summary>Always 0.</summary>
    public int GetDownloadApkProgress() => 0;

    public void InitSpeech(string appID)
    {
    }

    public void StartRecognize()
    {
    }

    public void StopRecognize()
    {
    }

    public void SpeechResult(string args)
    {
    }

    protected override void Awake()
    {
        LuaClassName = ScriptName;
        base.Awake();
        m_nativeObj = PlatformVariant.IsAndroid ? new NativeAndroid() : new NativeEditor();
    }
}
