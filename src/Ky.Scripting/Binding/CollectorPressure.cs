using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// Makes Lua's collector see C# memory. A userdata of a C# object weighs 16 bytes to Lua however much C#
/// memory it keeps alive, so a loop that makes and drops large C# objects would grow the process without
/// ever starting a Lua collection (40 dropped 500 × 500 path grids: 600 MB of C#, 3 KB of Lua). Before
/// each new object userdata, the managed bytes allocated on the state's thread since the last report are
/// added to the collector's debt, as if Lua had allocated them itself: the collector runs as often as it
/// would if that memory were Lua's, and the objects it finds unreachable let go of their C# memory.
/// </summary>
/// <remarks>
/// The count is of every managed allocation on the thread, not only of what Lua keeps: garbage that C#
/// makes on its own also speeds the collector up, in proportion, which costs some collector work but never
/// keeps memory. The weight is taken when the next object reaches Lua, so the memory that a method of an
/// object already held allocates counts at the next new object.
/// </remarks>
internal sealed class CollectorPressure
{
    /// <summary>
    /// Allocations below this are left to add up, so that a small object costs no collector call; the thread's
    /// count may also be off by an allocation quantum (a few hundred kilobytes after a .NET collection).
    /// </summary>
    const long ReportBytes = 1024 * 1024;

    long m_reported = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Adds the managed bytes allocated since the last report to the collector's debt, once they are worth a step.</summary>
    public void Report(IntPtr L)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var grown = allocated - m_reported;
        if (grown < ReportBytes)
            return;
        m_reported = allocated;
        // A step runs even while the collector is stopped; a script that stopped it keeps it stopped.
        if (LuaNative.lua_gc(L, LuaNative.GcIsRunning, 0) != 0)
            LuaNative.lua_gc(L, LuaNative.GcStep, (int)Math.Min(grown / 1024, int.MaxValue));
    }
}
