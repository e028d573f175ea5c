/*
 * Exercises KyLuaManager from start to shutdown: binding the runtime, loading the encrypted script
 * bundle, running main, answering script and function requests, and refusing bundles it cannot
 * read. Each test works through a LuaRuntimeSession, whose Start drives the manager while Ticks
 * collects the progress values and Logged the log lines. Most tests must call Start before they
 * query the manager, and the bundle tests spoil the file on disk before that call. The package
 * behind the sessions is shared through LuaPackageFixture, declared at the end.
 */
using Ky.Engine.Core;
using Ky.LuaBridge;
using Ky.Scripting;

namespace Ky.Client.Tests.LuaBridge;

public sealed class KyLuaManagerTests : IClassFixture<LuaPackageFixture>, IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own session, while the
    /// package passed in belongs to the fixture and outlives them.
    /// </summary>
    readonly LuaRuntimeSession m_run;

    public KyLuaManagerTests(LuaPackageFixture fixture) => m_run = new LuaRuntimeSession(fixture.Package);

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void TheStartBindsLoadsTheBundleAndRunsMain()
    {
        Assert.True(m_run.Start());

        Assert.True(m_run.Manager.isReady);
        Assert.Equal(1L, m_run.Lua.GetGlobal("runs"));
        Assert.Equal(0, m_run.Ticks[0]);
        Assert.Equal(100, m_run.Ticks[^1]);
        // Comparing the ticks with their sorted copy proves that progress never falls; repeated
        // values are allowed.
        Assert.Equal(m_run.Ticks.Order(), m_run.Ticks);
        var logged = m_run.Logged.Select(l => l.Text).ToList();
        Assert.Equal(["lua doInit", "lua doInit1", "load lua finish"], logged.Where(t => t.StartsWith("lua doInit", StringComparison.Ordinal) || t == "load lua finish"));
    }

    [Fact]
    public void InitTwiceKeepsTheRuntimeReloadsTheScriptsAndRunsMainAgain()
    {
        Assert.True(m_run.Start());
        var runtime = m_run.Lua;

        Assert.True(m_run.Start());

        Assert.Same(runtime, m_run.Lua);
        Assert.Equal(2L, m_run.Lua.GetGlobal("runs"));
        // The two counts separate one-time from repeated work: two starts log "lua doInit" once
        // but "load lua finish" twice.
        Assert.Single(m_run.Logged, l => l.Text == "lua doInit");
        Assert.Equal(2, m_run.Logged.Count(l => l.Text == "load lua finish"));
    }

    [Theory]
    [InlineData("game.Recorder")]
    [InlineData("game/Recorder")]
    [InlineData("game_Recorder")]
    public void TheLoaderAnswersDotsSlashesAndUnderscoresAlike(string name)
    {
        Assert.True(m_run.Start());

        var bytes = KyLuaManager.Loader(name, "unused");

        Assert.NotNull(bytes);
        Assert.Equal(KyLuaManager.Loader("game_Recorder"), bytes);
        Assert.Null(KyLuaManager.Loader("game.Missing"));
    }

    [Fact]
    public void DoStringDoFileAndGlobalFunctionsAnswerFromTheRuntime()
    {
        // Before the start there is no runtime to ask, and both calls answer null instead of
        // throwing.
        Assert.Null(m_run.Manager.DoString("return 1"));
        Assert.Null(m_run.Manager.DoFile("main"));
        Assert.True(m_run.Start());

        Assert.Null(m_run.Manager.DoString(""));
        Assert.Equal(3L, m_run.Manager.DoString("return 3"));
        Assert.Equal(2L, m_run.Manager.DoFile("main"));
        using var twice = m_run.Manager.GetLuaFunction("double");
        Assert.Equal(8L, twice!.Call(4L)[0]);
        // "runs" exists but holds a number, so asking for it as a function gives null.
        Assert.Null(m_run.Manager.GetLuaFunction("runs"));
        // Loader answers null for an unknown script, whereas DoFile throws, and its message
        // carries the underscore form of the name.
        var missing = Assert.Throws<LuaException>(() => m_run.Manager.DoFile("game.Missing"));
        Assert.Contains("game_Missing", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadFinishReportsThenDropsTheCallbackOnARestart()
    {
        Assert.True(m_run.Start());
        // The first start has already let go of the callback, so this 50 is not heard. After the
        // second start it is held again: 50 with true gets through and releases it, so 60 is lost.
        m_run.Manager.LoadFinish(50, false);
        Assert.NotEqual(50, m_run.Ticks[^1]);

        Assert.True(m_run.Start());
        m_run.Manager.LoadFinish(50, true);
        m_run.Manager.LoadFinish(60, false);

        Assert.Equal(50, m_run.Ticks[^1]);
    }

    [Fact]
    public void TheUpdateFunctionIsCalledEveryFrameAndAFailureIsLoggedWithItsTraceback()
    {
        Assert.True(m_run.Start());
        // The counter rises before the error is raised, so frames reaches 3 only if the function
        // is still called after failing in frame two.
        m_run.Manager.updateFn = (LuaFunction)m_run.Lua.DoString("frames = 0 return function() frames = frames + 1 if frames == 2 then error('frame two') end end")[0]!;

        m_run.Session.Host.Step(3, 1f / 60f);

        Assert.Equal(3L, m_run.Lua.GetGlobal("frames"));
        var warning = Assert.Single(m_run.Logged, l => l.Text.Contains("frame two", StringComparison.Ordinal));
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains("stack traceback", warning.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("undecipherable")]
    [InlineData("missing")]
    public void ABundleThatCannotBeReadIsALoggedErrorAndAFailedStart(string fault)
    {
        var file = Path.Combine(m_run.Session.Content, KyLuaManager.LuaBundleName);
        var bytes = File.ReadAllBytes(file);
        switch (fault)
        {
            case "damaged":
                // Whole blocks still decipher under the right key, but the last block's padding does not hold.
                bytes[^1] ^= 0x5A;
                File.WriteAllBytes(file, bytes);
                break;
            case "undecipherable":
                // Cutting three bytes leaves the last cipher block incomplete, so deciphering
                // itself fails.
                File.WriteAllBytes(file, bytes[..^3]);
                break;
            default:
                File.Delete(file);
                break;
        }

        Assert.False(m_run.Start());

        // A nil "runs" shows that main was not run.
        Assert.Null(m_run.Lua.GetGlobal("runs"));
        var error = Assert.Single(m_run.Logged, l => l.Type == LogType.Error);
        Assert.Contains("lua.u3d", error.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(m_run.Logged, l => l.Text == "load lua finish");
        Assert.Null(KyLuaManager.Loader("main"));
    }

    [Fact]
    public void ABundleWhosePlainBytesAreNoBundleIsDamaged()
    {
        var key = Ky.Resources.KeyVData.Instance!;
        // Encrypting with the real key lets deciphering succeed, so the failure must come from
        // reading the plain bytes as a bundle.
        File.WriteAllBytes(Path.Combine(m_run.Session.Content, KyLuaManager.LuaBundleName),
            Ky.Resources.CryptographHelper.Encrypt("not a bundle"u8.ToArray(), key.KEY, key.IV));

        Assert.False(m_run.Start());

        Assert.Contains(m_run.Logged, l => l.Type == LogType.Error && l.Text.Contains("damaged", StringComparison.Ordinal));
    }
}

/// <summary>The Lua package, built once for the tests that share it.</summary>
public sealed class LuaPackageFixture : IDisposable
{
    internal LuaPackage Package { get; } = new();

    public void Dispose() => Package.Dispose();
}
