/*
 * Runs Lua scripts against the bound ObjectPool and checks the values that come back to C#. The
 * constructor first points the pool's template source at the session's content and then binds the
 * engine and client types, so each test starts with a fresh session and Lua state. Run passes a
 * script to that state and returns its results as an array.
 */
using Ky.Client.Tests.Resources;
using Ky.Engine.Core;
using Ky.LuaBridge;
using Ky.Resources;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.LuaBridge;

public sealed class ObjectPoolFromLuaTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly LuaState m_lua = new();

    public ObjectPoolFromLuaTests()
    {
        ObjectPool.TemplateSource = new BundleTemplates(m_session.Content);
        m_lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
    }

    public void Dispose()
    {
        // Lua goes first, while the session behind the objects its scripts hold still exists.
        m_lua.Dispose();
        m_session.Dispose();
    }

    object?[] Run(string code) => m_lua.DoString(code, "pool-test");

    [Fact]
    public void LuaSpawnsRecyclesAndSetsTheLimit()
    {
        var results = Run("""
            local spark = ObjectPool.Spawn("fx/effects.u3d", "Spark")
            spark.layer = 2
            ObjectPool.Recycle(spark, 3)
            local parkedLayer = spark.layer
            local handed
            ObjectPool.Spawn("fx/effects.u3d", "Spark", function(obj) handed = obj end, false)
            ObjectPool.SetPoolMaxCount(0)
            local unchanged = ObjectPool.MaxCount
            ObjectPool.SetPoolMaxCount(4)
            local empty = ObjectPool.Spawn()
            return handed == spark, parkedLayer, handed.layer, spark:GetComponent(typeof(PoolController)).layer,
                unchanged, ObjectPool.MaxCount, ObjectPool.IsValid(), empty.name, ObjectPool.Spawn("fx/effects.u3d", "Missing")
            """);

        // Recycling parks the Spark on layer 8, and the next spawn hands back the same object with
        // its layer 2 restored. A limit of 0 is ignored, so MaxCount stays 16 until 4 is set.
        Assert.Equal<object?>([true, 8L, 2L, 2L, 16L, 4L, true, "New Game Object", null], results);
    }

    [Fact]
    public void LuaEmptiesThePool()
    {
        var results = Run("""
            local ring = ObjectPool.Spawn("fx/effects.u3d", "Ring")
            ObjectPool.Recycle(ring)
            ObjectPool.DestroyAll()
            return ring
            """);
        // The destroyed state is checked after one frame, so a destroy deferred to the end of the
        // frame counts too.
        m_session.Host.Step();

        Assert.False(Engine.Core.Object.IsAlive((GameObject)results[0]!));
    }

    [Fact]
    public void ANullNameIsOneErrorLine()
    {
        var error = Assert.Throws<LuaException>(() => Run("""ObjectPool.Spawn(nil, "Spark")"""));

        Assert.Contains("ObjectPool.Spawn", error.Message, StringComparison.Ordinal);
        Assert.Contains("assetBundleName", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", error.Message, StringComparison.Ordinal);
    }
}
