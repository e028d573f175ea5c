using Ky.Engine.Core;
using Ky.Scripting;

namespace Ky.LuaBridge;

/// <summary>
/// The shared scene object "_Singleton_" that survives scene loads and carries the process-wide services, made on
/// first request. Once it has been destroyed (the app is shutting down) nothing is made again until
/// <see cref="IsDestroy"/> is set. From Lua: <c>KySingleton.GetSingleTon(typeof(KyLuaManager))</c>. Main thread only.
/// </summary>
[LuaBind]
public sealed class KySingleton : Behaviour
{
    const string ObjectName = "_Singleton_";

    static bool s_hasDestroy;
    static GameObject? s_mSingletonObj;

    /// <summary>The shared object, made if needed; nil once it has been destroyed.</summary>
    public static GameObject? SingletonGameObject
    {
        get
        {
            if (s_hasDestroy)
                return null;
            if (!IsAlive(s_mSingletonObj))
            {
                var holder = GameObject.Find("/" + ObjectName);
                if (holder is null)
                {
                    holder = new GameObject(ObjectName);
                    DontDestroyOnLoad(holder);
                }
                if (holder.GetComponent<KySingleton>() is null)
                    holder.AddComponent<KySingleton>();
                s_mSingletonObj = holder;
            }
            return s_mSingletonObj;
        }
    }

    /// <summary>Whether the shared object has been destroyed; setting it, to any value, clears the mark.</summary>
    public static bool IsDestroy
    {
        get => s_hasDestroy;
        set => s_hasDestroy = false;
    }

    /// <summary>The shared object's component of type <typeparamref name="T"/>, added if missing; null once the object has been destroyed.</summary>
    [LuaHide]
    public static T? GetSingleTon<T>() where T : Component => GetSingleTon(typeof(T)) as T;

    /// <summary>The shared object's component of type <paramref name="type"/>, added if missing; nil once the object has been destroyed.</summary>
    public static Component? GetSingleTon(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (SingletonGameObject is not { } holder)
            return null;
        return holder.GetComponent(type) ?? holder.AddComponent(type);
    }

    /// <summary>
    /// The table of the Lua behaviour on the shared object that runs <paramref name="luaClassName"/>, bound now if
    /// there is none yet; nil once the object has been destroyed or when the script does not bind.
    /// </summary>
    public static LuaTable? GetLuaSingleton(string luaClassName)
    {
        if (SingletonGameObject is not { } holder)
            return null;
        foreach (var behaviour in holder.GetComponents<LuaMonoBehaviour>())
        {
            if (behaviour.LuaClassName == luaClassName)
                return behaviour.GetLuaTable();
        }
        return holder.AddComponent<LuaMonoBehaviour>().DoFile(luaClassName);
    }

    /// <summary>The shared object's component of type <typeparamref name="T"/> if both exist, without making either.</summary>
    internal static T? Find<T>() where T : Component =>
        !s_hasDestroy && IsAlive(s_mSingletonObj) ? s_mSingletonObj.GetComponent<T>() : null;

    /// <summary>Forgets the shared object of an ended session.</summary>
    internal static void Reset()
    {
        s_hasDestroy = false;
        s_mSingletonObj = null;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(gameObject, s_mSingletonObj))
            return;
        s_hasDestroy = true;
        s_mSingletonObj = null;
        Log.Info("mSingletonObj OnDestroy");
    }
}
