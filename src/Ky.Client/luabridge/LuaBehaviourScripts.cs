using Ky.Engine.Core;

namespace Ky.LuaBridge;

/// <summary>
/// Native components' Lua behaviours as the Lua runtime manager makes them: a <see cref="LuaMonoBehaviour"/> added
/// to the owner's scene object and bound to the script, so its table also hears the engine's moments.
/// </summary>
internal sealed class LuaBehaviourScripts : ILuaBehaviourSource
{
    public static readonly LuaBehaviourScripts Instance = new();

    LuaBehaviourScripts()
    {
    }

    public ILuaBehaviour? Attach(Component owner, string scriptName)
    {
        var behaviour = owner.gameObject.AddComponent<LuaMonoBehaviour>();
        if (behaviour.DoFile(scriptName) is not null)
            return new Bound(behaviour);
        Object.Destroy(behaviour);
        return null;
    }

    sealed class Bound(LuaMonoBehaviour behaviour) : ILuaBehaviour
    {
        public void CallMoment(string moment) => behaviour.CallMethod(moment);

        // The table's "OnDestroy" runs now, as the component asks, not when the engine gets to the component.
        public void DestroyBehaviour()
        {
            if (!Object.IsAlive(behaviour))
                return;
            behaviour.OnBaseDestroy();
            Object.Destroy(behaviour);
        }
    }
}
