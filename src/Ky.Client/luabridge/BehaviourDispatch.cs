using Ky.Scripting;

namespace Ky.LuaBridge;

/// <summary>
/// The Lua side of the behaviours of one runtime: one call into Lua per frame runs the "Update" of every
/// behaviour that has one, in the order they joined, and the lookups that binding needs (the slots of a table
/// in one call, the identity of Lua values). A behaviour that joins while the walk runs is called from the next
/// frame on, and one that leaves
/// (disabled, hidden or destroyed) gets no further call, in this frame either. Main thread only.
/// </summary>
internal sealed class BehaviourDispatch : IDisposable
{
    // The walk runs unprotected for speed; when one Update fails, `at` tells which, and the walk goes on after it.
    const string Chunk = """
        local names = { NAMES }
        local fns, tabs, at = {}, {}, { 0 }
        local count = #names
        local unpack, type, rawequal = table.unpack, type, rawequal
        local function step(from, n)
          for i = from, n do
            at[1] = i
            fns[i](tabs[i])
          end
        end
        local function skip() end
        local function slots(t)
          local found = {}
          for i = 1, count do
            local f = t[names[i]]
            if type(f) == "function" then found[i] = f end
          end
          return unpack(found, 1, count)
        end
        local ids, next = setmetatable({}, { __mode = "k" }), 0
        local function id(v)
          if v == nil then return 0 end
          local known = ids[v]
          if known == nil then
            next = next + 1
            known = next
            ids[v] = known
          end
          return known
        end
        return step, fns, tabs, at, skip, slots, id
        """;

    readonly LuaFunction m_step;
    readonly LuaTable m_functions;
    readonly LuaTable m_tables;
    readonly LuaTable m_at;
    readonly LuaFunction m_skip;
    readonly LuaFunction m_slots;
    readonly LuaFunction m_id;
    readonly object?[] m_stepArguments = [1L, 0L];
    readonly object?[] m_oneArgument = [null];
    // Slot i of Lua's arrays is m_members[i - 1]; null marks a behaviour that left and waits for compaction.
    readonly List<LuaMonoBehaviourBase?> m_members = [];
    readonly List<LuaMonoBehaviourBase> m_joining = [];
    // Every bound, enabled behaviour: the per-frame layer check walks them.
    readonly List<LuaMonoBehaviourBase?> m_watched = [];
    bool m_stepping;
    bool m_disposed;
    bool m_holes;

    public BehaviourDispatch(LuaState state)
    {
        State = state;
        var names = string.Join(", ", Enum.GetNames<LuaMonoMethod>().Select(name => "\"" + name + "\""));
        var parts = state.DoString(Chunk.Replace("NAMES", names, StringComparison.Ordinal), "=[behaviours]");
        m_step = (LuaFunction)parts[0]!;
        m_functions = (LuaTable)parts[1]!;
        m_tables = (LuaTable)parts[2]!;
        m_at = (LuaTable)parts[3]!;
        m_skip = (LuaFunction)parts[4]!;
        m_slots = (LuaFunction)parts[5]!;
        m_id = (LuaFunction)parts[6]!;
    }

    public LuaState State { get; }

    /// <summary>The table's function for each method slot (none where the entry is no function), read as Lua reads it (metatables too).</summary>
    public LuaFunction?[] Slots(LuaTable table)
    {
        m_oneArgument[0] = table;
        var found = m_slots.Call(m_oneArgument);
        var slots = new LuaFunction?[Enum.GetValues<LuaMonoMethod>().Length];
        for (var i = 0; i < slots.Length && i < found.Length; i++)
            slots[i] = found[i] as LuaFunction;
        return slots;
    }

    /// <summary>A number that is the same for the same Lua value while it lives (0 for nil).</summary>
    public long Identity(object? value)
    {
        if (value is not LuaHandle)
            return 0;
        m_oneArgument[0] = value;
        return (long)m_id.Call(m_oneArgument)[0]!;
    }

