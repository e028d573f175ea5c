/*
 * Follows SDK requests from Lua or C# through KySDKManager to the implementation in use, and the
 * answers back to the script. Requests end in the silent default, the desktop simulator or a
 * recording Android bridge. Answers come back as messages to the SDKCallback object, which passes
 * their text to Lua. Each test has its own LuaRuntimeSession, reads the script's calls with
 * TakeCalls and advances frames with Host.Step. Platform or desktop mode is chosen before the
 * manager is first used.
 */
using System.Text.Json;
using Ky.Client.Tests.LuaBridge;
using Ky.Client.Tests.UI;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.UI;
using Ky.Platform;
using Ky.Resources;
using Ky.UI;

namespace Ky.Client.Tests.Platform;

public sealed class KySDKManagerTests : IClassFixture<LuaPackageFixture>, IDisposable
{
    /// <summary>
    /// Holds quotes on purpose, so the order has to be escaped when it is embedded in an answer.
    /// </summary>
    const string Order = """{"goods":"gem_60","price":6}""";

    readonly LuaRuntimeSession m_run;

    /// <summary>
    /// The package fixture is shared by the class, while xUnit makes a new instance, and so a new
    /// session, for each test. Calls recorded during startup are taken here, so the tests see only
    /// their own.
    /// </summary>
    public KySDKManagerTests(LuaPackageFixture fixture)
    {
        m_run = new LuaRuntimeSession(fixture.Package);
        Assert.True(m_run.Start());
        m_run.TakeCalls();
    }

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void MakingTheManagerStartsTheScriptTwiceLogsAwakeAndMakesTheReceiver()
    {
        var manager = KySDKManager.Instance!;

        Assert.Equal(["sdk:Start", "sdk:Start"], m_run.TakeCalls());
        Assert.Equal("_Singleton_", manager.gameObject.name);
        Assert.IsType<QuickSDKImpl>(manager.sdkImpl);
        var receiver = GameObject.Find("/SDKCallback");
        Assert.NotNull(receiver!.GetComponent<SDKCallback>());
        // InitCallback hands back the existing receiver; a second one would give the SDK's
        // messages two possible targets.
        Assert.Same(receiver.GetComponent<SDKCallback>(), SDKCallback.InitCallback());
        var texts = m_run.Logged.Select(l => l.Text).ToList();
        Assert.True(texts.IndexOf("Awake") < texts.IndexOf("SDKCallback init"), string.Join(" | ", texts));
    }

    [Fact]
    public void AMessageToTheReceiverReachesTheScriptsSdkCallBackAsItCame()
    {
        _ = KySDKManager.Instance;
        m_run.TakeCalls();

        GameObject.Find("/SDKCallback")!.SendMessage("SDKCallBack", "{\"any\":\"text\"}");

        // The manager passes the text on without parsing it, so even unknown JSON arrives
        // unchanged.
        Assert.Equal(["sdk:answer:{\"any\":\"text\"}"], m_run.TakeCalls());
    }

    [Fact]
    public void TheScriptsFunctionsAreCalledByNameWithTheElementsOfTheArguments()
    {
        // The script records the number of arguments and then their values: the table { "a", "b" }
        // arrives as two arguments, not as one table. Calling a function the script lacks raises
        // no error and records nothing.
        m_run.Manager.DoString("""
            local sdk = KySDKManager.Instance
            sdk:CallLuaFunction("Named")
            sdk:CallLuaFunctionByParams("Named", { "a", "b" })
            sdk:CallLuaFunction("Missing")
            """);

        Assert.Equal(["sdk:Start", "sdk:Start", "sdk:Named:0:", "sdk:Named:2:a,b"], m_run.TakeCalls());
    }

