using System.Text;
using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>Methods of one name: the call goes to the overload that best fits the count and Lua types of the arguments.</summary>
internal sealed class OverloadSet(Overload[] overloads)
{
    public int Invoke(LuaState state, IntPtr L)
    {
        var top = LuaNative.lua_gettop(L);
        Overload? best = null;
        var bestScore = -1;
        foreach (var overload in overloads)
        {
            var score = overload.Score(state, L, top);
            if (score > bestScore)
            {
                best = overload;
                bestScore = score;
            }
        }
        if (best is null)
            throw new LuaArgumentException($"no overload takes ({Describe(state, L, top)})");
        return best.Invoker(state, L);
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
