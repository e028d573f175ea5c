using Ky.Engine.Core;
using Ky.Scripting;
using Ky.Util;

namespace Ky.Resources;

/// <summary>
/// Keeps copies of templates, and plain empty objects, for reuse. A parked object is not deactivated: it waits under
/// the pool's own object, far from the play area, on the hide layer (<see cref="GameUtil.HideLayer"/>), and gets its
/// layer back when it is spawned. Objects are grouped by a key: the hash of the bundle name, "_" and the template name
/// (two names that hash alike share a list). The pool lives on its own object across scene loads. Main thread only.
/// </summary>
[LuaBind]
public sealed class ObjectPool : Behaviour
{
    /// <summary>The number of objects a list keeps when the caller gives no limit, until <see cref="SetPoolMaxCount"/> changes it.</summary>
    public const int DefaultMaxCount = 16;

    const string PoolObjectName = "ObjectPool";
    const string EmptyObjectKeyName = "objectpool_empty";
    // Templates are keyed by a hash of the two names put together; names up to this length are put together on the stack.
    const int StackKeyLength = 256;

    static readonly Vector3 s_parkingPosition = new(1000f, 1000f, 0f);
    static readonly int s_emptyGameObjectKey = StringHash.Compute(EmptyObjectKeyName);

    static ObjectPool? s_instance;
    // Set when the pool goes; from then on recycled objects are destroyed, until a new pool is made.
    static bool s_applicationIsQuitting;

    // Oldest first: taken from the front, appended at the back.
    readonly SortedDictionary<int, Queue<GameObject>> m_objPool = [];
    // Emptied lists' objects, destroyed by the per-frame pass once they are active.
    readonly List<GameObject> m_destroyObject = [];

    /// <summary>The upper bound of objects kept per key when a caller gives none (or one below 1).</summary>
    public static int MaxCount { get; private set; } = DefaultMaxCount;

    /// <summary>
    /// The pool, made on first use: a pool already awake in the scenes, or a new object "ObjectPool" at (1000, 1000, 0)
    /// on the hide layer that survives scene loads.
    /// </summary>
    public static ObjectPool Instance
    {
        get
        {
            if (IsAlive(s_instance))
                return s_instance;
            var made = MakePool();
            Adopt(made);
            return made;
        }
    }

    /// <summary>The facade's side of instantiation (the resource facade itself; tests stand in); without one, templates cannot be spawned (an error says so).</summary>
    internal static IPoolTemplateSource? TemplateSource { get; set; } = FacadeTemplates.Instance;

    /// <summary>False once the pool has been destroyed (the application is ending), until a new pool is made.</summary>
    public static bool IsValid() => !s_applicationIsQuitting;

    /// <summary>A plain empty object from the pool, or a new one, at the local origin.</summary>
    public static GameObject Spawn()
    {
        if (Instance.Take(s_emptyGameObjectKey) is { } pooled)
            return pooled;
        var made = new GameObject();
        made.AddComponent<PoolController>().key = s_emptyGameObjectKey;
        return made;
    }

    /// <summary>
    /// A parked copy of the template, or a new copy from the resource facade, at the local origin with no rotation and
    /// scale 1; null when the template cannot be instantiated.
    /// </summary>
    /// <exception cref="ArgumentNullException">A name is null.</exception>
    public static GameObject? Spawn(string assetBundleName, string assetName)
    {
        var key = TemplateKey(assetBundleName, assetName);
        if (Instance.Take(key) is { } pooled)
            return pooled;
        var made = InstantiateTemplate(assetBundleName, assetName);
        if (made is not null)
            MarkNew(made, key);
        return made;
    }

    /// <summary>As <see cref="Spawn(string, string, Action{GameObject}, bool)"/> with <c>needUnLoad</c> true.</summary>
    public static void Spawn(string assetBundleName, string assetName, Action<GameObject?>? onFinish) => Spawn(assetBundleName, assetName, onFinish, true);

    /// <summary>
    /// Spawns as the two-name form does and hands the object (null when the template cannot be instantiated) to
    /// <paramref name="onFinish"/> before returning. With <paramref name="needUnLoad"/> false, the bundle of a new copy
    /// is pinned: it stays loaded when its references are given back.
    /// </summary>
    /// <exception cref="ArgumentNullException">A name is null.</exception>
    public static void Spawn(string assetBundleName, string assetName, Action<GameObject?>? onFinish, bool needUnLoad)
    {
        var key = TemplateKey(assetBundleName, assetName);
        if (Instance.Take(key) is { } pooled)
        {
            onFinish?.Invoke(pooled);
            return;
        }
        var made = InstantiateTemplate(assetBundleName, assetName);
        if (made is null)
        {
            onFinish?.Invoke(null);
            return;
        }
        MarkNew(made, key);
        try
        {
            onFinish?.Invoke(made);
        }
        finally
        {
            if (!needUnLoad)
                TemplateSource?.SetAssetBundleUnLoad(assetBundleName);
        }
    }

    /// <summary>As <see cref="Recycle(GameObject, int)"/> with the pool's <see cref="MaxCount"/>.</summary>
    public static void Recycle(GameObject? obj) => Recycle(obj, 0);

    /// <summary>
    /// Parks <paramref name="obj"/> in its list, or destroys it at the end of the frame: when it did not come from the
    /// pool, when its key was never spawned from this pool, when its list already holds <paramref name="maxCount"/>
    /// objects (below 1: <see cref="MaxCount"/>), or when the pool is gone. A missing or destroyed object is ignored, and
    /// so is one that is parked already.
    /// </summary>
    public static void Recycle(GameObject? obj, int maxCount)
    {
        if (!IsAlive(obj))
            return;
        var limit = maxCount < 1 ? MaxCount : maxCount;
        if (IsValid() && IsAlive(s_instance) && obj.TryGetComponent<PoolController>(out var controller) && s_instance.Park(obj, controller, limit))
            return;
        Destroy(obj);
    }

