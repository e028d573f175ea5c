namespace Ky.Engine.Core;

/// <summary>
/// A part of a scene object. Components are made by <see cref="GameObject.AddComponent{T}"/> (or by
/// templates and <see cref="Object.Instantiate{T}(T)"/>), never with <c>new</c> by game code.
/// </summary>
public abstract class Component : Object
{
    GameObject? m_gameObject;

    /// <summary>The scene object this component is attached to.</summary>
    public GameObject gameObject
    {
        get
        {
            ThrowIfDestroyed();
            return Owner;
        }
    }

    /// <summary>The position node of the scene object.</summary>
    public Transform transform
    {
        get
        {
            ThrowIfDestroyed();
            return Owner.TransformRaw;
        }
    }

    /// <summary>The name of the scene object; setting it renames the object.</summary>
    public override string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public Component? GetComponent(string className) => gameObject.GetComponent(className);

    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        gameObject.SendMessage(methodName, value, options);

    /// <summary>The owning object without the liveness check, for engine paths that already know.</summary>
    internal GameObject Owner => m_gameObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached to a GameObject; create components with GameObject.AddComponent.");

    internal bool IsAttached => m_gameObject is not null;

    internal override string DisplayName => m_gameObject?.RawName ?? base.DisplayName;

    internal void Attach(GameObject owner) => m_gameObject = owner;

    /// <summary>Runs the component's destruction callbacks; the object is marked dead afterwards by the caller.</summary>
    internal virtual void RunDestroyCallbacks()
    {
    }
}
