using System.Diagnostics.CodeAnalysis;

namespace Ky.Engine.Core;

/// <summary>
/// A scene object: a named node of the scene tree that carries components. It always has a
/// <see cref="Transform"/> (a <see cref="RectTransform"/> for UI objects), first among its components.
/// A new object is active and becomes a root of the active scene. Main thread only.
/// </summary>
public sealed class GameObject : Object
{
    readonly List<Component> m_components = new(4);
    Transform m_transform;
    Scene? m_scene;
    bool m_activeSelf = true;
    bool m_activeInHierarchy;
    int m_layer;

    /// <summary>Makes an active root object of the active scene, with the given components added in order.</summary>
    public GameObject(string name = "New Game Object", params Type[] components)
        : this(name, SceneManager.SceneForNewObjects, components)
    {
    }

    /// <summary>Makes an object outside every scene (a template, or a clone under construction); it is inactive in the hierarchy.</summary>
    internal GameObject(string name, Scene? scene, Type[]? components = null, bool rectTransform = false)
    {
        EngineThread.Check("new GameObject");
        RawName = name ?? string.Empty;
        var useRect = rectTransform || (components is not null && Array.IndexOf(components, typeof(RectTransform)) >= 0);
        m_transform = useRect ? new RectTransform() : new Transform();
        m_transform.Attach(this);
        m_components.Add(m_transform);
        if (scene is not null)
        {
            m_scene = scene;
            scene.AddRoot(this);
            m_activeInHierarchy = scene.IsLive;
        }
        if (components is null)
            return;
        foreach (var type in components)
        {
            if (type != typeof(RectTransform))
                AddComponent(type);
        }
    }

    public Transform transform
    {
        get
        {
            ThrowIfDestroyed();
            return m_transform;
        }
    }

    /// <summary>The object's own active flag; the object is active in the hierarchy only when its parents are too.</summary>
    public bool activeSelf
    {
        get
        {
            ThrowIfDestroyed();
            return m_activeSelf;
        }
    }

    public bool activeInHierarchy
    {
        get
        {
            ThrowIfDestroyed();
            return m_activeInHierarchy;
        }
    }

    /// <summary>The layer number, 0 to 31.</summary>
    public int layer
    {
        get
        {
            ThrowIfDestroyed();
            return m_layer;
        }
        set
        {
            ThrowIfDestroyed();
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            m_layer = value;
        }
    }

    /// <summary>The scene the object's root belongs to; null for templates.</summary>
    public Scene? scene
    {
        get
        {
            ThrowIfDestroyed();
            return RootObject.m_scene;
        }
    }

