using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Ky.Boot;
using Ky.Diagnostics;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Net;
using Ky.Engine.Platform;
using Ky.HotUpdate;
using Ky.Resources;
using Ky.Scripting;
using Ky.Scripting.Binding;
using Ky.Util;
using Log = Ky.Engine.Core.Log;

namespace Ky.LuaBridge;

/// <summary>
/// The Lua runtime of the game, on the shared object "_Singleton_": it binds the engine's and the client's types,
/// loads every script of the enciphered Lua bundle "lua.u3d" into memory, answers <c>require</c> from there, runs
/// the entry script "main", and then calls <see cref="updateFn"/> and the behaviours' "Update" every frame.
/// Progress goes to the start screen's callback on a scale whose full mark is 120. Main thread only.
/// </summary>
[LuaBind]
[SuppressMessage("Design", "CA1001", Justification = "A component's end is its OnDestroy, which closes the runtime it made.")]
public sealed class KyLuaManager : Behaviour
{
    /// <summary>The Lua bundle's file name.</summary>
    public const string LuaBundleName = "lua.u3d";

    /// <summary>The script that starts the game.</summary>
    public const string MainScript = "main";

    const string LanguageManifestName = "tmp.mani";
    // The language bundles report 100 to 119 on the start screen's scale.
    const int BundleProgressBase = 100;
    const int BundleProgressSpan = 19;

    static readonly Lazy<Task> s_prepared = new(() => Task.Run(() => LuaState.Prepare(BoundTypes)));

    static Dictionary<string, byte[]> s_luacache = new(StringComparer.Ordinal);

    readonly Dictionary<string, string> m_assetBundleNameList = new(StringComparer.Ordinal);
    LuaState? m_lua;
    BehaviourDispatch? m_dispatch;
    bool m_isReady;
    LuaFunction? m_updateFn;
    Action<int>? m_tick;
    Action<bool>? m_started;
    AssetBundleManifest? m_manifest;
    byte m_loadCount;
    int m_allAbLengths;

    /// <summary>The manager on "_Singleton_", added on first use; null once that object has been destroyed.</summary>
    public static KyLuaManager? Instance => KySingleton.GetSingleTon<KyLuaManager>();

    /// <summary>True once "main" has been started; false again when the manager is destroyed.</summary>
    public bool isReady => m_isReady;

    /// <summary>The Lua function called every frame without arguments, or nil.</summary>
    public LuaFunction? updateFn
    {
        get => m_updateFn;
        set
        {
            if (!ReferenceEquals(m_updateFn, value))
                m_updateFn?.Dispose();
            m_updateFn = value;
        }
    }

    /// <summary>The manager now alive, without making one (null during shutdown).</summary>
    internal static KyLuaManager? Running => KySingleton.Find<KyLuaManager>();

    /// <summary>The runtime, once <see cref="Init"/> has made it.</summary>
    [LuaHide]
    public LuaState? Runtime => m_lua;

    /// <summary>The number of Lua bundles the language manifest lists (set by <see cref="loadLuaBundleName"/>).</summary>
    internal int allAbLengths
    {
        get => m_allAbLengths;
        set => m_allAbLengths = value;
    }

    /// <summary>The key under which a script is cached: its name with every "." and "/" made "_".</summary>
    [LuaHide]
    public static string CacheKey(string fn)
    {
        ArgumentNullException.ThrowIfNull(fn);
        return fn.Replace('.', '_').Replace('/', '_');
    }

    /// <summary>The runtime's script loader: the cached bytes of <paramref name="fn"/>, or nil.</summary>
    public static byte[]? Loader(string fn, string? absoluteFn = null) =>
        fn is not null && s_luacache.TryGetValue(CacheKey(fn), out var bytes) ? bytes : null;

    /// <summary>
    /// Starts the Lua side: the first time it binds the runtime (reporting 0 to 100 to <paramref name="tick"/>),
    /// then loads the Lua bundle and runs "main"; once ready, it reloads the bundle and runs "main" again in the same
    /// runtime. <paramref name="started"/> hears true once "main" ran, false when the start failed (the reason is
    /// logged as an error).
    /// </summary>
    [LuaHide]
    public void Init(Action<int>? tick, Action<bool>? started = null)
    {
        m_tick = tick;
        m_started = started;
        if (!m_isReady)
        {
            doInit();
            return;
        }
        s_luacache = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        LoadBundle();
    }

