using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Ky.ContentBuilder;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.LuaBridge;
using Ky.Scripting;

namespace Ky.Benchmarks;

/// <summary>
/// 5,000 Lua behaviours whose table has an "Update" function. The rows: a pure Lua loop that calls the same 5,000
/// functions from one call (the baseline; target for the walk: within 2×); the behaviours' walk alone (the runtime
/// manager's per-frame step: the layer check of each behaviour, then one call into Lua that calls every "Update");
/// a whole headless engine frame with those behaviours (the walk, plus the engine's own per-component moments,
/// LateUpdate and the fixed steps, that every component pays); and the same 5,000 calls made one by one from C#
/// through NLua (target: at least 5× slower than the walk). Two "Update"s: an empty one, so that the rows measure the
/// dispatch, and one that writes a field of its table, a small game's workload. Times are per behaviour.
/// </summary>
[MemoryDiagnoser]
public class LuaBehaviourBenchmarks
{
    const int Behaviours = 5_000;

    /// <summary>What each behaviour's "Update" does.</summary>
    [Params("empty", "table write")]
    public string Update { get; set; } = "empty";

    string MoverScript => Update == "empty"
        ? "local Mover = {} function Mover.Update(self) end return Mover"
        : "local Mover = {} function Mover.Update(self) self.n = (self.n or 0) + 1 end return Mover";

    string? m_root;
    HeadlessHost? m_host;
    LuaFunction? m_pureLoop;
    BehaviourDispatch? m_walk;
    NLua.Lua? m_nlua;
    NLua.LuaFunction[] m_nluaUpdates = [];
    NLua.LuaTable[] m_nluaTables = [];

    [GlobalSetup]
    public void Setup()
    {
        m_root = Directory.CreateTempSubdirectory("ky-bench-lua-").FullName;
        var source = Path.Combine(m_root, "source");
        Directory.CreateDirectory(Path.Combine(source, "lua", "game"));
        File.WriteAllText(Path.Combine(source, "lua", "main.lua"), "return true");
        File.WriteAllText(Path.Combine(source, "lua", "game", "Mover.lua"), MoverScript);
        Directory.CreateDirectory(Path.Combine(source, "bundles", "notes.u3d"));
        File.WriteAllText(Path.Combine(source, "bundles", "notes.u3d", "note.txt"), "note");
        Directory.CreateDirectory(Path.Combine(source, "resources"));
        File.WriteAllText(Path.Combine(source, "resources", "des.asset.json"),
            """{ "type": "KeyVData", "fields": { "KEY": "LtYEwJgPjgC1uWCg9IN8LQ==", "IV": "topefbky6Bj26vXrhDK38w==", "version": "1" } }""");
        var package = new Ky.ContentBuilder.ContentBuilder(new BuildOptions { Source = source, Output = Path.Combine(m_root, "out") }).Build().PackageFolder;

        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = Path.Combine(m_root, "data"), ContentPath = package });
        var manager = KyLuaManager.Instance!;
        bool? started = null;
        manager.Init(null, result => started = result);
        var clock = Stopwatch.StartNew();
        m_host.StepUntil(() => started.HasValue || clock.Elapsed > TimeSpan.FromSeconds(60), maxFrames: int.MaxValue);
        if (started != true)
            throw new InvalidOperationException("The Lua runtime did not start.");
        for (var i = 0; i < Behaviours; i++)
            new GameObject("mover").AddComponent<LuaMonoBehaviour>().DoFile("game.Mover");
        m_host.Step();
        m_walk = KyLuaManager.DispatchFor(manager.Runtime!) ?? throw new InvalidOperationException("The runtime has no behaviours' walk.");

        m_pureLoop = (LuaFunction)manager.Runtime!.DoString($$"""
            local tables = {}
            for i = 1, {{Behaviours}} do tables[i] = dofile_mover() end
            return function() for i = 1, #tables do local t = tables[i] t.Update(t) end end
            """.Replace("dofile_mover()", "(load([[" + MoverScript + "]]))()", StringComparison.Ordinal))[0]!;

        m_nlua = new NLua.Lua();
        m_nluaTables = new NLua.LuaTable[Behaviours];
        m_nluaUpdates = new NLua.LuaFunction[Behaviours];
        for (var i = 0; i < Behaviours; i++)
        {
            m_nluaTables[i] = (NLua.LuaTable)m_nlua.DoString(MoverScript)[0];
            m_nluaUpdates[i] = (NLua.LuaFunction)m_nluaTables[i]["Update"];
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_pureLoop?.Dispose();
        m_host?.Dispose();
        m_nlua?.Dispose();
        if (m_root is not null)
            Directory.Delete(m_root, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Behaviours)]
    public void PureLuaLoop() => m_pureLoop!.Call();

    [Benchmark(OperationsPerInvoke = Behaviours)]
    public void BehavioursWalk() => m_walk!.Step();

    [Benchmark(OperationsPerInvoke = Behaviours)]
    public void BehavioursFrame() => m_host!.Step();

    [Benchmark(OperationsPerInvoke = Behaviours)]
    public void NLuaPerBehaviour()
    {
        for (var i = 0; i < m_nluaUpdates.Length; i++)
            m_nluaUpdates[i].Call(m_nluaTables[i]);
    }
}