    /// <summary>
    /// Sets the active flag. Every component whose effective state changes gets OnEnable or OnDisable
    /// (and Awake first, the first time), parents before children; deactivation stops the frame tasks.
    /// </summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        EngineThread.Check(nameof(SetActive));
        if (m_activeSelf == value)
            return;
        m_activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component of the given type. On an object active in the hierarchy a behaviour gets Awake and
    /// OnEnable before this returns; on an inactive one they wait until the object becomes active.
    /// Adding a <see cref="RectTransform"/> to an object with a plain transform turns it into a UI object.
    /// </summary>
    public Component AddComponent(Type componentType)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(componentType);
        EngineThread.Check(nameof(AddComponent));
        if (componentType == typeof(RectTransform))
            return m_transform as RectTransform ?? PromoteToRectTransform();
        if (typeof(Transform).IsAssignableFrom(componentType))
            throw new ArgumentException($"A GameObject has exactly one Transform; it cannot get another {componentType.Name}.", nameof(componentType));
        var component = ComponentFactory.Create(componentType);
        AttachComponent(component);
        if (component is Behaviour behaviour)
            behaviour.SyncLifecycle();
        return component;
    }

    /// <summary>Adds a component by class name (plain or with its namespace), as scripts do; an unknown name throws.</summary>
    public Component AddComponent(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        var type = Assets.TypeDirectory.Find(className, typeof(Component))
            ?? throw new ArgumentException($"No component class is named '{className}'.", nameof(className));
        return AddComponent(type);
    }

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        foreach (var component in m_components)
        {
            if (component is T match)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        foreach (var component in m_components)
        {
            if (type.IsInstanceOfType(component))
                return component;
        }
        return null;
    }

    /// <summary>The first component whose class is named <paramref name="className"/> (plain or with its namespace).</summary>
    public Component? GetComponent(string className)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(className);
        foreach (var component in m_components)
        {
            if (IsNamed(component, className))
                return component;
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        ThrowIfDestroyed();
        var found = new List<T>();
        CollectComponents(found);
        return found.ToArray();
    }

    public Component[] GetComponents(string className)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(className);
        return m_components.Where(c => IsNamed(c, className)).ToArray();
    }

    public Component[] GetComponents(Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        return m_components.Where(type.IsInstanceOfType).ToArray();
    }

    /// <summary>The first match on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(this, includeInactive);
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        foreach (var component in GetComponentsInChildren(type, includeInactive))
            return component;
        return null;
    }

    /// <summary>Every match on this object and its descendants, depth first in sibling order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        var found = new List<T>();
        CollectInChildren(this, includeInactive, found);
        return found.ToArray();
    }

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        var found = new List<Component>();
        CollectInChildren(this, includeInactive, found);
        return found.Where(type.IsInstanceOfType).ToArray();
    }

    public Component? GetComponentInChildren(string className, bool includeInactive = false) =>
        GetComponentsInChildren(className, includeInactive).FirstOrDefault();

    public Component[] GetComponentsInChildren(string className, bool includeInactive = false)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(className);
        var found = new List<Component>();
        CollectInChildren(this, includeInactive, found);
        return found.Where(c => IsNamed(c, className)).ToArray();
    }

    /// <summary>The first match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (var node = m_transform; node is not null; node = node.ParentRaw)
        {
            if (node.Owner.GetComponent<T>() is { } match)
                return match;
        }
        return null;
    }

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every behaviour of this object that has one
    /// (with <paramref name="value"/> when the method takes one argument). Nothing is sent to an inactive object.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(methodName);
        EngineThread.Check(nameof(SendMessage));
        var received = false;
        if (m_activeInHierarchy)
        {
            foreach (var component in m_components.ToArray())
            {
                if (component is Behaviour behaviour && Object.IsAlive(behaviour))
                    received |= MessageDispatch.Send(behaviour, methodName, value);
            }
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {methodName} has no receiver!", this);
    }

    /// <summary>
    /// Finds an active object: "/A/B" walks from the root named A; "A/B" from any object named A; a plain
    /// name matches any object. Searches every loaded scene, then the objects kept across loads.
    /// </summary>
    public static GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var fromRoot = path.StartsWith('/');
        var trimmed = fromRoot ? path[1..] : path;
        var slash = trimmed.IndexOf('/');
        var first = slash < 0 ? trimmed : trimmed[..slash];
        var rest = slash < 0 ? null : trimmed[(slash + 1)..];
        foreach (var root in SceneManager.AllRootObjects())
        {
            var found = fromRoot ? MatchRoot(root, first, rest) : MatchAnywhere(root, first, rest);
            if (found is not null)
                return found;
        }
        return null;
    }

    static bool IsNamed(Component component, string className)
    {
        var type = component.GetType();
        return type.Name == className || type.FullName == className;
    }

    static GameObject? MatchRoot(GameObject root, string first, string? rest)
    {
        if (root.RawName != first)
            return null;
        var target = rest is null ? root : root.m_transform.Find(rest)?.Owner;
        return target is { m_activeInHierarchy: true } ? target : null;
    }

    static GameObject? MatchAnywhere(GameObject node, string first, string? rest)
    {
        if (!node.m_activeInHierarchy)
            return null;
        if (MatchRoot(node, first, rest) is { } found)
            return found;
        foreach (var child in node.m_transform.ChildrenRaw)
        {
            if (MatchAnywhere(child.Owner, first, rest) is { } inChild)
                return inChild;
        }
        return null;
    }

    // Engine-side state, without liveness checks.
    internal Transform TransformRaw => m_transform;
    internal bool ActiveInHierarchyRaw => m_activeInHierarchy;
    internal bool ActiveSelfRaw => m_activeSelf;
    internal List<Component> ComponentsRaw => m_components;
    internal bool IsBeingDestroyed { get; set; }
    internal bool KeptAcrossLoads => RootObject.m_scene?.IsKeptAcrossLoads == true;

    internal GameObject RootObject
    {
        get
        {
            var node = m_transform;
            while (node.ParentRaw is { } parent)
                node = parent;
            return node.Owner;
        }
    }

    internal Scene? SceneRaw
    {
        get => m_scene;
        set => m_scene = value;
    }

    internal int LayerRaw
    {
        get => m_layer;
        set => m_layer = value;
    }

    internal void SetActiveSelfWithoutCallbacks(bool value) => m_activeSelf = value;

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        m_components.Add(component);
    }

    internal void DetachComponent(Component component) => m_components.Remove(component);

    /// <summary>
    /// Recomputes whether this object is active in the hierarchy after its flag, its parent or its scene
    /// changed, and delivers the resulting lifecycle calls to it and its descendants.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        // Most moves change nothing (from one active parent to another, as pooling does); they allocate nothing.
        if ((m_activeSelf && ParentActive) == m_activeInHierarchy)
            return;
        var changed = new List<GameObject>();
        CollectActivationChanges(changed);
        foreach (var gameObject in changed)
            gameObject.DeliverActivation();
    }

    /// <summary>
    /// <see cref="RefreshActiveInHierarchy()"/> for several roots at once: every object's new state holds
    /// before the first lifecycle call, so a hook of one root already finds the others active.
    /// </summary>
    internal static void RefreshActiveInHierarchy(IEnumerable<GameObject> roots)
    {
        var changed = new List<GameObject>();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
                root.CollectActivationChanges(changed);
        }
        foreach (var gameObject in changed)
            gameObject.DeliverActivation();
    }

    bool ParentActive => m_transform.ParentRaw is { } parent ? parent.Owner.m_activeInHierarchy : m_scene?.IsLive == true;

    void CollectActivationChanges(List<GameObject> changed)
    {
        var parentActive = ParentActive;
        if ((m_activeSelf && parentActive) == m_activeInHierarchy)
            return;
        m_transform.NoteHierarchyChange();
        CollectActivationChanges(this, parentActive, changed);
    }

    static void CollectActivationChanges(GameObject gameObject, bool parentActive, List<GameObject> changed)
    {
        var now = gameObject.m_activeSelf && parentActive;
        if (now == gameObject.m_activeInHierarchy)
            return;
        gameObject.m_activeInHierarchy = now;
        changed.Add(gameObject);
        foreach (var child in gameObject.m_transform.ChildrenRaw)
            CollectActivationChanges(child.Owner, now, changed);
    }

    void DeliverActivation()
    {
        if (IsDestroyed)
            return;
        var components = m_components.ToArray();
        if (!m_activeInHierarchy)
        {
            foreach (var component in components)
                (component as Behaviour)?.StopCoroutinesCore();
        }
        foreach (var component in components)
            (component as Behaviour)?.SyncLifecycle();
    }

    RectTransform PromoteToRectTransform()
    {
        var rect = new RectTransform();
        rect.Attach(this);
        rect.TakeOver(m_transform);
        m_transform.MarkDestroyed();
        m_transform = rect;
        m_components[0] = rect;
        return rect;
    }

    void CollectComponents<T>(List<T> found) where T : class
    {
        foreach (var component in m_components)
        {
            if (component is T match)
                found.Add(match);
        }
    }

    static T? FindInChildren<T>(GameObject gameObject, bool includeInactive) where T : class
    {
        if (!includeInactive && !gameObject.m_activeInHierarchy)
            return null;
        if (gameObject.GetComponent<T>() is { } match)
            return match;
        foreach (var child in gameObject.m_transform.ChildrenRaw)
        {
            if (FindInChildren<T>(child.Owner, includeInactive) is { } inChild)
                return inChild;
        }
        return null;
    }

    static void CollectInChildren<T>(GameObject gameObject, bool includeInactive, List<T> found) where T : class
    {
        if (!includeInactive && !gameObject.m_activeInHierarchy)
            return;
        gameObject.CollectComponents(found);
        foreach (var child in gameObject.m_transform.ChildrenRaw)
            CollectInChildren(child.Owner, includeInactive, found);
    }
}
