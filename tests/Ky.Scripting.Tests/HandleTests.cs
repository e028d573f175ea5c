/*
 * Checks how long Lua values live when C# holds handles to them, and how long C# objects live when
 * Lua holds them. The handle tests put the value in a table with weak values, so after a full
 * collection weak[1] is nil only when no strong reference is left. PendingReleases tells a
 * reference released at once from one that waits in the queue for the main thread.
 */
using System.Runtime.CompilerServices;
using Ky.Scripting.Tests.Support;

namespace Ky.Scripting.Tests;

public sealed class HandleTests : ScriptFixture
{
    [Fact]
    public void Dispose_releases_the_reference_at_once()
    {
        var function = KeepWeakly("return function() return 7 end");
        Assert.Equal(7L, function.Call()[0]);
        Assert.Equal(new object?[] { false }, Lua.DoString("collectgarbage() return weak[1] == nil"));
        function.Dispose();
        // Nothing was queued, since Dispose ran on the state's own thread.
        Assert.Equal(0, Lua.PendingReleases);
        Assert.Equal(new object?[] { true }, Lua.DoString("collectgarbage() return weak[1] == nil"));
        Assert.Throws<ObjectDisposedException>(() => function.Call());
    }

    [Fact]
    public void A_dropped_handle_is_queued_by_its_finalizer_and_released_on_the_main_thread()
    {
        DropWeaklyKept();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(1, Lua.PendingReleases);
        // The queue is drained by the next call, on this thread, before the collection runs.
        Assert.Equal(new object?[] { true }, Lua.DoString("collectgarbage() return weak[1] == nil"));
        Assert.Equal(0, Lua.PendingReleases);
    }

    [Fact]
    public void Dispose_on_another_thread_only_queues()
    {
        // The local t ends with the chunk, so the returned handle is what keeps the table alive.
        var table = Assert.IsType<LuaTable>(Lua.DoString("weak = setmetatable({}, { __mode = 'v' }) local t = {} weak[1] = t return t")[0]);
        var thread = new Thread(table.Dispose);
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the disposing thread did not finish");
        Assert.Equal(1, Lua.PendingReleases);
        Lua.ReleasePending();
        Assert.Equal(new object?[] { true }, Lua.DoString("collectgarbage() return weak[1] == nil"));
    }

    [Fact]
    public void Tables_are_read_and_written_raw()
    {
        // The __index function would answer 'meta' for a missing key; a raw read skips it and
        // gives null, while Lua's own t.absent below still calls it.
        var table = Assert.IsType<LuaTable>(Lua.DoString("return setmetatable({ 10, 20, 30, name = 'n' }, { __index = function() return 'meta' end })")[0]);
        Assert.Equal(3, table.Length);
        Assert.Equal(20L, table[2L]);
        Assert.Equal("n", table["name"]);
        Assert.Null(table["absent"]);
        table["added"] = 1.5;
        // Three array items, name and added make 5.
        Assert.Equal(5, table.Pairs().Count);
        Lua.SetGlobal("t", table);
        Assert.Equal(new object?[] { 1.5, "meta" }, Lua.DoString("return t.added, t.absent"));
    }

    [Fact]
    public void Objects_held_by_lua_are_released_when_lua_collects_them()
    {
        var before = Lua.ObjectCount;
        Lua.DoString("local list = {} for i = 1, 100 do list[i] = Counter.New(i) end keep = list");
        Assert.Equal(before + 100, Lua.ObjectCount);
        Lua.DoString("keep = nil collectgarbage() collectgarbage()");
        Assert.Equal(before, Lua.ObjectCount);
    }

    [Fact]
    public void Plain_structs_take_no_object_slot()
    {
        var before = Lua.ObjectCount;
        Lua.DoString("local list = {} for i = 1, 100 do list[i] = Vector3.New(i, 0, 0) + Vector3.one end keep = list");
        Assert.Equal(before, Lua.ObjectCount);
        Assert.Equal(new object?[] { 101.0 }, Lua.DoString("return keep[100].x"));
    }

    LuaFunction KeepWeakly(string code)
    {
        var function = Assert.IsType<LuaFunction>(Lua.DoString(code)[0]);
        Lua.DoString("weak = setmetatable({}, { __mode = 'v' })");
        Lua.SetGlobal("kept", function);
        // Clearing the global after the weak store leaves the handle as the only strong reference.
        Lua.DoString("weak[1] = kept kept = nil");
        return function;
    }

    /// <summary>
    /// Kept out of line so that the handle lives in a frame that has ended when the test collects;
    /// inlined, it could stay reachable and miss its finalizer.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void DropWeaklyKept() => KeepWeakly("return function() end");
}