    public void Watch(LuaMonoBehaviourBase behaviour)
    {
        if (behaviour.WatchIndex >= 0)
            return;
        behaviour.WatchIndex = m_watched.Count;
        m_watched.Add(behaviour);
    }

    public void Unwatch(LuaMonoBehaviourBase behaviour)
    {
        if (behaviour.WatchIndex < 0)
            return;
        m_watched[behaviour.WatchIndex] = null;
        behaviour.WatchIndex = -1;
        m_holes = true;
    }

    /// <summary>Runs the behaviour's "Update" with its table every frame from the next one on.</summary>
    public void Join(LuaMonoBehaviourBase behaviour)
    {
        if (behaviour.UpdateIndex != LuaMonoBehaviourBase.NotUpdating)
            return;
        behaviour.UpdateIndex = LuaMonoBehaviourBase.Joining;
        m_joining.Add(behaviour);
    }

    public void Leave(LuaMonoBehaviourBase behaviour)
    {
        var index = behaviour.UpdateIndex;
        behaviour.UpdateIndex = LuaMonoBehaviourBase.NotUpdating;
        // The runtime closes before the other components of the shared object go: their walk is gone already.
        if (m_disposed)
            return;
        if (index == LuaMonoBehaviourBase.Joining)
        {
            m_joining.Remove(behaviour);
            return;
        }
        if (index <= 0)
            return;
        m_functions[(long)index] = m_skip;
        m_tables[(long)index] = false;
        m_members[index - 1] = null;
        m_holes = true;
    }

    /// <summary>The frame's step: the layer check of every watched behaviour, then every "Update" in one call into Lua.</summary>
    public void Step()
    {
        m_stepping = true;
        try
        {
            for (var i = 0; i < m_watched.Count; i++)
                m_watched[i]?.CheckLayer();
            AddJoining();
            RunUpdates();
        }
        finally
        {
            m_stepping = false;
            Compact();
        }
    }

    public void Dispose()
    {
        m_disposed = true;
        m_step.Dispose();
        m_functions.Dispose();
        m_tables.Dispose();
        m_at.Dispose();
        m_skip.Dispose();
        m_slots.Dispose();
        m_id.Dispose();
    }

    void RunUpdates()
    {
        var count = (long)m_members.Count;
        var from = 1L;
        while (from <= count)
        {
            m_stepArguments[0] = from;
            m_stepArguments[1] = count;
            try
            {
                m_step.Call(m_stepArguments);
                return;
            }
            catch (LuaException failure)
            {
                var at = m_at[1L] is long index ? index : count;
                m_members[(int)at - 1]?.ReportFailure(LuaMonoMethod.Update, failure);
                from = at + 1;
            }
        }
    }

    void Compact()
    {
        if (!m_holes || m_stepping)
            return;
        m_holes = false;
        var kept = 0;
        for (var i = 0; i < m_members.Count; i++)
        {
            var member = m_members[i];
            if (member is null)
                continue;
            if (kept != i)
            {
                m_members[kept] = member;
                m_functions[(long)kept + 1] = m_functions[(long)i + 1];
                m_tables[(long)kept + 1] = m_tables[(long)i + 1];
                member.UpdateIndex = kept + 1;
            }
            kept++;
        }
        for (var i = m_members.Count; i > kept; i--)
        {
            m_functions[(long)i] = null;
            m_tables[(long)i] = null;
        }
        m_members.RemoveRange(kept, m_members.Count - kept);
        m_watched.RemoveAll(w => w is null);
        for (var i = 0; i < m_watched.Count; i++)
            m_watched[i]!.WatchIndex = i;
    }

    void AddJoining()
    {
        foreach (var behaviour in m_joining)
        {
            if (behaviour.UpdateFunction is not { } update || behaviour.GetLuaTable() is not { } table)
            {
                behaviour.UpdateIndex = LuaMonoBehaviourBase.NotUpdating;
                continue;
            }
            m_members.Add(behaviour);
            var index = m_members.Count;
            m_functions[(long)index] = update;
            m_tables[(long)index] = table;
            behaviour.UpdateIndex = index;
        }
        m_joining.Clear();
    }
}
