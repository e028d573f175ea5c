/*
 * Checks that static client state does not pass from one ClientSession to the next. Each entry of
 * a table gives a way to change a value, a way to read it and its starting value, and one theory
 * runs them through the end of one session and the start of another. Further tests follow the
 * configuration object, the object pool and the log file across sessions. The last checks the
 * order in which the services reset, engine before client.
 */
using System.Runtime.CompilerServices;
using Ky.Boot;
using Ky.Diagnostics.FileLog;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.LuaBridge;
using Ky.Resources;
using Ky.Util;

namespace Ky.Client.Tests.Boot;

public sealed class ClientSessionServicesTests
{
    // What a session may change, how to read it, and what every session starts with.
    static readonly Dictionary<string, (Action Change, Func<object?> Read, object? Initial)> s_state = new()
    {
        ["GameUtil.h5cdnPath"] = (() => GameUtil.h5cdnPath = "http://127.0.0.1/h5", () => GameUtil.h5cdnPath, ""),
        ["GameUtil.isAlias"] = (() => GameUtil.isAlias = true, () => GameUtil.isAlias, false),
        ["GameUtil.isNewVersion"] = (() => GameUtil.isNewVersion = false, () => GameUtil.isNewVersion, true),
        ["GameUtil.UILayer"] = (() => GameUtil.UILayer = 12, () => GameUtil.UILayer, 5),
        ["MobileUtil.MyName"] = (() => MobileUtil.MyName = "cn", () => MobileUtil.StreamingAssets.EndsWith("/cn/", StringComparison.Ordinal), false),
        ["MobileUtil.SceneSate"] = (() => MobileUtil.SceneSate = (SceneState)2, () => MobileUtil.SceneSate, SceneState.idle),
        ["AbLanguageManager.BeforeLanguage"] = (() => AbLanguageManager.BeforeLanguage = SystemLanguage.Vietnamese, () => AbLanguageManager.BeforeLanguage, SystemLanguage.Unknown),
        ["GameConfig.remoteConfig"] = (() => GameConfig.SetRemoteConfig("7", "8"), () => GameConfig.remoteConfig.subVersion, "0"),
        ["ResourceManager.apkAssetDic"] = (() => ResourceManager.setApkAssetDic([]), () => ResourceManager.getApkAssetDic(), null),
        ["ObjectPool.MaxCount"] = (() => ObjectPool.SetPoolMaxCount(3), () => ObjectPool.MaxCount, ObjectPool.DefaultMaxCount),
        ["ObjectPool.TemplateSource"] = (() => ObjectPool.TemplateSource = new NoTemplates(), () => ObjectPool.TemplateSource, FacadeTemplates.Instance),
        ["EventListener.BehaviourSource"] = (() => EventListener.BehaviourSource = new NoBehaviours(), () => EventListener.BehaviourSource, LuaBehaviourScripts.Instance),
        ["CipherSettings.BundleKey"] = (() => CipherSettings.BundleKey = "another key", () => CipherSettings.BundleKey, CipherSettings.DefaultBundleKey),
        ["LoggerHelper.CurrentLogLevels"] = (() => LoggerHelper.CurrentLogLevels = (int)LogLevel.ERROR, () => LoggerHelper.CurrentLogLevels, 63),
        ["LoggerHelper.logEnabled"] = (() => LoggerHelper.logEnabled = false, () => LoggerHelper.logEnabled, true),
        ["LoggerHelper.DebugFilterStr"] = (() => LoggerHelper.DebugFilterStr = "net", () => LoggerHelper.DebugFilterStr, ""),
    };

    /// <summary>
    /// The keys alone are handed to the runner as readable case names; the test looks up the
    /// delegates itself. A new entry in the table thus becomes a new case.
    /// </summary>
    public static TheoryData<string> StateNames => [.. s_state.Keys];

    [Theory]
    [MemberData(nameof(StateNames))]
    public void WhatASessionChangedIsBackAsEverySessionStartsOnceItsHostEnds(string name)
    {
        var (change, read, initial) = s_state[name];
        var session = new ClientSession();
        // For GameUtil.UILayer the reads go 5, then 12 after the change, 5 once the session is
        // disposed, and 5 again in the next session after a second change.
        Assert.Equal(initial, read());
        change();
        // Guards the checks below: a change that had no effect would let them pass without any
        // reset.
        Assert.NotEqual(initial, read());

        session.Dispose();
        Assert.Equal(initial, read());

        // Changed between hosts, it is still reset when the next one starts.
        change();
        using var next = new ClientSession();
        Assert.Equal(initial, read());
    }

