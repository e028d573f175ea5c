/*
 * Runs the manager's coroutines for per-language Lua bundles and watches their effect through
 * progress ticks, the script cache and allAbLengths. The constructor starts the session twice and
 * clears the ticks, so each test sees only the progress of its own tasks. Tasks advance only while
 * the session is stepped, so every test starts a coroutine and then steps until a tick or a flag
 * appears.
 */
using Ky.LuaBridge;
using Ky.Resources;

namespace Ky.Client.Tests.LuaBridge;

/// <summary>
/// The runtime manager's frame tasks for a per-language Lua bundle layout: the bundle list of a language manifest,
/// and the scripts of each listed bundle with the start screen's 100 to 119.
/// </summary>
public sealed class LanguageLuaBundleTests : IClassFixture<LuaPackageFixture>, IDisposable
{
    readonly LuaRuntimeSession m_run;

    public LanguageLuaBundleTests(LuaPackageFixture fixture)
    {
        m_run = new LuaRuntimeSession(fixture.Package);
        Assert.True(m_run.Start());
        // A restart keeps the start screen's callback, so the bundles' progress is heard.
        Assert.True(m_run.Start());
        m_run.Ticks.Clear();
    }

    public void Dispose() => m_run.Dispose();

    string LuaBundle => Path.Combine(m_run.Session.Content, KyLuaManager.LuaBundleName);

    string Manifest => Path.Combine(m_run.Session.Content, PackageContent.ManifestName);

    /// <summary>
    /// Each value is 100 plus the loaded share of 19, rounded down: with three bundles 19/3 gives
    /// 106, 38/3 gives 112 and 57/3 gives 119.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 104, 109, 114, 119 })]
    [InlineData(1, new[] { 119 })]
    [InlineData(3, new[] { 106, 112, 119 })]
    public void EachLoadedBundleReportsItsShareOfOneHundredToOneHundredAndNineteen(int bundles, int[] expected)
    {
        m_run.Manager.allAbLengths = bundles;

        for (var i = 0; i < bundles; i++)
        {
            // Counting before the coroutine starts makes the wait end on this bundle's own tick,
            // so the bundles load strictly one after another.
            var heard = m_run.Ticks.Count;
            m_run.Manager.StartCoroutine(m_run.Manager.loadLua(LuaBundle));
            m_run.StepUntil(() => m_run.Ticks.Count > heard);
        }

        Assert.Equal(expected, m_run.Ticks);
        Assert.NotNull(KyLuaManager.Loader("game.Recorder"));
    }

    [Fact]
    public void ABundleThatCannotBeReadIsLoggedAndStillCounts()
    {
        // With four bundles expected, the unreadable one still moves progress by the first
        // quarter, to 104.
        m_run.Manager.allAbLengths = 4;

        m_run.Manager.StartCoroutine(m_run.Manager.loadLua(Path.Combine(m_run.Session.Content, "missing.u3d")));
        m_run.StepUntil(() => m_run.Ticks.Count > 0);

        Assert.Equal([104], m_run.Ticks);
        Assert.Contains(m_run.Logged, l => l.Type == Ky.Engine.Core.LogType.Error && l.Text.Contains("missing.u3d", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLanguageManifestGivesTheNumberOfLuaBundles()
    {
        var bundle = Ky.Engine.Bundles.AssetBundle.LoadFromFile(Manifest)!;
        var listed = bundle.LoadAsset<Ky.Engine.Bundles.AssetBundleManifest>("AssetBundleManifest")!.GetAllAssetBundles();
        // The expected names are taken first and the bundle is unloaded before the manager opens
        // the same manifest.
        bundle.Unload(true);
        var done = false;

        m_run.Manager.StartCoroutine(Then(m_run.Manager.loadLuaBundleName(Manifest), () => done = true));
        m_run.StepUntil(() => done);

        Assert.Contains("notes.u3d", listed);
        Assert.Equal(listed.Length, m_run.Manager.allAbLengths);
    }

    [Fact]
    public void TheLanguageTaskEmptiesTheCacheAndReadsTmpMani()
    {
        File.Copy(Manifest, Path.Combine(m_run.Session.Content, "tmp.mani"));
        // Proves the cache holds main beforehand; otherwise the null after the task would say
        // nothing about emptying.
        Assert.NotNull(KyLuaManager.Loader("main"));
        var done = false;

        m_run.Manager.StartCoroutine(Then(m_run.Manager.MultiLanguageSetLuaABName(), () => done = true));
        m_run.StepUntil(() => done);

        Assert.Null(KyLuaManager.Loader("main"));
        Assert.True(m_run.Manager.allAbLengths > 0);
    }

    /// <summary>
    /// Yielding the inner task makes the coroutine runner finish it before resuming here, so the
    /// callback marks its completion. If the task never finishes, the callback is not run.
    /// </summary>
    static System.Collections.IEnumerator Then(System.Collections.IEnumerator task, Action after)
    {
        yield return task;
        after();
    }
}
