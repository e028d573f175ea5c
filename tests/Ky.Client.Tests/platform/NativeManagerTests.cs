/*
 * Checks how NativeManager answers questions about the device and the package on the desktop and
 * on Android. The manager holds a NativeEditor or a NativeAndroid in mNativeObj, depending on the
 * platform set when it is first used. Desktop file checks look in the session's content folder,
 * while Android ones go through a helper object behind the recording bridge. Each test runs in its
 * own Lua session, closed by Dispose.
 */
using Ky.Client.Tests.LuaBridge;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Platform;

namespace Ky.Client.Tests.Platform;

public sealed class NativeManagerTests : IClassFixture<LuaPackageFixture>, IDisposable
{
    readonly LuaRuntimeSession m_run;

    public NativeManagerTests(LuaPackageFixture fixture)
    {
        m_run = new LuaRuntimeSession(fixture.Package);
        Assert.True(m_run.Start());
        m_run.TakeCalls();
    }

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void OnTheDesktopTheManagerIsOnWifiAndFindsThePackagesFilesInTheContentFolder()
    {
        // The file has to exist before the script asks, since the answer depends on what is in the
        // content folder.
        File.WriteAllText(Path.Combine(m_run.Session.Content, "present.txt"), "x");

        var answers = m_run.Manager.DoString("""
            local native = NativeManager.Instance
            return { native:isWifi(), native:isAssetsFileExists("present.txt"), native:isAssetsFileExists("absent.txt"),
                native:isAssetsFileExists(""), native:GetUniqueIdentifier() }
            """) as Ky.Scripting.LuaTable;

        Assert.IsType<NativeEditor>(NativeManager.Instance!.mNativeObj);
        // Lua arrays start at 1, and the table is read with long keys, as Lua integers are 64-bit.
        // The third and fourth answers show that a missing file and an empty name both give false.
        Assert.Equal([true, true, false, false, SystemInfo.deviceUniqueIdentifier], Enumerable.Range(1, 5).Select(i => answers![(long)i]));
        Assert.Equal(["native:Start"], m_run.TakeCalls());
    }

    [Fact]
    public void ThePackageDownloadDownloadsNothingAndItsProgressIsZero()
    {
        // The Lua integer comes back as a long, hence 0L. The request returns at once and progress
        // stays at zero.
        Assert.Equal(0L, m_run.Manager.DoString("""
            local native = NativeManager.Instance
            native:DownloadAPK("http://127.0.0.1:1/game.apk", 1000)
            return native:GetDownloadApkProgress()
            """));
    }

    [Fact]
    public void OnAndroidTheHelpersIsFileExistsAnswersAndWifiIsAlwaysFalse()
    {
        var bridge = OnAndroid();
        var helper = bridge.NewObject("helper");
        helper.Answers["isFileExists"] = true;
        // The static answer must be set before NativeManager.Instance is touched, because the
        // Android object fetches the helper through it.
        bridge.AnswerStatic(NativeAndroid.HelperClassName, "instance", helper);

        var native = NativeManager.Instance!;

        Assert.True(native.isAssetsFileExists("lua/main.lua"));
        Assert.False(native.isWifi());
        // Only the file question reaches the helper; isWifi gives false without any call to the
        // phone.
        Assert.Equal(["com.ky.game.AndroidHelper.instance()", "helper.isFileExists(\"lua/main.lua\")"], bridge.Calls);
        Assert.Same(bridge.Activity, ((NativeAndroid)native.mNativeObj!).NativeObject);
    }

    [Fact]
    public void OnAndroidWithoutTheHelperClassTheFailureIsLoggedAndNoFileIsFound()
    {
        // No static answer is registered, so looking up the helper class throws. The exception is
        // caught and logged as an ordinary message, PathObject stays null and file checks give
        // false, while the activity is still held.
        var bridge = OnAndroid();

        var native = NativeManager.Instance!;

        Assert.False(native.isAssetsFileExists("lua/main.lua"));
        Assert.Contains(("Ky.Engine.Platform.PlatformBridgeException: ClassNotFoundException: com.ky.game.AndroidHelper Exception caught.", LogType.Log), m_run.Logged);
        Assert.Same(bridge.Activity, ((NativeAndroid)native.mNativeObj!).NativeObject);
        Assert.Null(((NativeAndroid)native.mNativeObj!).PathObject);
    }

    /// <summary>
    /// Sets the platform and the recording bridge, and must run before the manager is made.
    /// </summary>
    RecordingPlatformBridge OnAndroid()
    {
        Application.Configure(new ApplicationSettings { Platform = RuntimePlatform.Android });
        var bridge = new RecordingPlatformBridge();
        m_run.Session.Host.Backend.Services.Set<IPlatformBridge>(bridge);
        return bridge;
    }
}