    /// <summary>Runs the script <paramref name="fn"/> (its source from <see cref="Loader"/>) and answers its first result; nil before the runtime exists.</summary>
    /// <exception cref="LuaException">The script is not in the cache, or it failed.</exception>
    public object? DoFile(string fn)
    {
        if (m_lua is null)
            return null;
        var bytes = Loader(fn) ?? throw new LuaException($"cannot open {fn}: the Lua bundle has no script {CacheKey(fn)}", null, string.Empty);
        var results = m_lua.DoString(Encoding.UTF8.GetString(bytes), "@" + fn);
        return results.Length > 0 ? results[0] : null;
    }

    /// <summary>Runs <paramref name="str"/> and answers its first result; nil for an empty text or before the runtime exists.</summary>
    public object? DoString(string? str)
    {
        if (string.IsNullOrEmpty(str) || m_lua is null)
            return null;
        var results = m_lua.DoString(str, "=DoString");
        return results.Length > 0 ? results[0] : null;
    }

    /// <summary>The runtime's global function <paramref name="fn"/>, or nil.</summary>
    public LuaFunction? GetLuaFunction(string fn)
    {
        if (m_lua is null || string.IsNullOrEmpty(fn))
            return null;
        var value = m_lua.GetGlobal(fn);
        if (value is LuaFunction function)
            return function;
        (value as IDisposable)?.Dispose();
        return null;
    }

    /// <summary>Reports <paramref name="tick"/> to the start screen; with <paramref name="isFinish"/> the screen hears nothing more.</summary>
    public void LoadFinish(int tick, bool isFinish)
    {
        if (m_tick is null)
            return;
        m_tick(tick);
        if (isFinish)
            m_tick = null;
    }

    /// <summary>A start-up point (100 boot, 110 checksum failure, 111 no version configuration, 170 game entered); nothing is done with it.</summary>
    public void getHttpRequest(int point, string? fileUrl, long fileSize, long downSize)
    {
    }

    /// <summary>Marks the runtime ready and runs "main"; a failure is logged and reported to the start's caller.</summary>
    [LuaHide]
    public void DoMain()
    {
        m_isReady = true;
        try
        {
            DoFile(MainScript);
            Finish(true);
        }
        catch (LuaException failure)
        {
            Log.Error($"The Lua script \"{MainScript}\" failed: " + LuaMonoBehaviourBase.FormatException(failure) + "\n" + failure.LuaTraceback, this);
            Finish(false);
        }
    }

    /// <summary>Starts loading the Lua bundle; a load already running goes on beside it.</summary>
    [LuaHide]
    public void LoadBundle() => StartCoroutine(loadLuaBundle());

    /// <summary>Loads the current language's Lua bundle list (and the Chinese one first, for another language with language folders on).</summary>
    public IEnumerator MultiLanguageSetLuaABName()
    {
        m_assetBundleNameList.Clear();
        s_luacache = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (AbLanguageManager.LocalLanguage != SystemLanguage.Chinese && GameUtil.isOpenLanguage)
            yield return loadLuaBundleName(GameUtil.AssetBundlePath + PathUtil.GetAssetRealNameByLang(LanguageManifestName, SystemLanguage.Chinese));
        yield return loadLuaBundleName(GameUtil.AssetBundlePath + PathUtil.GetAssetRealName(LanguageManifestName));
    }

