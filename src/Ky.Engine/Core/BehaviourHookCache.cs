/*
 * Works out by reflection which hooks a behaviour type overrides and keeps the answer as a flag
 * set, so the search runs on a type's first lookup and later ones read the dictionary. For is the
 * entry point; on a miss it calls Find, which asks Overrides about one hook at a time and combines
 * the hits.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Ky.Engine.Physics;
using Ky.Engine.Rendering;

namespace Ky.Engine.Core;

/// <summary>Finds, once per type, which lifecycle and contact hooks a behaviour type overrides.</summary>
internal static class BehaviourHookCache
{
    static readonly ConcurrentDictionary<Type, BehaviourHooks> s_cache = new();

    /// <summary>
    /// Racing first lookups may each run Find, but they compute equal flags and a single result is
    /// stored.
    /// </summary>
    internal static BehaviourHooks For(Type type) => s_cache.GetOrAdd(type, Find);

    /// <summary>
    /// For example, a type overriding Update and OnTriggerEnter gets 2 | 64 = 66. The names are
    /// plain strings, so renaming a hook method without changing its string here silently drops the
    /// flag.
    /// </summary>
    static BehaviourHooks Find(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, "Start")) hooks |= BehaviourHooks.Start;
        if (Overrides(type, "Update")) hooks |= BehaviourHooks.Update;
        if (Overrides(type, "FixedUpdate")) hooks |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, "LateUpdate")) hooks |= BehaviourHooks.LateUpdate;
        if (Overrides(type, "OnApplicationPause", typeof(bool))) hooks |= BehaviourHooks.ApplicationPause;
        if (Overrides(type, "OnApplicationQuit")) hooks |= BehaviourHooks.ApplicationQuit;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider))) hooks |= BehaviourHooks.TriggerEnter;
        if (Overrides(type, "OnTriggerStay", typeof(Collider))) hooks |= BehaviourHooks.TriggerStay;
        if (Overrides(type, "OnTriggerExit", typeof(Collider))) hooks |= BehaviourHooks.TriggerExit;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision))) hooks |= BehaviourHooks.CollisionEnter;
        if (Overrides(type, "OnCollisionStay", typeof(Collision))) hooks |= BehaviourHooks.CollisionStay;
        if (Overrides(type, "OnCollisionExit", typeof(Collision))) hooks |= BehaviourHooks.CollisionExit;
        if (Overrides(type, "OnTriggerEnter2D", typeof(Collider2D))) hooks |= BehaviourHooks.TriggerEnter2D;
        if (Overrides(type, "OnTriggerStay2D", typeof(Collider2D))) hooks |= BehaviourHooks.TriggerStay2D;
        if (Overrides(type, "OnTriggerExit2D", typeof(Collider2D))) hooks |= BehaviourHooks.TriggerExit2D;
        if (Overrides(type, "OnCollisionEnter2D", typeof(Collision2D))) hooks |= BehaviourHooks.CollisionEnter2D;
        if (Overrides(type, "OnCollisionStay2D", typeof(Collision2D))) hooks |= BehaviourHooks.CollisionStay2D;
        if (Overrides(type, "OnCollisionExit2D", typeof(Collision2D))) hooks |= BehaviourHooks.CollisionExit2D;
        if (Overrides(type, "OnRenderImage", typeof(RenderTexture), typeof(RenderTexture))) hooks |= BehaviourHooks.RenderImage;
        return hooks;
    }

    /// <summary>
    /// The parameter types select the overload. An override inherited from an intermediate base
    /// class counts too, because its DeclaringType is that class, not Behaviour.
    /// </summary>
    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