    [Fact]
    public void LuaEncodesAGameRecordAndSubmitsIt()
    {
        var bridge = OnAndroid();

        m_run.Manager.DoString("""
            local data = U8ExtraGameData.New(U8ExtraGameData.TYPE_FINISH_CDN, "")
            data.roleName = "hero"
            KySDKManager.Instance:SubmitGameData(U8SDKInterface.Instance:encodeGameData(data))
            """);

        // The bridge may record other calls on the way, so only the submission is picked out. Its
        // argument is the encoded JSON passed as one string.
        var submitted = Assert.Single(bridge.Calls, c => c.StartsWith("activity.SubmitGameData(", StringComparison.Ordinal));
        Assert.StartsWith("""activity.SubmitGameData("{"dataType":22,"roleID":"","roleName":"hero",""", submitted, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAnImplementationRequestsDoNothingAndQuestionsAnswerEmpty()
    {
        var manager = KySDKManager.Instance!;
        // Each manager method has to cope with a missing implementation: requests return quietly,
        // and questions give an empty string or false.
        manager.sdkImpl = null;

        manager.Login();
        manager.ExitSDK();

        Assert.Equal(("", false), (manager.GetPayOrderArgs(), manager.isMiniLogin()));
    }

    [Fact]
    public void TheSilentDefaultAnswersNothing()
    {
        m_run.Manager.DoString("KySDKManager.Instance:Login() KySDKManager.Instance:Pay('{}')");
        // Ten frames leave room for a late answer, so the unchanged call list means that none is
        // coming.
        m_run.Session.Host.Step(10);

        Assert.IsType<SDKInterfaceDefault>(U8SDKInterface.Instance);
        Assert.Equal(["sdk:Start", "sdk:Start"], m_run.TakeCalls());
        Assert.Null(GameObject.Find("/SimulatedPaymentCanvas"));
    }

    /// <summary>
    /// Each request maps to one exact answer text. SwitchLogin differs from Login in its type, its
    /// isSwitchAccount flag and the second simulated user.
    /// </summary>
    [Theory]
    [InlineData("Login()", """{"type":"login","isSuc":true,"isSwitchAccount":false,"userID":"sim-user-1","sdkUserID":"sim-sdk-user-1","username":"player1","sdkUsername":"Simulated player 1","token":"sim-token-1","tpUid":"","spid":""}""")]
    [InlineData("SwitchLogin()", """{"type":"switchAccount","isSuc":true,"isSwitchAccount":true,"userID":"sim-user-2","sdkUserID":"sim-sdk-user-2","username":"player2","sdkUsername":"Simulated player 2","token":"sim-token-2","tpUid":"","spid":""}""")]
    [InlineData("Logout()", """{"type":"logout","isSuc":true}""")]
    [InlineData("ExitSDK()", """{"type":"exit","isSuc":true}""")]
    public void TheSimulatorAnswersInTheNextFrameAsAMessageToTheReceiver(string request, string answer)
    {
        U8SDKInterface.DesktopMode = DesktopSdkMode.Simulator;
        _ = KySDKManager.Instance;
        m_run.TakeCalls();

        m_run.Manager.DoString("KySDKManager.Instance:" + request);
        // Nothing may arrive inside the request itself; the answer is due only once the host has
        // stepped one frame.
        Assert.Empty(m_run.TakeCalls());
        m_run.Session.Host.Step();

        Assert.Equal(["sdk:answer:" + answer], m_run.TakeCalls());
        // This matters for the ExitSDK row: the simulator reports the exit but does not quit the
        // game.
        Assert.False(m_run.Session.Host.IsQuitting);
    }

    [Fact]
    public void AScriptReadsTheSimulatorsLoginWithLuasOwnPatternsAsTheDocsShow()
    {
        U8SDKInterface.DesktopMode = DesktopSdkMode.Simulator;
        KySDKManager.Instance!.SwitchLogin();
        m_run.Session.Host.Step();

        // The script keeps the latest message in lastAnswer. The id and token are matched up to
        // the next quote, because %w+ would stop at the first hyphen of "sim-user-2". isSuc is an
        // unquoted word, so it is captured as text and compared with "true".
        var read = m_run.Manager.DoString("""
            local msg = lastAnswer
            return msg:match('"type":"(%w+)"') .. " " .. msg:match('"userID":"([^"]*)"') .. " " .. msg:match('"token":"([^"]*)"')
                .. " " .. tostring(msg:match('"isSuc":(%a+)') == "true")
            """);

        Assert.Equal("switchAccount sim-user-2 sim-token-2 true", read);
    }

    [Theory]
    [InlineData("ButtonOK", true)]
    [InlineData("ButtonCancel", false)]
    public void ASimulatedPaymentAsksInADialogAndAnswersWhatThePlayerChose(string button, bool paid)
    {
        U8SDKInterface.DesktopMode = DesktopSdkMode.Simulator;
        // The click below needs a current EventSystem to build its PointerEventData.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        _ = KySDKManager.Instance;
        m_run.TakeCalls();

        m_run.Manager.DoString($"KySDKManager.Instance:Pay('{Order}')");
        m_run.Session.Host.Step(30);
        var panel = GameObject.Find("/SimulatedPaymentCanvas/SimulatedPayment")!;
        Assert.Equal(["Simulated payment", Order], panel.GetComponentsInChildren<Text>().Take(2).Select(t => t.text));
        Assert.Empty(m_run.TakeCalls());
        // The click handler is run directly on the button, so the test does not depend on screen
        // positions or on what lies under a pointer.
        ExecuteEvents.Execute(panel.transform.Find(button)!.gameObject, new PointerEventData(EventSystem.current!), ExecuteEvents.pointerClickHandler);
        m_run.Session.Host.Step(30);

        var answer = Assert.Single(m_run.TakeCalls());
        // The prefix is cut off and the rest parsed, because the order is escaped inside the
        // answer; GetString undoes that, so it can be compared with Order.
        using var json = JsonDocument.Parse(answer["sdk:answer:".Length..]);
        Assert.Equal(("pay", paid, Order), (json.RootElement.GetProperty("type").GetString(), json.RootElement.GetProperty("isSuc").GetBoolean(), json.RootElement.GetProperty("order").GetString()));
        Assert.Null(GameObject.Find("/SimulatedPaymentCanvas"));
    }

    [Fact]
    public void APaymentDialogThatAnotherDialogReplacesIsNotAPayment()
    {
        U8SDKInterface.DesktopMode = DesktopSdkMode.Simulator;
        _ = KySDKManager.Instance;
        m_run.TakeCalls();
        KySDKManager.Instance!.Pay(Order);
        m_run.Session.Host.Step(30);

        // Showing another dialog closes the payment dialog without a choice. The script must still
        // get an answer, here a failed payment with the reason "cancelled", or it would wait for
        // ever.
        Dialog.Show(new GameObject("other", typeof(RectTransform)));
        m_run.Session.Host.Step(30);

        Assert.Equal(["sdk:answer:" + """{"type":"pay","isSuc":false,"order":"{\u0022goods\u0022:\u0022gem_60\u0022,\u0022price\u0022:6}","reason":"cancelled"}"""], m_run.TakeCalls());
    }

    [Fact]
    public void LogoutOnAChannelWithoutLogoutOnlyAsks()
    {
        var bridge = OnAndroid();

        m_run.Manager.DoString("KySDKManager.Instance:Logout()");

        // The bridge has no answer set for isSupportLogout, which counts as no, so the request
        // ends after the question.
        Assert.Equal(["activity.isSupportLogout()"], bridge.Calls);
    }

    [Fact]
    public void ExitOnAChannelWithAnExitOfItsOwnLeavesTheQuestionToIt()
    {
        var bridge = OnAndroid();
        bridge.Activity!.Answers["isSupportExit"] = true;

        KySDKManager.Instance!.ExitSDK();

        // Support is asked twice before ExitGame is sent. The list is compared whole, so a change
        // in the number of questions breaks this test.
        Assert.Equal(["activity.isSupportExit()", "activity.isSupportExit()", "activity.ExitGame(\"\")"], bridge.Calls);
        Assert.False(Dialog.isShow);
    }

    [Fact]
    public void ExitOnAChannelWithoutOneAsksOnceCancelKeepsTheGameAndAllowsTheQuestionAgainAndOKQuits()
    {
        var templates = new UIBaseTemplates();
        // The exit question is built from the "messagebox" template, so a template source must be
        // in place before ExitSDK. Its Made count later shows how many boxes were created.
        ObjectPool.TemplateSource = templates;
        OnAndroid();
        var manager = KySDKManager.Instance!;
        var impl = (QuickSDKImpl)manager.sdkImpl!;

        manager.ExitSDK();
        // The second request comes while isShowExit is set, so it must not open another box.
        manager.ExitSDK();
        m_run.Session.Host.Step(30);

        Assert.Equal(1, templates.Made["messagebox"]);
        Assert.True(impl.isShowExit);
        Assert.Equal("确定要退出游戏？", Dialog.TargetDialog!.transform.Find("Text")!.GetComponent<Text>()!.text);
        Click("btn/ButtonCancel");
        // Cancel has to clear the flag; left set, it would block the exit question for the rest of
        // the run.
        Assert.False(impl.isShowExit);
        Assert.False(m_run.Session.Host.IsQuitting);

        manager.ExitSDK();
        m_run.Session.Host.Step(30);
        Assert.True(impl.isShowExit);
        Assert.True(Dialog.isShow);
        Click("ButtonOK");
        Assert.True(m_run.Session.Host.IsQuitting);
    }

    /// <summary>
    /// Presses a button of the dialog now showing, found by its path below the dialog, then runs 30
    /// frames so that closing can finish. A dialog must be open when this is called.
    /// </summary>
    void Click(string button)
    {
        Dialog.TargetDialog!.transform.Find(button)!.GetComponent<Button>()!.onClick.Invoke();
        m_run.Session.Host.Step(30);
    }

    /// <summary>
    /// Switches the session to Android and installs a bridge that records calls. Call it before the
    /// first use of KySDKManager.Instance, as each test here does.
    /// </summary>
    RecordingPlatformBridge OnAndroid()
    {
        Application.Configure(new ApplicationSettings { Platform = RuntimePlatform.Android });
        var bridge = new RecordingPlatformBridge();
        m_run.Session.Host.Backend.Services.Set<IPlatformBridge>(bridge);
        return bridge;
    }
}