    [Fact]
    public void TheConfigurationOfAnEndedSessionIsDestroyedAndTheNextMakesItsOwn()
    {
        // Declared outside the using block so that the reference outlives its session and can be
        // examined afterwards.
        GameConfig first;
        using (new ClientSession())
            first = GameConfig.localConfig;

        using var next = new ClientSession();
        // A destroyed engine object is still a non-null C# reference, so its life is asked of the
        // engine and not by a null check.
        Assert.False(Engine.Core.Object.IsAlive(first));
        Assert.NotSame(first, GameConfig.localConfig);
    }

    [Fact]
    public void ThePoolOfAnEndedSessionIsGoneAndTheNextStartsValid()
    {
        ObjectPool first;
        using (new ClientSession())
            first = ObjectPool.Instance;

        using var next = new ClientSession();
        Assert.False(Engine.Core.Object.IsAlive(first));
        // Asked before Instance is read, so the pool is valid without this test having called for
        // it.
        Assert.True(ObjectPool.IsValid());
        Assert.NotSame(first, ObjectPool.Instance);
    }

    [Fact]
    public void TheFileLoggerWritesIntoTheDataFolderOfTheRunningSession()
    {
        var first = new ClientSession();
        LoggerHelper.Info("in the first session", false);
        // The host is ended on its own, so that the log file can be read before the session is
        // disposed. Ending it must be enough for the line to be in the file.
        first.Host.Dispose();
        Assert.Contains("in the first session", File.ReadAllText(DayFile(first.Data)));
        first.Dispose();

        using var second = new ClientSession();
        LoggerHelper.Info("in the second session", false);
        // The second session is still running, so the logger is released by hand to get the line
        // into the file before it is read.
        LoggerHelper.Release();
        Assert.Contains("in the second session", File.ReadAllText(DayFile(second.Data)));
    }

    [Fact]
    public void EngineMessagesAfterTheHostEndedReachNoFileOfItsSession()
    {
        var session = new ClientSession();
        // Logged through the engine and not through LoggerHelper, so this also shows that engine
        // messages reach the session's file while the host runs.
        Engine.Core.Log.Warning("while it runs");
        session.Host.Dispose();
        Engine.Core.Log.Error("once it ended");

        // Read after both messages but before the session is disposed, then compared once the
        // session is gone.
        var text = File.ReadAllText(DayFile(session.Data));
        session.Dispose();
        Assert.Contains("while it runs", text);
        Assert.DoesNotContain("once it ended", text);
    }

    [Fact]
    public void TheClientsServicesResetAfterEveryOneOfTheEngine()
    {
        // Runs the client assembly's module initializer if it has not run yet, so that the owners
        // list does not depend on which tests ran earlier.
        RuntimeHelpers.RunModuleConstructor(typeof(GameConfig).Module.ModuleHandle);
        var owners = SessionServices.Owners;
        // Comparing the two ends is enough: if the first client owner comes after the last engine
        // owner, no client service resets ahead of an engine one.
        var lastOfEngine = owners.ToList().FindLastIndex(t => t.Assembly == typeof(SessionServices).Assembly);
        var firstOfClient = owners.ToList().FindIndex(t => t.Assembly == typeof(GameConfig).Assembly);

        Assert.True(firstOfClient > lastOfEngine, $"{owners[firstOfClient]} resets before {owners[lastOfEngine]}");
        Assert.Contains(typeof(LoggerHelper), owners);
    }

    /// <summary>
    /// The logger's file for the current local day, in the log folder under the session's data.
    /// </summary>
    static string DayFile(string dataFolder) => Path.Combine(dataFolder, "log", $"log_{DateTime.Now:yyyyMMdd}.txt");

    /// <summary>
    /// Serves just as a value that differs from the default source, so its members do nothing.
    /// </summary>
    sealed class NoTemplates : IPoolTemplateSource
    {
        public Engine.Core.GameObject? InstantiateGameObjectLoad(string assetBundleName, string assetName) => null;

        public void SetAssetBundleUnLoad(string assetBundleName)
        {
        }
    }

    /// <summary>
    /// Like NoTemplates, it is there to be told apart from the default; attaching gives null.
    /// </summary>
    sealed class NoBehaviours : ILuaBehaviourSource
    {
        public ILuaBehaviour? Attach(Engine.Core.Component owner, string scriptName) => null;
    }
}
