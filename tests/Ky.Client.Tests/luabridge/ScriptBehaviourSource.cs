using Ky.Engine.Core;
using Ky.LuaBridge;
using Ky.Scripting;

namespace Ky.Client.Tests.LuaBridge;

/// <summary>
/// Stands in for the Lua runtime manager behind the listeners: runs a script from <see cref="Scripts"/> in the given
/// state and binds the table it answers as a Lua behaviour does (its fields, then "Start" and "OnEnable").
/// </summary>
sealed class ScriptBehaviourSource(LuaState lua) : ILuaBehaviourSource
{
    /// <summary>Script sources by script name.</summary>
    public Dictionary<string, string> Scripts { get; } = [];

    /// <summary>"object: script" for every attach asked for, in order.</summary>
    public List<string> Attached { get; } = [];

    public ILuaBehaviour? Attach(Component owner, string scriptName)
    {
        Attached.Add($"{owner.name}: {scriptName}");
        if (!Scripts.TryGetValue(scriptName, out var source) || lua.DoString(source, "@" + scriptName) is not [LuaTable table, ..])
            return null;
        table["this"] = owner;
        table["transform"] = owner.transform;
        table["gameObject"] = owner.gameObject;
        var behaviour = new Behaviour(owner, table);
        behaviour.CallMoment("Start");
        behaviour.CallMoment("OnEnable");
        return behaviour;
    }

    sealed class Behaviour(Component owner, LuaTable table) : ILuaBehaviour
    {
        public void CallMoment(string moment)
        {
            if (table[moment] is not LuaFunction function)
                return;
            try
            {
                function.Call(table);
            }
            catch (LuaException e)
            {
                Log.Warning(e.Message, owner);
            }
            finally
            {
                function.Dispose();
            }
        }

        public void DestroyBehaviour()
        {
            CallMoment("OnDestroy");
            table.Dispose();
        }
    }
}
