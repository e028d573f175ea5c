/*
 * Pins down how LuaMonoBehaviour ties a script table to a game object and which engine moments
 * reach the script. The constructor starts the runtime and discards the calls made so far; tests
 * then bind a script with DoFile or a preset class name, step the host, and compare what TakeCalls
 * returns. A recorded call reads as object name, method and number of extra arguments, and
 * TakeCalls empties the record, so each use covers only what happened since the last. The
 * game.Recorder script reports its calls, game.Quiet has no update, and game.Faulty fails in its
 * update.
 */
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Util;

namespace Ky.Client.Tests.LuaBridge;

public sealed class LuaBehaviourTests : IClassFixture<LuaPackageFixture>, IDisposable
{
    const float Frame = 1f / 60f;
    readonly LuaRuntimeSession m_run;

    public LuaBehaviourTests(LuaPackageFixture fixture)
    {
        m_run = new LuaRuntimeSession(fixture.Package);
        Assert.True(m_run.Start());
        m_run.TakeCalls();
    }

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void AListenersClickEffectIsALuaBehaviourOfTheManagersScript()
    {
        var button = new GameObject("button");
        // The click below needs EventSystem.current for its event data, so an event system must
        // exist before the event is built.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var listener = EventListener.Get(button);

        ExecuteEvents.Execute(button, new PointerEventData(EventSystem.current!), ExecuteEvents.pointerClickHandler);
        Object.Destroy(button);
        // Destroy is deferred, so a frame has to pass before the effect's OnDestroy is reported.
        m_run.Session.Host.Step(Frame);

        Assert.Equal(["button:effect.Start", "button:effect.OnClick", "button:effect.OnDestroy"], m_run.TakeCalls());
        Assert.NotNull(listener);
    }

    [Fact]
    public void APresetScriptOnAnActiveObjectStartsEnablesAndHearsTheEnginesEnableToo()
    {
        var template = new GameObject("a");
        // Switching the template off before adding the component keeps the script from binding
        // there; only the activated copy reports calls.
        template.SetActive(false);
        template.AddComponent<LuaMonoBehaviour>().LuaClassName = "game.Recorder";

        var copy = Object.Instantiate(template);
        // Instantiate gives the copy a name of its own, and recorded calls begin with the object's
        // name, so it is set back to "a".
        copy.name = "a";
        copy.SetActive(true);

        // One OnEnable comes from binding the script and the other from the engine enabling the
        // component.
        Assert.Equal(["a:Start:0", "a:OnEnable:0", "a:OnEnable:0"], m_run.TakeCalls());
    }

    [Fact]
    public void BindingOnAnInactiveObjectDeliversEnableAndDisableOnceMore()
    {
        var inactive = new GameObject("b");
        inactive.SetActive(false);
        var behaviour = inactive.AddComponent<LuaMonoBehaviour>();

        Assert.NotNull(behaviour.DoFile("game.Recorder"));

        // The extra enable is balanced by a disable, and the object ends inactive as it began.
        Assert.Equal(["b:Start:0", "b:OnEnable:0", "b:OnEnable:0", "b:OnDisable:0"], m_run.TakeCalls());
        Assert.False(inactive.activeSelf);
    }

    [Fact]
    public void TheHideLayerStopsTheFrameFunctionsAndMovingOffItResumesThem()
    {
        var shown = new GameObject("c");
        shown.AddComponent<LuaMonoBehaviour>().DoFile("game.Recorder");
        m_run.Session.Host.Step(Frame);
        m_run.TakeCalls();

        shown.layer = GameUtil.HideLayer;
        m_run.Session.Host.Step(2, Frame);
        var hidden = m_run.TakeCalls();
        shown.layer = 0;
        m_run.Session.Host.Step(Frame);
        var back = m_run.TakeCalls();

        // Two hidden frames yield a single OnDisable, so the change of layer is reported once and
        // not per frame.
        Assert.Equal("c:OnDisable:0", Assert.Single(hidden, c => !c.Contains("FixedUpdate", StringComparison.Ordinal)));
        // The fixed step of the first frame comes before the frame's layer check; nothing per-frame follows.
        Assert.DoesNotContain("c:Update:0", hidden);
        Assert.DoesNotContain("c:LateUpdate:0", hidden);
        // The enable has to precede every other call, so that the script is enabled before its
        // frame functions resume.
        Assert.Equal("c:OnEnable:0", back[0]);
        Assert.Contains("c:Update:0", back);
        Assert.Contains("c:LateUpdate:0", back);
    }

    [Fact]
    public void EveryFrameEachBehaviourWithAnUpdateIsCalledOnceAndATableWithoutOneIsNot()
    {
        new GameObject("d").AddComponent<LuaMonoBehaviour>().DoFile("game.Recorder");
        new GameObject("q").AddComponent<LuaMonoBehaviour>().DoFile("game.Quiet");
        m_run.TakeCalls();

        m_run.Session.Host.Step(3, Frame);

        var calls = m_run.TakeCalls();
        Assert.Equal(3, calls.Count(c => c == "d:Update:0"));
        Assert.Equal(3, calls.Count(c => c == "d:LateUpdate:0"));
        Assert.DoesNotContain(calls, c => c.StartsWith('q'));
    }

