using System.Text;
using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// Methods of one name: the call goes to the overload that best fits the count and Lua types of the arguments.
/// </summary>
/// <remarks>
/// The candidates for each argument count are worked out once: the overloads that take that many
/// arguments, or, when none does, all of them (extra arguments are ignored, missing ones are nil). One
/// candidate is called straight away, and its own readers report a bad argument; among several, the first
/// that fits exactly wins without scoring the others, since none can fit better.
/// </remarks>
internal sealed class OverloadSet
{
    readonly Overload[][] m_byCount;
    readonly Overload[][] m_exactByCount;
    readonly int m_firstArgument;

    public OverloadSet(Overload[] overloads)
    {
        m_firstArgument = overloads[0].FirstArgument;
        // Every count from the longest fixed list on has the same candidates.
        var counts = overloads.Max(o => o.Most == int.MaxValue ? o.Required : o.Most) + 2;
        m_byCount = new Overload[counts][];
        m_exactByCount = new Overload[counts][];
        for (var given = 0; given < counts; given++)
        {
            var taking = overloads.Where(o => o.Required <= given && given <= o.Most).ToArray();
            m_byCount[given] = taking.Length > 0 ? taking : overloads;
            m_exactByCount[given] = taking.Length > 0 ? taking.Where(o => o.Most == given).ToArray() : [];
        }
    }

    /// <summary>True when some overload takes the arguments on the stack.</summary>
    public bool Takes(LuaState state, IntPtr L) => Choose(state, L, LuaNative.lua_gettop(L)) is not null;

    public int Invoke(LuaState state, IntPtr L)
    {
        var top = LuaNative.lua_gettop(L);
        var given = Math.Max(0, top - m_firstArgument + 1);
        var candidates = m_byCount[Math.Min(given, m_byCount.Length - 1)];
        if (candidates.Length == 1)
            return candidates[0].Invoker(state, L);
        var chosen = Choose(state, L, top) ?? throw new LuaArgumentException($"no overload takes ({Describe(state, L, top)})");
        return chosen.Invoker(state, L);
    }

    Overload? Choose(LuaState state, IntPtr L, int top)
    {
        var given = Math.Max(0, top - m_firstArgument + 1);
        var bucket = Math.Min(given, m_byCount.Length - 1);
        foreach (var overload in m_exactByCount[bucket])
        {
            if (overload.FitsExactly(state, L, given))
                return overload;
        }
        Overload? best = null;
        var bestScore = -1;
        foreach (var overload in m_byCount[bucket])
        {
            var score = overload.Score(state, L, top);
            if (score > bestScore)
            {
                best = overload;
                bestScore = score;
            }
        }
        return best;
    }

    static string Describe(LuaState state, IntPtr L, int top)
    {
        var text = new StringBuilder();
        for (var i = 1; i <= top; i++)
        {
            if (i > 1)
                text.Append(", ");
            text.Append(LuaValues.Describe(state, L, i));
        }
        return text.ToString();
    }
}
