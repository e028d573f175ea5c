/*
 * Checks the shared "_Singleton_" object that carries the client's services, and how Lua reaches
 * it. The tests cover its destroyed flag, the binding of Lua singletons by script name, the
 * forwarding of pause and quit to the Lua game manager, and the argument passed by ExecuteWhen.
 * Tests that touch scripts call Start first; those about the object's lifetime work without it.
 */
using Ky.Diagnostics;
using Ky.Engine.Core;
using Ky.LuaBridge;

namespace Ky.Client.Tests.LuaBridge;

public sealed class KySingletonTests : IClassFixture<LuaPackageFixture>, IDisposable
{
    readonly LuaRuntimeSession m_run;

    public KySingletonTests(LuaPackageFixture fixture) => m_run = new LuaRuntimeSession(fixture.Package);

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void TheServicesShareOneObjectThatNothingRemakesOnceDestroyedUntilTheFlagIsCleared()
    {
        var manager = KySingleton.GetSingleTon<KyLuaManager>();
        Assert.Same(manager, KyLuaManager.Instance);
        Assert.Same(manager!.gameObject, FPS.Instance!.gameObject);
        Assert.Equal("_Singleton_", manager.gameObject.name);

        // Immediate destruction runs OnDestroy before returning, so the flag can be read on the
        // next line without stepping a frame.
        Object.DestroyImmediate(KySingleton.SingletonGameObject);

        Assert.True(KySingleton.IsDestroy);
        Assert.Null(KySingleton.GetSingleTon<KyLuaManager>());
        Assert.Null(KySingleton.GetLuaSingleton("game.Quiet"));
        Assert.Contains(m_run.Logged, l => l.Text == "mSingletonObj OnDestroy");
        // Assigning true reads back as false: the assignment clears the flag, after which the
        // services can be made again.
        KySingleton.IsDestroy = true;
        Assert.False(KySingleton.IsDestroy);
        Assert.NotNull(KySingleton.GetSingleTon<KyLuaManager>());
    }

    [Fact]
    public void AnotherObjectWithTheComponentDoesNotSetTheFlag()
    {
        // Reading the property creates the shared object, so there is a real one for the second
        // object to be told apart from.
        _ = KySingleton.SingletonGameObject;
        var other = new GameObject("other");
        other.AddComponent<KySingleton>();

        Object.DestroyImmediate(other);

        Assert.False(KySingleton.IsDestroy);
    }

    [Fact]
    public void LuaReachesTheManagerByTypeAndALuaSingletonIsBoundOnce()
    {
        Assert.True(m_run.Start());

        Assert.Equal(true, m_run.Manager.DoString("return KySingleton.GetSingleTon(typeof(KyLuaManager)).isReady"));
        var table = KySingleton.GetLuaSingleton("game.Quiet");
        Assert.NotNull(table);
        Assert.Same(table, KySingleton.GetLuaSingleton("game.Quiet"));
        // One Start report for two requests shows that the second returned the bound table without
        // running the script's start again.
        Assert.Single(m_run.TakeCalls(), c => c == "_Singleton_:Start:0");
    }

    [Fact]
    public void PauseResumeAndQuitReachTheLuaGameManager()
    {
        Assert.True(m_run.Start());
        Assert.NotNull(KyGameManager.Instance!.GetLuaTable());

        m_run.Session.Host.SetPaused(true);
        m_run.Session.Host.SetPaused(false);
        Assert.Equal(["pause:true", "pause:false"], m_run.TakeCalls());

        // Disposing the host is what raises quit, so the test does it here instead of leaving it
        // to Dispose.
        m_run.Session.Host.Dispose();
        Assert.Contains(m_run.Logged, l => l.Text == "LuaGameManager heard quit");
    }

    [Fact]
    public void ExecuteWhenCallsTheFunctionWithItsOneArgument()
    {
        Assert.True(m_run.Start());

        // select("#", ...) counts nil arguments too, so "1nil" means one argument that is nil. A
        // call without arguments would give "0nil", and no call at all would leave "unset".
        m_run.Manager.DoString("""
            got = "unset"
            KySingleton.GetSingleTon(typeof(KyLuaCoroutine)):ExecuteWhen(nil, function(...) got = select("#", ...) .. tostring((...)) end, nil)
            """);
        m_run.Session.Host.Step(2, 1f / 60f);

        Assert.Equal("1nil", m_run.Lua.GetGlobal("got"));
    }
}
