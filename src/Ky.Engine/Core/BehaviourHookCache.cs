using System.Collections.Concurrent;
using System.Reflection;

namespace Ky.Engine.Core;

/// <summary>Finds, once per type, which lifecycle hooks a behaviour type overrides.</summary>
internal static class BehaviourHookCache
{
    static readonly ConcurrentDictionary<Type, BehaviourHooks> s_cache = new();

    internal static BehaviourHooks For(Type type) => s_cache.GetOrAdd(type, Find);

    static BehaviourHooks Find(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, "Start")) hooks |= BehaviourHooks.Start;
        if (Overrides(type, "Update")) hooks |= BehaviourHooks.Update;
        if (Overrides(type, "FixedUpdate")) hooks |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, "LateUpdate")) hooks |= BehaviourHooks.LateUpdate;
        if (Overrides(type, "OnApplicationPause", typeof(bool))) hooks |= BehaviourHooks.ApplicationPause;
        if (Overrides(type, "OnApplicationQuit")) hooks |= BehaviourHooks.ApplicationQuit;
        return hooks;
    }

    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
