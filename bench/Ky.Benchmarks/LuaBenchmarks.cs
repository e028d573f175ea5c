using BenchmarkDotNet.Attributes;
using Ky.Engine.Core;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Benchmarks;

/// <summary>
/// Calls between Lua and C#, one million per invocation from a Lua loop (times are per call). The
/// baseline is a raw KeraLua C function (a registered delegate reading two integers, calling
/// <see cref="BenchTarget.Add"/> and pushing one): the limit for any binding. Ky's targets: a bound
/// instance method with two integers within 1.5× of it and at least 5× faster than NLua.
/// Direct calls the same compiled method's raw native function from a local, neither looked up nor
/// able to raise its error, to show what finding the method and raising its errors cost; TableIndex
/// calls it on a type with methods only, whose instances find methods without calling an __index function.
/// The overloaded ones call <c>Mathf.Max</c> (int and float pairs, int and float params arrays) against
/// the single <see cref="BenchTarget.Larger"/> of the same shape: the target is within 1.5× of it.
/// The Vector3 pair makes and drops a struct per call; LuaNewTable is the floor under them, a Lua value made
/// and collected without any C#. <see cref="LuaRatios"/> takes them all in turns in one process for steadier ratios.
/// </summary>
[MemoryDiagnoser]
public class LuaBenchmarks
{
    const int Calls = 1_000_000;

    LuaState? m_ky;
    LuaFunction? m_kyMethod;
    LuaFunction? m_kyMethodTableIndex;
    LuaFunction? m_kyProperty;
    LuaFunction? m_kyStatic;
    LuaFunction? m_kyStaticTwoArguments;
    LuaFunction? m_kyOverloaded;
    LuaFunction? m_kyOverloadedFloat;
    LuaFunction? m_kyOverloadedParams;
    LuaFunction? m_kyBytes;
    LuaFunction? m_kyDirect;
    LuaFunction? m_kyLuaFunction;
    LuaFunction? m_kyVectorNew;
    LuaFunction? m_kyVectorAdd;
    LuaFunction? m_luaNewTable;

    KeraLua.Lua? m_raw;
    KeraLua.LuaFunction? m_rawFunction;
    int m_rawLoop;
    readonly BenchTarget m_rawTarget = new();

    NLua.Lua? m_nlua;
    NLua.LuaFunction? m_nluaMethod;
    NLua.LuaFunction? m_nluaProperty;
    NLua.LuaFunction? m_nluaStatic;
    NLua.LuaFunction? m_nluaLuaFunction;

