using System.Linq.Expressions;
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
/// that fits exactly wins without scoring the others, since none can fit better. Those two steps are
/// compiled into one <see cref="Invoker"/> per set; only what they leave open is scored.
/// </remarks>
internal sealed class OverloadSet
{
    /// <summary>How many counts past the longest fixed list get a compiled exact test, for sets with params arrays.</summary>
    const int ParamsCountsCompiled = 4;

    readonly Overload[][] m_byCount;
    readonly int m_firstArgument;

    public OverloadSet(Overload[] overloads)
    {
        m_firstArgument = overloads[0].FirstArgument;
        // Every count from the longest fixed list on has the same candidates.
        var counts = overloads.Max(o => o.Most == int.MaxValue ? o.Required : o.Most) + 2;
        m_byCount = new Overload[counts][];
        for (var given = 0; given < counts; given++)
        {
            var taking = overloads.Where(o => o.Required <= given && given <= o.Most).ToArray();
            m_byCount[given] = taking.Length > 0 ? taking : overloads;
        }
        Invoker = Compile();
    }

    /// <summary>The call of the set: reads the arguments on the stack of <c>L</c> and calls the overload they fit.</summary>
    public LuaInvoker Invoker { get; }

    /// <summary>True when some overload takes the arguments on the stack.</summary>
    public bool Takes(LuaState state, IntPtr L)
    {
        var top = LuaStack.Top(L);
        return Best(state, L, top, CandidatesFor(top)) is not null;
    }

    /// <summary>The call when no exact fit settled it: the only candidate, the best score, or an error listing the arguments.</summary>
    public int InvokeBest(LuaState state, IntPtr L)
    {
        var top = LuaStack.Top(L);
        var candidates = CandidatesFor(top);
        if (candidates.Length == 1)
            return candidates[0].Invoker(state, L);
        var chosen = Best(state, L, top, candidates) ?? throw new LuaArgumentException($"no overload takes ({Describe(state, L, top)})");
        return chosen.Invoker(state, L);
    }

    /// <summary>
    /// switch (arguments) { case n: the only candidate, or each candidate that fits exactly, in order; }
    /// then <see cref="InvokeBest"/>. An exact fit of fixed parameters goes before one that fills a params
    /// array, as the scores rank them, and either beats every fit that is not exact.
    /// </summary>
    LuaInvoker Compile()
    {
        var state = Expression.Parameter(typeof(LuaState), "state");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var done = Expression.Label(typeof(int), "done");
        var cases = new List<SwitchCase>();
        var compiled = m_byCount.Length - 1 + (m_byCount[^1].Any(o => o.IsExpanded(m_byCount.Length - 1)) ? ParamsCountsCompiled : 0);
        for (var given = 0; given < compiled; given++)
        {
            var candidates = m_byCount[Math.Min(given, m_byCount.Length - 1)];
            var count = given;
            Expression Call(Overload overload) => Expression.Return(done, Expression.Invoke(Expression.Constant(overload.Invoker), state, L));
            Expression IfExact(Overload overload) => Expression.IfThen(overload.FitsExactly(state, L, count), Call(overload));
            var tests = candidates.Length == 1
                ? [Call(candidates[0])]
                : candidates.Where(o => o.IsFixed(count)).Concat(candidates.Where(o => o.IsExpanded(count))).Select(IfExact).ToArray();
            if (tests.Length > 0)
                cases.Add(Expression.SwitchCase(Expression.Block(typeof(void), tests), Expression.Constant(given + m_firstArgument - 1)));
        }
        var top = Expression.Call(typeof(LuaStack).GetMethod(nameof(LuaStack.Top))!, L);
        var best = Expression.Call(Expression.Constant(this), typeof(OverloadSet).GetMethod(nameof(InvokeBest))!, state, L);
        Expression body = cases.Count == 0
            ? best
            : Expression.Block(Expression.Switch(top, cases.ToArray()), Expression.Label(done, best));
        return LazyInvoker.Of(Expression.Lambda<LuaInvoker>(body, state, L));
    }

    Overload[] CandidatesFor(int top) => m_byCount[Math.Min(Math.Max(0, top - m_firstArgument + 1), m_byCount.Length - 1)];

    static Overload? Best(LuaState state, IntPtr L, int top, Overload[] candidates)
    {
        Overload? best = null;
        var bestScore = -1;
        foreach (var overload in candidates)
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