    [Fact]
    public void AFailingUpdateIsLoggedWithItsTextAndNoOtherBehaviourMissesItsCall()
    {
        // The faulty behaviour sits between two recorders, so a failure that cut the update round
        // short would show in one of their counts.
        new GameObject("before").AddComponent<LuaMonoBehaviour>().DoFile("game.Recorder");
        var faulty = new GameObject("faulty").AddComponent<LuaMonoBehaviour>();
        faulty.DoFile("game.Faulty");
        new GameObject("after").AddComponent<LuaMonoBehaviour>().DoFile("game.Recorder");
        m_run.TakeCalls();

        m_run.Session.Host.Step(2, Frame);

        var calls = m_run.TakeCalls();
        Assert.Equal(2, calls.Count(c => c == "before:Update:0"));
        Assert.Equal(2, calls.Count(c => c == "after:Update:0"));
        var warnings = m_run.Logged.Where(l => l.Type == LogType.Warning && l.Text.Contains("faulty update", StringComparison.Ordinal)).ToList();
        // Two frames give two warnings: a failing update is called again in the next frame and
        // logged again.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("\nLua (at game.Faulty", warnings[0].Text, StringComparison.Ordinal);
        Assert.Contains("stack traceback", warnings[0].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void DoFileWithTheBoundNameDoesNothingUnlessForced()
    {
        var behaviour = new GameObject("e").AddComponent<LuaMonoBehaviour>();
        var first = behaviour.DoFile("game.Recorder");
        m_run.TakeCalls();

        Assert.Same(first, behaviour.DoFile("game.Recorder"));
        Assert.Empty(m_run.TakeCalls());
        // Forcing builds a new table and runs its Start and OnEnable, while the replaced table
        // reports neither OnDisable nor OnDestroy.
        Assert.NotSame(first, behaviour.DoFile("game.Recorder", true));
        Assert.Equal(["e:Start:0", "e:OnEnable:0"], m_run.TakeCalls());
    }

    [Fact]
    public void TheTableKnowsItsComponentAndDestructionCallsOnDestroyOnce()
    {
        var holder = new GameObject("f");
        var behaviour = holder.AddComponent<LuaMonoBehaviour>();
        var table = behaviour.DoFile("game.Recorder")!;
        Assert.Same(behaviour, table["this"]);
        Assert.Same(holder, table["gameObject"]);
        Assert.Same(holder.transform, table["transform"]);
        m_run.TakeCalls();

        Object.DestroyImmediate(holder);

        Assert.Equal(["f:OnDisable:0", "f:OnDestroy:0"], m_run.TakeCalls());
    }

    [Fact]
    public void ABehaviourOnTheSharedObjectGoesQuietlyAfterTheRuntimeClosed()
    {
        // The manager was added first, so it is destroyed first and closes the runtime before this behaviour goes.
        KySingleton.SingletonGameObject!.AddComponent<LuaMonoBehaviour>().DoFile("game.Recorder");
        // Stepping one frame first lets the behaviour take part in the frame loop before
        // everything is destroyed.
        m_run.Session.Host.Step(1, Frame);

        Object.DestroyImmediate(KySingleton.SingletonGameObject);

        Assert.DoesNotContain(m_run.Logged, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void AScriptErrorWhileBindingIsLoggedAndLeavesTheComponentUnbound()
    {
        var behaviour = new GameObject("g").AddComponent<LuaMonoBehaviour>();

        // Unlike the manager's DoFile, which throws for a missing script, the component logs the
        // error and returns null.
        Assert.Null(behaviour.DoFile("game.Missing"));

        Assert.Contains(m_run.Logged, l => l.Type == LogType.Error && l.Text.Contains("game_Missing", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ten characters lose their last two and become "01234567". A source too short to lose two,
    /// such as "x", is shown as &lt;no source&gt;, just like an empty one.
    /// </summary>
    [Theory]
    [InlineData("0123456789", "Lua (at 01234567)")]
    [InlineData("", "Lua (at <no source>)")]
    [InlineData("x", "Lua (at <no source>)")]
    public void FormatExceptionShowsTheSourceLessItsLastTwoCharacters(string source, string expected)
    {
        var text = LuaMonoBehaviourBase.FormatException(new LuaException("boom", source, string.Empty));

        Assert.Equal("boom\n" + expected, text);
    }

    [Fact]
    public void ContactsReachTheirHandlersWithOrWithoutTheContact()
    {
        var behaviour = new GameObject("h").AddComponent<LuaMonoBehaviour>();
        behaviour.DoFile("game.Recorder");
        m_run.TakeCalls();

        // The trailing number counts the arguments: 0 when no contact is passed, 1 when "other"
        // is.
        behaviour.CallMethod(LuaMonoMethod.OnCollisionEnter);
        behaviour.CallMethod(LuaMonoMethod.OnTriggerEnter, "other");

        Assert.Equal(["h:OnCollisionEnter:0", "h:OnTriggerEnter:1"], m_run.TakeCalls());
    }

    [Fact]
    public void CancelCoroutineStopsTheTaskStartedWithTheSameArguments()
    {
        var behaviour = new GameObject("i").AddComponent<LuaMonoBehaviour>();
        behaviour.DoFile("game.Quiet");
        // The chunk returns both the function and its argument table, so the very same objects can
        // be passed to the start and cancel calls. Each task that runs adds 2 to hits.
        var parts = m_run.Lua.DoString("hits = 0 local args = { 2 } return function(n) hits = hits + n end, args");
        var func = (LuaFunction)parts[0]!;
        var args = (LuaTable)parts[1]!;
        var wait = new Ky.Engine.Tasks.WaitForSeconds(0.5f);
        behaviour.RunCoroutine(wait, func, args);
        behaviour.LuaInvoke(0.5f, func, args);

        // Only the task started with this wait object is cancelled; the LuaInvoke with the same
        // function and arguments stays.
        behaviour.CancelCoroutine(wait, func, args);
        // Sixty frames make one second, well past the half-second delay. The surviving task leaves
        // hits at 2; without the cancel it would be 4, and 0 if both had been stopped.
        m_run.Session.Host.Step(60, Frame);

        Assert.Equal(2L, m_run.Lua.GetGlobal("hits"));
    }
}
