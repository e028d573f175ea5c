using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// The delegates made from Lua functions in one state, one per function and delegate type while the
/// delegate lives, so that passing the same function again (to remove a listener) gives an equal delegate.
/// </summary>
internal sealed class DelegateCache(LuaState state)
{
    readonly Dictionary<(IntPtr Function, Type Type), WeakReference<Delegate>> m_made = new();
    int m_pruneAt = 256;

    public Delegate For(IntPtr L, int index, Type delegateType)
    {
        var key = (LuaNative.lua_topointer(L, index), delegateType);
        if (m_made.TryGetValue(key, out var known) && known.TryGetTarget(out var alive))
            return alive;
        var made = DelegateFactory.Create(delegateType, new LuaFunction(state, LuaState.Reference(L, index)));
        m_made[key] = new WeakReference<Delegate>(made);
        if (m_made.Count >= m_pruneAt)
            Prune();
        return made;
    }

    void Prune()
    {
        foreach (var (key, weak) in m_made)
        {
            if (!weak.TryGetTarget(out _))
                m_made.Remove(key);
        }
        m_pruneAt = Math.Max(256, m_made.Count * 2);
    }
}
