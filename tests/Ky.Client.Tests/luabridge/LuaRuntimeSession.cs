using System.Diagnostics;
using Ky.Engine.Core;
using Ky.LuaBridge;
using Ky.Scripting;

namespace Ky.Client.Tests.LuaBridge;

/// <summary>
/// A client session whose package content holds the built Lua bundle, with the engine log recorded and a helper
/// that starts the Lua runtime and steps frames until the start is over.
/// </summary>
sealed class LuaRuntimeSession : IDisposable
{
    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    public LuaRuntimeSession(LuaPackage package)
    {
        package.CopyTo(Session.Content);
        Log.MessageReceived += Record;
    }

    public ClientSession Session { get; } = new();

    public List<(string Text, LogType Type)> Logged { get; } = [];

    public List<int> Ticks { get; } = [];

    public KyLuaManager Manager => KyLuaManager.Instance!;

    public LuaState Lua => Manager.Runtime!;

    /// <summary>Starts (or restarts) the runtime and answers whether "main" ran.</summary>
    public bool Start()
    {
        bool? started = null;
        Manager.Init(Ticks.Add, result => started = result);
        StepUntil(() => started.HasValue);
        return started!.Value;
    }

    public void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        Session.Host.StepUntil(() => condition() || clock.Elapsed > s_patience, maxFrames: int.MaxValue);
        Assert.True(condition(), "the condition did not hold in time");
    }

    /// <summary>The global list `calls` that the fixture scripts fill, and empties it.</summary>
    public List<string> TakeCalls()
    {
        var calls = Lua.DoString("local c = calls or {} calls = {} return c")[0] as LuaTable;
        var list = new List<string>();
        for (var i = 1; i <= calls!.Length; i++)
            list.Add((string)calls[(long)i]!);
        return list;
    }

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        Session.Dispose();
    }

    void Record(string text, string stackTrace, LogType type) => Logged.Add((text, type));
}