    /// <summary>Reads the Lua bundle names of the manifest bundle at <paramref name="luaNamePath"/>, keeping one per prefix (the part before the first "_").</summary>
    public IEnumerator loadLuaBundleName(string luaNamePath)
    {
        var open = AssetBundle.LoadFromFileAsync(luaNamePath);
        yield return open;
        if (open.assetBundle is not { } bundle)
            yield break;
        try
        {
            m_manifest = bundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest");
            var names = m_manifest?.GetAllAssetBundles() ?? [];
            m_allAbLengths = names.Length;
            foreach (var name in names)
            {
                var underscore = name.IndexOf('_', StringComparison.Ordinal);
                var prefix = underscore < 0 ? name : name[..underscore];
                if (!m_assetBundleNameList.TryGetValue(prefix, out var known) || !known.Contains(name, StringComparison.Ordinal))
                    m_assetBundleNameList[prefix] = name;
            }
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>Loads the scripts of one Lua bundle into the cache and reports 100 to 119 as the bundles of the list come in.</summary>
    public IEnumerator loadLua(string luaPath)
    {
        Helper.Log(luaPath);
        using var request = WebRequest.Get(luaPath);
        yield return request.SendWebRequest();
        if (request.error is null && ReadScripts(request.downloadHandler.data, luaPath) is { } scripts)
        {
            foreach (var (name, bytes) in scripts)
                s_luacache[name] = bytes;
        }
        else if (request.error is not null)
        {
            Log.Error($"The Lua bundle {luaPath} could not be read: {request.error}", this);
        }
        m_loadCount++;
        if (m_tick is not null && m_allAbLengths > 0)
            m_tick(BundleProgressBase + (int)Math.Floor(m_loadCount * (float)BundleProgressSpan / m_allAbLengths));
    }

    /// <summary>Forgets the script cache of an ended session.</summary>
    internal static void Reset() => s_luacache = new Dictionary<string, byte[]>(StringComparer.Ordinal);

    /// <summary>The behaviours' side of the runtime that <paramref name="state"/> is, or null for a state no manager runs.</summary>
    internal static BehaviourDispatch? DispatchFor(LuaState state) =>
        Running is { m_dispatch: { } dispatch } && dispatch.State == state ? dispatch : null;

    protected override void Update()
    {
        if (m_updateFn is not null)
        {
            try
            {
                m_updateFn.Call();
            }
            catch (LuaException failure)
            {
                Log.Warning("updateFn: " + LuaMonoBehaviourBase.FormatException(failure) + "\n" + failure.LuaTraceback, this);
            }
        }
        m_dispatch?.Step();
    }

    protected override void OnDestroy()
    {
        updateFn = null;
        m_isReady = false;
        m_dispatch?.Dispose();
        m_dispatch = null;
        m_lua?.Dispose();
        m_lua = null;
    }

    /// <summary>
    /// Has the engine's and the client's bound types read on a worker, once per process, so that binding them when the
    /// game starts Lua only builds the Lua tables (see <see cref="LuaState.Prepare"/>). The manager asks for it as it is
    /// made; a host that calls it as its process starts, before the window opens, gives the worker a head start.
    /// </summary>
    [LuaHide]
    public static void PrepareBindings() => _ = s_prepared.Value;

    protected override void Awake() => PrepareBindings();

    static IEnumerable<Type> BoundTypes => [.. EngineBindings.Types, .. ClientBindings.Types];

    void doInit()
    {
        Log.Info("lua doInit");
        s_luacache = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        m_lua = new LuaState { ScriptLoader = name => Loader(name) };
        m_lua.Bind(BoundTypes, new TickProgress(this));
        m_dispatch = new BehaviourDispatch(m_lua);
        Log.Info("lua doInit1");
        LoadBundle();
        m_tick = null;
    }

    IEnumerator loadLuaBundle()
    {
        var url = PathUtil.GetAssetFullPath(LuaBundleName);
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        if (request.error is not null)
        {
            Log.Error($"The Lua bundle {url} could not be read ({request.error}); the game does not start.", this);
            Finish(false);
            yield break;
        }
        if (ReadScripts(request.downloadHandler.data, url) is not { } scripts)
        {
            Finish(false);
            yield break;
        }
        s_luacache = scripts;
        Log.Info("load lua finish");
        DoMain();
    }

    /// <summary>The scripts of an enciphered Lua bundle by asset name; null, with the reason logged, when it does not decipher or open.</summary>
    Dictionary<string, byte[]>? ReadScripts(byte[] enciphered, string url)
    {
        if (KeyVData.Instance is not { } key)
        {
            Log.Error($"The Lua bundle {url} cannot be deciphered: the package has no key data \"des\".", this);
            return null;
        }
        byte[] plain;
        try
        {
            plain = CryptographHelper.Decrypt(enciphered, key.KEY, key.IV);
        }
        catch (CryptographicException failure)
        {
            Log.Error($"The Lua bundle {url} does not decipher with the package's key ({failure.Message}).", this);
            return null;
        }
        if (AssetBundle.LoadFromMemory(plain) is not { } bundle)
        {
            Log.Error($"The Lua bundle {url} is damaged: its deciphered bytes are not a bundle.", this);
            return null;
        }
        try
        {
            var scripts = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var asset in bundle.LoadAllAssets(typeof(TextAsset)))
            {
                if (asset is TextAsset text)
                    scripts[text.name] = text.bytes;
            }
            return scripts;
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    void Finish(bool started)
    {
        var heard = m_started;
        m_started = null;
        heard?.Invoke(started);
    }

    /// <summary>Hands the binder's progress to the start screen while it listens.</summary>
    sealed class TickProgress(KyLuaManager manager) : IProgress<int>
    {
        public void Report(int value) => manager.m_tick?.Invoke(value);
    }
}
