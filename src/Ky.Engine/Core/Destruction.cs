namespace Ky.Engine.Core;

/// <summary>
/// Destroys objects: at once, or in the destruction pass at the end of the frame. A scene object goes
/// children first; each component gets OnDisable (if it was enabled) and then OnDestroy (if it had awoken).
/// </summary>
internal static class Destruction
{
    // A destroy call inside OnDestroy is handled in the same pass, up to this many rounds.
    const int MaxRoundsPerPass = 16;

    static List<Object> s_pending = new();
    static List<Object> s_running = new();
    static readonly HashSet<Object> s_pendingSet = new(ReferenceEqualityComparer.Instance);
    static readonly List<(Object Target, double DueTime)> s_delayed = new();

    internal static void Schedule(Object? target, float delaySeconds)
    {
        if (!Object.IsAlive(target))
            return;
        EngineThread.Check(nameof(Object.Destroy));
        RefuseTransform(target);
        if (delaySeconds > 0f)
        {
            s_delayed.Add((target, Time.timeAsDouble + delaySeconds));
            return;
        }
        if (s_pendingSet.Add(target))
            s_pending.Add(target);
    }

    internal static void Now(Object? target)
    {
        if (!Object.IsAlive(target))
            return;
        EngineThread.Check(nameof(Object.DestroyImmediate));
        RefuseTransform(target);
        switch (target)
        {
            case GameObject gameObject:
                DestroyTree(gameObject);
                break;
            case Component component:
                DestroyComponent(component);
                break;
            default:
                target.DestroyCore();
                break;
        }
    }

    /// <summary>The end-of-frame pass: everything destroyed this frame, and delayed destroys that fell due.</summary>
    internal static void RunPass()
    {
        if (s_delayed.Count > 0)
        {
            for (var i = 0; i < s_delayed.Count; i++)
            {
                if (Time.HasReached(s_delayed[i].DueTime))
                {
                    Schedule(s_delayed[i].Target, 0f);
                    s_delayed.RemoveAt(i--);
                }
            }
        }
        for (var round = 0; round < MaxRoundsPerPass && s_pending.Count > 0; round++)
        {
            (s_pending, s_running) = (s_running, s_pending);
            foreach (var target in s_running)
            {
                s_pendingSet.Remove(target);
                Now(target);
            }
            s_running.Clear();
        }
    }

    internal static void Reset()
    {
        s_pending.Clear();
        s_running.Clear();
        s_pendingSet.Clear();
        s_delayed.Clear();
    }

    static void RefuseTransform(Object target)
    {
        if (target is Transform)
            throw new ArgumentException("Destroying a Transform is not permitted; destroy its GameObject instead.", nameof(target));
    }

    static void DestroyTree(GameObject gameObject)
    {
        if (gameObject.IsBeingDestroyed)
            return;
        gameObject.IsBeingDestroyed = true;
        foreach (var child in gameObject.TransformRaw.ChildrenRaw.ToArray())
            DestroyTree(child.Owner);
        foreach (var component in gameObject.ComponentsRaw.ToArray())
        {
            if (!component.IsDestroyed)
                component.RunDestroyCallbacks();
        }
        // After every component's hooks, since one may start a task on another; before the detach, so the
        // stopped tasks' cleanup still finds the object where it was.
        while (FirstWithOpenTasks(gameObject) is { } behaviour)
            behaviour.CloseTasks();
        gameObject.TransformRaw.Detach();
        foreach (var component in gameObject.ComponentsRaw)
            component.DestroyCore();
        gameObject.DestroyCore();
    }

    static void DestroyComponent(Component component)
    {
        component.RunDestroyCallbacks();
        (component as Behaviour)?.CloseTasks();
        if (component.IsAttached)
            component.Owner.DetachComponent(component);
        component.DestroyCore();
    }

    // Looked up afresh after each close: a stopped task's cleanup may add or destroy components.
    static Behaviour? FirstWithOpenTasks(GameObject gameObject)
    {
        foreach (var component in gameObject.ComponentsRaw)
        {
            if (component is Behaviour { TasksClosed: false } behaviour)
                return behaviour;
        }
        return null;
    }
}
