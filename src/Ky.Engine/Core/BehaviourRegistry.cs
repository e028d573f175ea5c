/*
 * Keeps one list per frame hook, one for application events and a queue for pending starts.
 * Schedule files a behaviour under the hooks its type overrides, and the Run methods walk the
 * matching list. Frame hooks are held back until StartCalled is true, so a behaviour may be
 * scheduled before its start phase has run.
 */
namespace Ky.Engine.Core;

/// <summary>The behaviours due for each per-frame hook, and the phases that call them. Main thread only.</summary>
internal static class BehaviourRegistry
{
    /// <summary>
    /// Each list needs its own slot field: Add ignores a behaviour whose slot is already
    /// non-negative, so a shared field would keep it out of the second list.
    /// </summary>
    static readonly BehaviourList s_update = new(static b => ref b.UpdateSlot);
    static readonly BehaviourList s_fixedUpdate = new(static b => ref b.FixedUpdateSlot);
    static readonly BehaviourList s_lateUpdate = new(static b => ref b.LateUpdateSlot);
    static readonly BehaviourList s_application = new(static b => ref b.ApplicationSlot);
    static List<Behaviour> s_startQueue = new();
    static List<Behaviour> s_startRunning = new();

    internal static int UpdateCount => s_update.Count;

    internal static void Schedule(Behaviour behaviour)
    {
        var hooks = behaviour.Hooks;
        if ((hooks & BehaviourHooks.Update) != 0) s_update.Add(behaviour);
        if ((hooks & BehaviourHooks.FixedUpdate) != 0) s_fixedUpdate.Add(behaviour);
        if ((hooks & BehaviourHooks.LateUpdate) != 0) s_lateUpdate.Add(behaviour);
    }

    /// <summary>
    /// No hook test is needed, since Remove ignores a behaviour whose slot is negative.
    /// </summary>
    internal static void Unschedule(Behaviour behaviour)
    {
        s_update.Remove(behaviour);
        s_fixedUpdate.Remove(behaviour);
        s_lateUpdate.Remove(behaviour);
    }

    internal static void QueueStart(Behaviour behaviour) => s_startQueue.Add(behaviour);

    internal static void AddApplicationReceiver(Behaviour behaviour) => s_application.Add(behaviour);

    internal static void RemoveApplicationReceiver(Behaviour behaviour) => s_application.Remove(behaviour);

    internal static void RunStartPhase()
    {
        // Behaviours enabled by a Start wait for the next start phase, as those enabled by Update do.
        if (s_startQueue.Count == 0)
            return;
        (s_startQueue, s_startRunning) = (s_startRunning, s_startQueue);
        // The swap sends anything queued by a running Start to the other list; adding to the
        // enumerated one would make foreach throw.
        foreach (var behaviour in s_startRunning)
            behaviour.RunStart();
        s_startRunning.Clear();
    }

    internal static void RunFixedUpdate()
    {
        // The count is fixed here. If entry 1 of 3 removes entry 2 and adds another, index 2 reads
        // null and is skipped, while the newcomer at index 3 waits for the next walk.
        var count = s_fixedUpdate.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            if (s_fixedUpdate[i] is { StartCalled: true } behaviour)
                behaviour.RunFixedUpdate();
        }
    }

    internal static void RunUpdate()
    {
        var count = s_update.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            if (s_update[i] is { StartCalled: true } behaviour)
                behaviour.RunUpdate();
        }
    }

    internal static void RunLateUpdate()
    {
        var count = s_lateUpdate.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            if (s_lateUpdate[i] is { StartCalled: true } behaviour)
                behaviour.RunLateUpdate();
        }
    }

    /// <summary>Delivers the pause or resume moment to every awakened behaviour on an active object.</summary>
    internal static void DeliverApplicationPause(bool paused)
    {
        var count = s_application.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            // Pause and quit receivers share this list, so the hook is tested per entry.
            // StartCalled is not required here.
            if (s_application[i] is { } behaviour && (behaviour.Hooks & BehaviourHooks.ApplicationPause) != 0 && behaviour.Owner.ActiveInHierarchyRaw)
                behaviour.RunApplicationPause(paused);
        }
    }

    internal static void DeliverApplicationQuit()
    {
        var count = s_application.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            if (s_application[i] is { } behaviour && (behaviour.Hooks & BehaviourHooks.ApplicationQuit) != 0 && behaviour.Owner.ActiveInHierarchyRaw)
                behaviour.RunApplicationQuit();
        }
    }

    internal static void Reset()
    {
        // Clearing also sets the slots of listed behaviours to -1, which lets them be added again.
        s_update.Clear();
        s_fixedUpdate.Clear();
        s_lateUpdate.Clear();
        s_application.Clear();
        s_startQueue.Clear();
        s_startRunning.Clear();
    }
}
