using System.Collections;
using Ky.Engine.Core;
using Ky.Engine.Tasks;
using Ky.Scripting;

namespace Ky.LuaBridge;

/// <summary>Runs a Lua function once an engine wait object is done, as a frame task of this component.</summary>
[LuaBind]
public sealed class KyLuaCoroutine : Behaviour
{
    /// <summary>Waits for <paramref name="instruction"/> (nil: one frame), then calls <paramref name="func"/> with the one argument <paramref name="param"/>.</summary>
    public Coroutine? ExecuteWhen(object? instruction, LuaFunction func, object? param)
    {
        ArgumentNullException.ThrowIfNull(func);
        return StartCoroutine(CallAfter(instruction, func, param));
    }

    IEnumerator CallAfter(object? instruction, LuaFunction func, object? param)
    {
        yield return instruction;
        try
        {
            func.Call(param);
        }
        catch (LuaException failure)
        {
            Log.Warning(LuaMonoBehaviourBase.FormatException(failure) + "\n" + failure.LuaTraceback, gameObject);
        }
    }
}