    /// <summary>
    /// Empties the pool: every parked object is activated and destroyed by the pool's next per-frame pass (one that is
    /// deactivated meanwhile waits until it is active again).
    /// </summary>
    public static void DestroyAll()
    {
        if (!IsAlive(s_instance))
            return;
        var pool = s_instance;
        var first = pool.m_destroyObject.Count;
        foreach (var list in pool.m_objPool.Values)
        {
            foreach (var parked in list)
            {
                if (IsAlive(parked))
                    pool.m_destroyObject.Add(parked);
            }
        }
        pool.m_objPool.Clear();
        // Activated only once the lists are gone: an OnEnable that spawns or recycles meets an empty pool.
        for (var i = first; i < pool.m_destroyObject.Count; i++)
        {
            if (IsAlive(pool.m_destroyObject[i]))
                pool.m_destroyObject[i].SetActive(true);
        }
    }

    /// <summary>Sets <see cref="MaxCount"/> to <paramref name="n"/> when it is at least 1; otherwise changes nothing.</summary>
    public static void SetPoolMaxCount(int n)
    {
        if (n >= 1)
            MaxCount = n;
    }

    /// <summary>The list key of a template: the hash of <paramref name="assetBundleName"/>, "_" and <paramref name="assetName"/>.</summary>
    internal static int TemplateKey(string assetBundleName, string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        ArgumentNullException.ThrowIfNull(assetName);
        var length = assetBundleName.Length + 1 + assetName.Length;
        var joined = length <= StackKeyLength ? stackalloc char[length] : new char[length];
        assetBundleName.CopyTo(joined);
        joined[assetBundleName.Length] = '_';
        assetName.CopyTo(joined[(assetBundleName.Length + 1)..]);
        return StringHash.Compute(joined);
    }

    /// <summary>Forgets the pool of an ended session, puts the resource facade back as the source of templates, and brings the limit back to its default.</summary>
    internal static void Reset()
    {
        s_instance = null;
        s_applicationIsQuitting = false;
        TemplateSource = FacadeTemplates.Instance;
        MaxCount = DefaultMaxCount;
    }

    protected override void Awake()
    {
        // A pool that a scene or template brings is the pool, while there is no other.
        if (!IsAlive(s_instance))
            Adopt(this);
    }

    protected override void Update()
    {
        for (var i = m_destroyObject.Count - 1; i >= 0; i--)
        {
            var waiting = m_destroyObject[i];
            if (!IsAlive(waiting))
            {
                m_destroyObject.RemoveAt(i);
            }
            else if (waiting.activeSelf)
            {
                Destroy(waiting);
                m_destroyObject.RemoveAt(i);
            }
        }
    }

    protected override void OnDestroy()
    {
        // Only the pool in use ends pooling; a second one going changes nothing.
        if (s_instance != this)
            return;
        s_applicationIsQuitting = true;
        s_instance = null;
    }

    static ObjectPool MakePool()
    {
        var holder = new GameObject(PoolObjectName);
        var placement = holder.transform;
        placement.localPosition = s_parkingPosition;
        placement.localRotation = Quaternion.identity;
        placement.localScale = Vector3.one;
        holder.layer = GameUtil.HideLayer;
        DontDestroyOnLoad(holder);
        return holder.AddComponent<ObjectPool>();
    }

    static void Adopt(ObjectPool pool)
    {
        s_instance = pool;
        s_applicationIsQuitting = false;
    }

    static GameObject? InstantiateTemplate(string assetBundleName, string assetName)
    {
        if (TemplateSource is null)
        {
            Log.Error($"ObjectPool: cannot spawn '{assetName}' of '{assetBundleName}': no resource facade is installed to instantiate templates.");
            return null;
        }
        return TemplateSource.InstantiateGameObjectLoad(assetBundleName, assetName);
    }

    static void MarkNew(GameObject made, int key)
    {
        ResetPlacement(made.transform);
        var controller = made.GetComponent<PoolController>() ?? made.AddComponent<PoolController>();
        controller.key = key;
        controller.isPooled = false;
    }

    static void ResetPlacement(Transform placement)
    {
        placement.localPosition = Vector3.zero;
        placement.localRotation = Quaternion.identity;
        placement.localScale = Vector3.one;
    }

    /// <summary>The oldest living object of the key's list, detached and restored; null when there is none. Makes the list if missing.</summary>
    GameObject? Take(int key)
    {
        if (!m_objPool.TryGetValue(key, out var list))
        {
            list = new Queue<GameObject>();
            m_objPool.Add(key, list);
        }
        while (list.TryDequeue(out var parked))
        {
            if (!IsAlive(parked))
                continue;
            var placement = parked.transform;
            placement.SetParent(null, false);
            ResetPlacement(placement);
            var controller = parked.GetComponent<PoolController>() ?? parked.AddComponent<PoolController>();
            controller.isPooled = false;
            GameUtil.SetLayer(placement, controller.layer);
            return parked;
        }
        return null;
    }

    /// <summary>Parks the object in its list; false when the list is missing or full.</summary>
    bool Park(GameObject obj, PoolController controller, int limit)
    {
        if (controller.isPooled)
            return true;
        if (!m_objPool.TryGetValue(controller.key, out var list) || list.Count >= limit)
            return false;
        list.Enqueue(obj);
        var placement = obj.transform;
        placement.SetParent(transform, false);
        placement.localPosition = Vector3.zero;
        controller.layer = obj.layer;
        controller.isPooled = true;
        GameUtil.SetLayer(placement, GameUtil.HideLayer);
        return true;
    }
}
