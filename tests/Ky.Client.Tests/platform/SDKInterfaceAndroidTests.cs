/*
 * Checks which calls SDKInterfaceAndroid makes on the Android activity, what it returns from the
 * answers and what it logs when a call fails. The constructor starts a session set to Android and
 * registers a recording bridge with it, so a call by the SDK ends up as text in m_bridge.Calls.
 * Log messages are gathered in m_logged through a static event. A test that needs another bridge
 * or platform sets it before it creates the SDK object.
 */
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Platform;

namespace Ky.Client.Tests.Platform;

public sealed class SDKInterfaceAndroidTests : IDisposable
{
    readonly ClientSession m_session = new(platform: RuntimePlatform.Android);
    readonly RecordingPlatformBridge m_bridge = new();
    readonly List<(string Text, LogType Type)> m_logged = [];

    public SDKInterfaceAndroidTests()
    {
        m_session.Host.Backend.Services.Set<IPlatformBridge>(m_bridge);
        // The event is static and outlives this instance, so Dispose has to remove the handler or
        // messages of later tests would still arrive here.
        Log.MessageReceived += Record;
    }

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        m_session.Dispose();
    }

    /// <summary>
    /// Pairs a request name, which Make turns into a call, with the exact recorded text. Strings
    /// are recorded in quotes without escaping, so JSON shows up raw inside them, and numbers carry
    /// their type name, as in "Int32 128". Init expects no call at all.
    /// </summary>
    public static TheoryData<string, string[]> Requests => new()
    {
        { "Init", [] },
        { "Login", ["activity.Login(\"0\")"] },
        { "SwitchLogin", ["activity.SwitchAccount()"] },
        { "Pay", ["""activity.Pay("{"id":7}")"""] },
        { "SubmitGameData", ["""activity.SubmitGameData("{"dataType":3}")"""] },
        { "ShowThirdActivity", ["activity.showThirdActivity(\"Ranking\")"] },
        { "onClickCopy", ["activity.onClickCopy(\"copied\")"] },
        { "openActivity", ["activity.openActivity(\"Shop\")"] },
        { "openActivityForBinding", ["""activity.openActivity("{"type":"phone","login_type":"2","guest_id":"g-9"}")"""] },
        { "setAppBrightness", ["activity.setAppBrightnessNew(Int32 128)"] },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachRequestIsItsAndroidMethodOnTheActivityWithItsArguments(string request, string[] expected)
    {
        // Creating the SDK adds nothing to Calls, because the bridge records calls on the activity
        // but not the request for the activity itself.
        var sdk = new SDKInterfaceAndroid();

        Make(sdk, request);

        Assert.Equal(expected, m_bridge.Calls);
        // ShowThirdActivity logs its own name at error level, so errors that start with "Call
        // Android" are let through; another error means that the call failed.
        Assert.DoesNotContain(m_logged, l => l.Type == LogType.Error && !l.Text.StartsWith("Call Android", StringComparison.Ordinal));
    }

    [Fact]
    public void ShowThirdActivityLogsTheNameAsAnErrorBeforeTheCall()
    {
        // The failure gives the call a message of its own, which makes the order visible: the name
        // first, then the exception.
        m_bridge.Activity!.Failing.Add("showThirdActivity");

        new SDKInterfaceAndroid().ShowThirdActivity("Ranking");

        Assert.Equal(
            [("Call Android ShowThirdActivity activityName = Ranking", LogType.Error), ("java.lang.RuntimeException: showThirdActivity failed", LogType.Error)],
            m_logged);
    }

    [Fact]
    public void QuestionsAnswerWhatTheActivitySays()
    {
        // The answers need the exact type that the SDK asks for: the recording object throws when,
        // say, an int is wanted and the answer is a bool.
        var answers = m_bridge.Activity!.Answers;
        answers["isSupportExit"] = true;
        answers["isSupportLogout"] = true;
        answers["GetElectric"] = 64;
        answers["isMiniLogin"] = true;
        answers["getSystemBrightness"] = 200;
        var sdk = new SDKInterfaceAndroid();

        // Tuple elements are evaluated from left to right, which fixes the order of the calls
        // compared below.
        Assert.Equal((true, true, 64, true, 200), (sdk.IsSupportExit(), sdk.IsSupportLogout(), sdk.GetElectric(), sdk.isMiniLogin(), sdk.getSystemBrightness()));
        Assert.Equal(["activity.isSupportExit()", "activity.isSupportLogout()", "activity.GetElectric()", "activity.isMiniLogin()", "activity.getSystemBrightness()"], m_bridge.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LogoutAndExitAskForSupportFirstAndCallOnlyWhereThereIsSome(bool supported)
    {
        m_bridge.Activity!.Answers["isSupportLogout"] = supported;
        m_bridge.Activity.Answers["isSupportExit"] = supported;
        var sdk = new SDKInterfaceAndroid();

        Assert.Equal(supported, sdk.Logout());
        Assert.Equal(supported, sdk.SDKExit());

        // Without support only the two questions reach the activity, so a false result also means
        // that Logout and ExitGame were not called.
        Assert.Equal(
            supported
                ? ["activity.isSupportLogout()", "activity.Logout(\"\")", "activity.isSupportExit()", "activity.ExitGame(\"\")"]
                : ["activity.isSupportLogout()", "activity.isSupportExit()"],
            m_bridge.Calls);
    }

    [Fact]
    public void AFailingCallIsLoggedAndTheQuestionAnswersItsDefault()
    {
        var activity = m_bridge.Activity!;
        // A failing method is still recorded before it throws. Six calls below give five messages:
        // setAppBrightness(0.5f) logs nothing, although setAppBrightnessNew is set to fail.
        activity.Failing.UnionWith(["Login", "GetElectric", "isMiniLogin", "openActivity", "setAppBrightnessNew"]);
        var sdk = new SDKInterfaceAndroid();

        sdk.Login();
        Assert.Equal(0, sdk.GetElectric());
        Assert.False(sdk.isMiniLogin());
        sdk.openActivity("Shop");
        sdk.openActivity(new U8BindAccount());
        sdk.setAppBrightness(0.5f);

        Assert.Equal(
        [
            ("java.lang.RuntimeException: Login failed", LogType.Error),
            ("java.lang.RuntimeException: GetElectric failed", LogType.Error),
            ("SDK  isMiniLogin is null ex:java.lang.RuntimeException: isMiniLogin failed", LogType.Error),
            ("SDK  openActivity the parm is stringName :java.lang.RuntimeException: openActivity failed", LogType.Error),
            ("SDK  openActivity  binding account  the parm is stringName :java.lang.RuntimeException: openActivity failed", LogType.Error),
        ], m_logged);
    }

    [Fact]
    public void WithoutAnActivityTheFailureIsLoggedOnceAndEveryQuestionAnswersFalseOrZero()
    {
        // This replaces the bridge that the constructor registered, and must happen before the SDK
        // is created.
        var bridge = new RecordingPlatformBridge(hasActivity: false);
        m_session.Host.Backend.Services.Set<IPlatformBridge>(bridge);

        var sdk = new SDKInterfaceAndroid();
        sdk.Login();
        sdk.Pay("{}");
        sdk.setAppBrightness(3f);

        Assert.Null(sdk.jo);
        Assert.Equal((false, false, false, 0, 0, false, false), (sdk.IsSupportExit(), sdk.IsSupportLogout(), sdk.Logout(), sdk.GetElectric(), sdk.getSystemBrightness(), sdk.SDKExit(), sdk.isMiniLogin()));
        Assert.Empty(bridge.Calls);
        Assert.Equal(("no activity in this test", LogType.Error), m_logged[0]);
        Assert.Contains(("Android-jo      null", LogType.Log), m_logged);
        // isMiniLogin is the last question in the tuple above, so its message is the last one
        // logged. Its text is not the bridge's "no activity in this test", which appears only as
        // the first message.
        Assert.Equal(("SDK  isMiniLogin is null ex:there is no Android activity", LogType.Error), m_logged[^1]);
    }

    [Fact]
    public void TheDesktopBridgeHasNoActivitySoTheAndroidSdkDoesNothing()
    {
        m_session.Host.Backend.Services.Set<IPlatformBridge>(new DesktopPlatformBridge());

        var sdk = new SDKInterfaceAndroid();

        Assert.Null(sdk.jo);
        Assert.Equal([("There is no Android activity on this platform.", LogType.Error)], m_logged);
    }

    [Fact]
    public void InAnEditorTheActivityIsNotAskedFor()
    {
        // Overrides the session's Android platform. The bridge does have an activity, so a null jo
        // shows that it was not fetched.
        Application.Configure(new ApplicationSettings { Platform = RuntimePlatform.LinuxEditor });

        var sdk = new SDKInterfaceAndroid();
        sdk.Login();

        Assert.Null(sdk.jo);
        Assert.Empty(m_bridge.Calls);
        Assert.Empty(m_logged);
    }

    [Fact]
    public void TheInstanceIsTheAndroidSdkOnAndroidAndIsKept()
    {
        var sdk = U8SDKInterface.Instance;

        Assert.IsType<SDKInterfaceAndroid>(sdk);
        Assert.Same(sdk, U8SDKInterface.Instance);
    }

    static void Make(SDKInterfaceAndroid sdk, string request)
    {
        // A name in Requests that has no case here throws, so it can't pass as a request that
        // makes no calls.
        switch (request)
        {
            case "Init": sdk.Init(); break;
            case "Login": sdk.Login(); break;
            case "SwitchLogin": sdk.SwitchLogin(); break;
            case "Pay": sdk.Pay("{\"id\":7}"); break;
            case "SubmitGameData": sdk.SubmitGameData("{\"dataType\":3}"); break;
            case "ShowThirdActivity": sdk.ShowThirdActivity("Ranking"); break;
            case "onClickCopy": sdk.onClickCopy("copied"); break;
            case "openActivity": sdk.openActivity("Shop"); break;
            // Picks the overload that takes an account; its three fields arrive as one JSON string
            // under the keys type, login_type and guest_id.
            case "openActivityForBinding": sdk.openActivity(new U8BindAccount { bindtype = "phone", logintype = "2", guestid = "g-9" }); break;
            // The fraction is cut off, not rounded: 128.7 is recorded as 128, where rounding would
            // give 129.
            case "setAppBrightness": sdk.setAppBrightness(128.7f); break;
            default: throw new ArgumentOutOfRangeException(nameof(request), request, null);
        }
    }

    void Record(string text, string stackTrace, LogType type) => m_logged.Add((text, type));
}
