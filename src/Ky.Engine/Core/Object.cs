using System.Diagnostics.CodeAnalysis;

namespace Ky.Engine.Core;

/// <summary>
/// The base of every engine object: scene objects, components and assets. A destroyed object stays
/// in memory but is dead: <see cref="IsAlive"/> answers false and its members throw
/// <see cref="ObjectDestroyedException"/>. Main thread only, except <see cref="IsAlive"/>.
/// </summary>
public abstract class Object
{
    static int s_nextInstanceId;

    readonly int m_instanceId = Interlocked.Increment(ref s_nextInstanceId);
    string m_name = string.Empty;
    volatile bool m_destroyed;

    /// <summary>The object's name; for a component, the name of its scene object.</summary>
    public virtual string name
    {
        get
        {
            ThrowIfDestroyed();
            return m_name;
        }
        set
        {
            ThrowIfDestroyed();
            m_name = value ?? string.Empty;
        }
    }

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int GetInstanceID() => m_instanceId;

    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] Object? o) => o is not null && !o.m_destroyed;

    /// <summary>Destroys the object at the end of the frame, or <paramref name="delaySeconds"/> of scaled time later.</summary>
    public static void Destroy(Object? o, float delaySeconds = 0f) => Destruction.Schedule(o, delaySeconds);

    /// <summary>Destroys the object now, with the same callbacks as <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(Object? o) => Destruction.Now(o);

    /// <summary>Keeps a root scene object (or the root object of a component) alive when another scene loads.</summary>
    public static void DontDestroyOnLoad(Object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        EngineThread.Check(nameof(DontDestroyOnLoad));
        switch (target)
        {
            case GameObject gameObject when IsAlive(gameObject):
                SceneManager.KeepAcrossLoads(gameObject);
                break;
            case Component component when IsAlive(component):
                SceneManager.KeepAcrossLoads(component.Owner);
                break;
        }
    }

    /// <summary>
    /// Copies <paramref name="original"/>: a scene object with its whole tree, or a component together with
    /// its scene object's tree (answering the copy of that component), or an asset. Every serialized field
    /// is copied, and references into the copied tree point to the copies. The copy of an active template
    /// gets Awake and OnEnable before this returns.
    /// </summary>
    public static T Instantiate<T>(T original) where T : Object => (T)ObjectCloner.Clone(original, null, false, null);

    /// <summary>Copies <paramref name="original"/> as the last child of <paramref name="parent"/>, keeping its local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : Object => (T)ObjectCloner.Clone(original, parent, false, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : Object =>
        (T)ObjectCloner.Clone(original, parent, worldPositionStays, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        (T)ObjectCloner.Clone(original, null, false, (position, rotation));

    public override string ToString() => m_destroyed ? $"null ({GetType().Name}, destroyed)" : $"{DisplayName} ({GetType().Name})";

    /// <summary>
    /// A copy for <see cref="Instantiate{T}(T)"/> of an asset that holds more than serialized fields; null where
    /// copying the serialized fields makes the copy (data objects).
    /// </summary>
    internal virtual Object? CopyAsset() => null;

    /// <summary>The name shown in texts about the object.</summary>
    internal virtual string DisplayName => m_name;

    internal string RawName
    {
        get => m_name;
        set => m_name = value;
    }

    internal bool IsDestroyed => m_destroyed;

    /// <summary>Marks the object dead; the destruction callbacks have run before this.</summary>
    internal void MarkDestroyed() => m_destroyed = true;

    /// <summary>Called once when the object is destroyed, after the lifecycle callbacks, before it is marked dead.</summary>
    internal virtual void DestroyCore() => MarkDestroyed();

    protected void ThrowIfDestroyed()
    {
        if (m_destroyed)
            throw new ObjectDestroyedException(
                $"The {GetType().Name} '{DisplayName}' has been destroyed but is still being used. Check Object.IsAlive(obj) before using it.");
    }
}
