using Ky.Engine.Physics;
using Ky.Engine.Rendering;
using Ky.Engine.Tasks;

namespace Ky.Engine.Core;

/// <summary>
/// A component with a lifecycle. The engine calls the hooks below on the main thread, and schedules
/// the per-frame ones only for types that override them:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the scene object is first active in the hierarchy (inside
/// AddComponent on an active object);</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> whenever the component's effective state
/// (enabled and active in the hierarchy) changes;</item>
/// <item><see cref="Start"/> once, in the start phase before the first <see cref="Update"/>;</item>
/// <item><see cref="FixedUpdate"/> per fixed step, <see cref="Update"/> and <see cref="LateUpdate"/> per frame;</item>
/// <item><see cref="OnDestroy"/> when destroyed, only if <see cref="Awake"/> ran.</item>
/// <item>the trigger and collision hooks on the fixed step, after <see cref="FixedUpdate"/>, for every behaviour
/// of both objects of a contact, enabled or not (see <see cref="Collider"/> and <see cref="Collider2D"/>).</item>
/// </list>
/// An exception thrown by a hook is logged with this component as context; the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    bool m_enabled = true;
    bool m_awakeCalled;
    bool m_enableDelivered;
    bool m_startCalled;
    bool m_startQueued;
    bool m_tasksClosed;
    List<Coroutine>? m_coroutines;

    protected Behaviour()
    {
        Hooks = BehaviourHookCache.For(GetType());
    }

    /// <summary>Enabled behaviours on active objects receive the per-frame hooks.</summary>
    public bool enabled
    {
        get
        {
            ThrowIfDestroyed();
            return m_enabled;
        }
        set
        {
            ThrowIfDestroyed();
            if (m_enabled == value)
                return;
            m_enabled = value;
            SyncLifecycle();
        }
    }

    /// <summary>Enabled, and its scene object active in the hierarchy.</summary>
    public bool isActiveAndEnabled
    {
        get
        {
            ThrowIfDestroyed();
            return m_enabled && Owner.ActiveInHierarchyRaw;
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>
    /// On a camera's object: an image effect. Called in the rendering phase with the camera's picture; copy it
    /// to <paramref name="destination"/> (null: the screen) with <see cref="Graphics"/>.Blit.
    /// </summary>
    protected virtual void OnRenderImage(RenderTexture source, RenderTexture? destination) { }

    /// <summary>
    /// Starts a frame task: runs <paramref name="routine"/> up to its first yield now, then resumes it as
    /// its yielded waits allow. It stops when this component is destroyed (one started by OnDisable or
    /// OnDestroy once the destruction hooks have run) or its object deactivated. On an inactive object, and
    /// from the cleanup of a task stopped by the destruction, it logs an error and answers null.
    /// </summary>
    public Coroutine? StartCoroutine(System.Collections.IEnumerator routine)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(routine);
        EngineThread.Check(nameof(StartCoroutine));
        if (!Owner.ActiveInHierarchyRaw)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{Owner.RawName}' is inactive.", this);
            return null;
        }
        if (m_tasksClosed)
        {
            Log.Error($"Coroutine couldn't be started because the {GetType().Name} of '{Owner.RawName}' is being destroyed.", this);
            return null;
        }
        var coroutine = new Coroutine(this, routine);
        (m_coroutines ??= new List<Coroutine>()).Add(coroutine);
        coroutine.Step();
        return coroutine;
    }

    /// <summary>Stops a frame task of this component; a finished or foreign one is ignored.</summary>
    public void StopCoroutine(Coroutine? coroutine)
    {
        ThrowIfDestroyed();
        if (coroutine is not null && coroutine.Owner == this)
            coroutine.Stop();
    }

    /// <summary>Stops the frame task that was started with this very iterator.</summary>
    public void StopCoroutine(System.Collections.IEnumerator routine)
    {
        ThrowIfDestroyed();
        if (m_coroutines is null)
            return;
        foreach (var coroutine in m_coroutines.ToArray())
        {
            if (ReferenceEquals(coroutine.Routine, routine))
                coroutine.Stop();
        }
    }

    /// <summary>Stops every frame task of this component.</summary>
    public void StopAllCoroutines()
    {
        ThrowIfDestroyed();
        StopCoroutinesCore();
    }

    internal BehaviourHooks Hooks { get; }

    // Slots in the per-frame lists; -1 while not scheduled.
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int ApplicationSlot = -1;

    internal bool StartCalled => m_startCalled;

    internal bool EnabledRaw => m_enabled;

    internal void SetEnabledWithoutCallbacks(bool value) => m_enabled = value;

    internal void RemoveCoroutine(Coroutine coroutine) => m_coroutines?.Remove(coroutine);

    /// <summary>Stops the tasks running now; each leaves the list as it stops, so one started by a cleanup stays listed.</summary>
    internal void StopCoroutinesCore()
    {
        if (m_coroutines is null || m_coroutines.Count == 0)
            return;
        foreach (var coroutine in m_coroutines.ToArray())
            coroutine.Stop();
    }

    /// <summary>
    /// Brings the delivered lifecycle in line with the current state: Awake once the object is active,
    /// then OnEnable or OnDisable when the effective state changed. Safe to call again from inside a hook.
    /// </summary>
    internal void SyncLifecycle()
    {
        if (IsDestroyed || !IsAttached)
            return;
        var owner = Owner;
        if (owner.IsBeingDestroyed)
            return;
        if (owner.ActiveInHierarchyRaw && !m_awakeCalled)
        {
            m_awakeCalled = true;
            if ((Hooks & (BehaviourHooks.ApplicationPause | BehaviourHooks.ApplicationQuit)) != 0)
                BehaviourRegistry.AddApplicationReceiver(this);
            Call(static b => b.Awake());
            if (IsDestroyed)
                return;
        }
        var shouldBeEnabled = m_enabled && owner.ActiveInHierarchyRaw;
        if (shouldBeEnabled && !m_enableDelivered)
        {
            m_enableDelivered = true;
            BehaviourRegistry.Schedule(this);
            if (!m_startCalled && !m_startQueued && (Hooks & ~(BehaviourHooks.ApplicationPause | BehaviourHooks.ApplicationQuit)) != 0)
            {
                m_startQueued = true;
                BehaviourRegistry.QueueStart(this);
            }
            Call(static b => b.OnEnable());
        }
        else if (!shouldBeEnabled && m_enableDelivered)
        {
            m_enableDelivered = false;
            BehaviourRegistry.Unschedule(this);
            Call(static b => b.OnDisable());
        }
    }

    /// <summary>Called by the start phase; false when the behaviour is no longer due to start.</summary>
    internal void RunStart()
    {
        m_startQueued = false;
        if (m_startCalled || IsDestroyed || !m_enableDelivered)
            return;
        m_startCalled = true;
        if ((Hooks & BehaviourHooks.Start) != 0)
            Call(static b => b.Start());
    }

    // The per-frame calls are written out rather than routed through Call: they are the hot path.
    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void RunFixedUpdate()
    {
        try
        {
            FixedUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void RunLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void RunApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void RunApplicationQuit() => Call(static b => b.OnApplicationQuit());

    /// <summary>Calls one contact hook; <paramref name="argument"/> is the other collider or the collision, as the hook takes.</summary>
    internal void RunContactHook(BehaviourHooks hook, object argument)
    {
        try
        {
            switch (hook)
            {
                case BehaviourHooks.TriggerEnter: OnTriggerEnter((Collider)argument); break;
                case BehaviourHooks.TriggerStay: OnTriggerStay((Collider)argument); break;
                case BehaviourHooks.TriggerExit: OnTriggerExit((Collider)argument); break;
                case BehaviourHooks.CollisionEnter: OnCollisionEnter((Collision)argument); break;
                case BehaviourHooks.CollisionStay: OnCollisionStay((Collision)argument); break;
                case BehaviourHooks.CollisionExit: OnCollisionExit((Collision)argument); break;
                case BehaviourHooks.TriggerEnter2D: OnTriggerEnter2D((Collider2D)argument); break;
                case BehaviourHooks.TriggerStay2D: OnTriggerStay2D((Collider2D)argument); break;
                case BehaviourHooks.TriggerExit2D: OnTriggerExit2D((Collider2D)argument); break;
                case BehaviourHooks.CollisionEnter2D: OnCollisionEnter2D((Collision2D)argument); break;
                case BehaviourHooks.CollisionStay2D: OnCollisionStay2D((Collision2D)argument); break;
                case BehaviourHooks.CollisionExit2D: OnCollisionExit2D((Collision2D)argument); break;
                default: throw new ArgumentOutOfRangeException(nameof(hook), hook, "Not a contact hook.");
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void RunRenderImage(RenderTexture source, RenderTexture? destination)
    {
        try
        {
            OnRenderImage(source, destination);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal override void RunDestroyCallbacks()
    {
        StopCoroutinesCore();
        if (m_enableDelivered)
        {
            m_enableDelivered = false;
            BehaviourRegistry.Unschedule(this);
            Call(static b => b.OnDisable());
        }
        BehaviourRegistry.RemoveApplicationReceiver(this);
        if (m_awakeCalled)
            Call(static b => b.OnDestroy());
    }

    internal bool TasksClosed => m_tasksClosed;

    /// <summary>
    /// Stops the tasks left once the destruction hooks have run (those the hooks started) and refuses new
    /// ones from then on, so that no task outlives the component.
    /// </summary>
    internal void CloseTasks()
    {
        m_tasksClosed = true;
        StopCoroutinesCore();
    }

    void Call(Action<Behaviour> hook)
    {
        try
        {
            hook(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }
}