    [GlobalSetup]
    public void Setup()
    {
        m_ky = new LuaState();
        m_ky.Bind([typeof(BenchTarget), typeof(BenchMethodsOnly), typeof(Mathf), typeof(Ky.Engine.Core.Vector3)]);
        m_ky.SetGlobal("o", new BenchTarget());
        m_ky.SetGlobal("m", new BenchMethodsOnly());
        m_ky.SetGlobal("bytes", new ByteString(Enumerable.Range(0, 100).Select(i => (byte)i).ToArray()));
        m_kyMethod = KyLoop("local o = o for i = 1, n do o:Add(i, 1) end");
        m_kyMethodTableIndex = KyLoop("local m = m for i = 1, n do m:Add(i, 1) end");
        m_kyProperty = KyLoop("local o = o local x for i = 1, n do x = o.Value end");
        m_kyStatic = KyLoop("local Twice = BenchTarget.Twice for i = 1, n do Twice(i) end");
        m_kyStaticTwoArguments = KyLoop("local Larger = BenchTarget.Larger for i = 1, n do Larger(i, 1) end");
        m_kyOverloaded = KyLoop("local Max = Mathf.Max for i = 1, n do Max(i, 1) end");
        m_kyOverloadedFloat = KyLoop("local Max, x = Mathf.Max, 0.5 for i = 1, n do Max(x, 1.5) end");
        m_kyOverloadedParams = KyLoop("local Max = Mathf.Max for i = 1, n do Max(i, 1, 2) end");
        m_kyBytes = KyLoop("local Echo, b = BenchTarget.Echo, bytes for i = 1, n do Echo(b) end");
        m_kyVectorNew = KyLoop("local New = Vector3.New for i = 1, n do New(i, 2, 3) end");
        m_kyVectorAdd = KyLoop("local a, b = Vector3.New(1, 2, 3), Vector3.one local c for i = 1, n do c = a + b end");
        m_luaNewTable = KyLoop("local c for i = 1, n do c = {} end");
        var add = MemberCompiler.Compile(typeof(BenchTarget).GetMethod(nameof(BenchTarget.Add))!, typeof(BenchTarget));
        var direct = Dispatch.Register(new NativeFunction("BenchTarget.Add", add.Invoker, add.Results, add.Arity));
        m_ky.PushNative(m_ky.Lua.Handle, direct);
        m_ky.Lua.SetGlobal("rawAdd");
        m_kyDirect = KyLoop("local o, add = o, rawAdd for i = 1, n do add(o, i, 1) end");
        m_kyLuaFunction = (LuaFunction)m_ky.DoString("return function() end")[0]!;

        m_raw = new KeraLua.Lua();
        m_rawFunction = L =>
        {
            var lua = KeraLua.Lua.FromIntPtr(L);
            lua.PushInteger(m_rawTarget.Add((int)lua.ToInteger(1), (int)lua.ToInteger(2)));
            return 1;
        };
        m_raw.Register("add", m_rawFunction);
        m_raw.LoadString($"local add, n = add, {Calls} for i = 1, n do add(i, 1) end");
        m_rawLoop = m_raw.Ref(KeraLua.LuaRegistry.Index);

        m_nlua = new NLua.Lua();
        m_nlua.LoadCLRPackage();
        m_nlua["o"] = new BenchTarget();
        m_nlua.DoString($"import('{typeof(BenchTarget).Assembly.GetName().Name}', '{typeof(BenchTarget).Namespace}')");
        m_nluaMethod = NLuaLoop("local o = o for i = 1, n do o:Add(i, 1) end");
        m_nluaProperty = NLuaLoop("local o = o local x for i = 1, n do x = o.Value end");
        m_nluaStatic = NLuaLoop("local T = BenchTarget for i = 1, n do T.Twice(i) end");
        m_nluaLuaFunction = (NLua.LuaFunction)m_nlua.DoString("return function() end")[0];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_ky?.Dispose();
        m_raw?.Dispose();
        m_nlua?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawKeraLuaFunction()
    {
        m_raw!.RawGetInteger(KeraLua.LuaRegistry.Index, m_rawLoop);
        if (m_raw.PCall(0, 0, 0) != KeraLua.LuaStatus.OK)
            throw new InvalidOperationException(m_raw.ToString(-1));
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyInstanceMethod() => m_kyMethod!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyInstanceMethodTableIndex() => m_kyMethodTableIndex!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyInstanceMethodDirect() => m_kyDirect!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyPropertyRead() => m_kyProperty!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyStaticMethod() => m_kyStatic!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyStaticTwoArguments() => m_kyStaticTwoArguments!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyOverloadedStatic() => m_kyOverloaded!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyOverloadedStaticFloat() => m_kyOverloadedFloat!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyOverloadedStaticParams() => m_kyOverloadedParams!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyByteString100() => m_kyBytes!.Call();

    /// <summary>A new Vector3 from Lua, dropped at once: the struct's bytes in a userdata without a finaliser.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyVector3New() => m_kyVectorNew!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyVector3Add() => m_kyVectorAdd!.Call();

    /// <summary>No C# at all: an empty table made and dropped per step, what any new Lua value costs with its collection.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void LuaNewTable() => m_luaNewTable!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void KyCallLuaFunction()
    {
        for (var i = 0; i < Calls; i++)
            m_kyLuaFunction!.Call();
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLuaInstanceMethod() => m_nluaMethod!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLuaPropertyRead() => m_nluaProperty!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLuaStaticMethod() => m_nluaStatic!.Call();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLuaCallLuaFunction()
    {
        for (var i = 0; i < Calls; i++)
            m_nluaLuaFunction!.Call();
    }

    LuaFunction KyLoop(string body) => (LuaFunction)m_ky!.DoString($"local n = {Calls} return function() {body} end")[0]!;

    NLua.LuaFunction NLuaLoop(string body) => (NLua.LuaFunction)m_nlua!.DoString($"local n = {Calls} return function() {body} end")[0];
}
