using System.Collections;
using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Tasks;
using Ky.Scripting;
using Ky.Util;

namespace Ky.LuaBridge;

/// <summary>
/// A component whose logic is a Lua table: it runs a script that returns the table, binds it, and forwards the
/// component's engine moments to the table's functions named after <see cref="LuaMonoMethod"/> (the table
/// first, then the moment's arguments). A Lua error in a handler is logged as a warning with its traceback and
/// the frame goes on. On the hide layer (<see cref="GameUtil.HideLayer"/>) the per-frame functions stop, and
/// moving onto it and off it is "OnDisable" and "OnEnable". Main thread only.
/// </summary>
[LuaBind]
public abstract class LuaMonoBehaviourBase : Behaviour
{
    internal const int NotUpdating = 0;
    internal const int Joining = -1;

    readonly Dictionary<(object? Instruction, long Function, long Arguments), Coroutine> m_coroutines = new();
    LuaFunction?[]? m_mapMonoMethod;
    [SerializeField]
    string m_luaClassName = string.Empty;
    LuaTable? m_table;
    int m_currentLayer;
    BehaviourDispatch? m_dispatch;

    /// <summary>The script that provides the table; may be preset in scene data, and is bound when the component is created.</summary>
    public string LuaClassName
    {
        get => m_luaClassName;
        [LuaHide]
        set => m_luaClassName = value ?? string.Empty;
    }

    /// <summary>Where this behaviour's "Update" sits in its runtime's walk (0: not there; -1: from the next frame).</summary>
    internal int UpdateIndex { get; set; }

    /// <summary>Where this behaviour sits in its runtime's per-frame layer check; -1 while it is not checked.</summary>
    internal int WatchIndex { get; set; } = -1;

    internal LuaFunction? UpdateFunction => m_mapMonoMethod?[(int)LuaMonoMethod.Update];

    /// <summary>The bound table, or null.</summary>
    public LuaTable? GetLuaTable() => m_table;

    /// <summary>Binds the script <paramref name="fn"/> unless it is the one bound already; answers the bound table.</summary>
    public LuaTable? DoFile(string fn) => DoFile(fn, false);

    /// <summary>Binds the script <paramref name="fn"/> unless it is the one bound already and <paramref name="forceDoFile"/> is false; answers the bound table.</summary>
    public LuaTable? DoFile(string fn, bool forceDoFile)
    {
        if (fn != m_luaClassName || m_table is null || forceDoFile)
        {
            m_luaClassName = fn ?? string.Empty;
            DoFileEx(m_luaClassName);
        }
        return m_table;
    }

    /// <summary>
    /// Runs the script through <see cref="KyLuaManager"/> and binds the table it returns; nothing before the runtime
    /// is ready. A script error is logged (error level) and leaves the binding as it was.
    /// </summary>
    [LuaHide]
    public void DoFileEx(string fn)
    {
        if (KyLuaManager.Running is not { isReady: true } manager)
            return;
        try
        {
            if (manager.DoFile(fn) is LuaTable table)
                SetBehaviour(table);
        }
        catch (Exception failure) when (failure is LuaException or ObjectDestroyedException or InvalidOperationException)
        {
            Log.Error(FormatException(failure) + Traceback(failure), gameObject);
        }
    }

    /// <summary>
    /// Binds <paramref name="myTable"/>: writes "this", "transform" and "gameObject" into it, looks its 22 handlers up
    /// once, calls "Start" and "OnEnable", and on an inactive scene object activates and deactivates it at once.
    /// </summary>
    [LuaHide]
    public void SetBehaviour(LuaTable myTable)
    {
        ArgumentNullException.ThrowIfNull(myTable);
        LeaveFrames();
        ReleaseSlots();
        m_table = myTable;
        myTable["this"] = this;
        myTable["transform"] = transform;
        myTable["gameObject"] = gameObject;
        m_dispatch = KyLuaManager.DispatchFor(myTable.State);
        m_mapMonoMethod = m_dispatch?.Slots(myTable) ?? new LuaFunction?[Enum.GetValues<LuaMonoMethod>().Length];
        CallMethod(LuaMonoMethod.Start);
        CallMethod(LuaMonoMethod.OnEnable);
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
            gameObject.SetActive(false);
        }
        if (isActiveAndEnabled)
            JoinFrames();
    }

    /// <summary>After <paramref name="delayTime"/> seconds of game time, calls <paramref name="func"/> with the elements of <paramref name="args"/> (none when it is nil).</summary>
    public Coroutine? LuaInvoke(float delayTime, LuaFunction func, LuaTable? args) =>
        StartCoroutine(CallAfter(new WaitForSeconds(delayTime), func, args));

    /// <summary>Once <paramref name="ins"/> (any engine wait object; nil for one frame) is done, calls <paramref name="func"/> with the elements of <paramref name="args"/>.</summary>
    public Coroutine? RunCoroutine(object? ins, LuaFunction func, LuaTable? args)
    {
        ArgumentNullException.ThrowIfNull(func);
        var key = CoroutineKey(ins, func, args);
        var task = StartCoroutine(CallAfter(ins, func, args, key));
        if (task is not null)
            m_coroutines[key] = task;
        return task;
    }

    /// <summary>Stops the task that <see cref="RunCoroutine"/> started with the same wait object, function and arguments table, if it still waits.</summary>
    public void CancelCoroutine(object? ins, LuaFunction func, LuaTable? args)
    {
        ArgumentNullException.ThrowIfNull(func);
        if (m_coroutines.Remove(CoroutineKey(ins, func, args), out var task))
            StopCoroutine(task);
    }

    /// <summary>Runs the destruction step now: "OnDestroy", then every handler is let go (the table stays bound).</summary>
    public void OnBaseDestroy()
    {
        LeaveFrames();
        CallMethod(LuaMonoMethod.OnDestroy);
        ReleaseSlots();
    }

    /// <summary>The text of a Lua error in the logs: the message, then "Lua (at …)" with the error's source less its last two characters.</summary>
    public static string FormatException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var source = e is LuaException lua ? lua.Source : e.Source;
        var at = string.IsNullOrEmpty(source) || source.Length < 2 ? "<no source>" : source[..^2];
        return $"{e.Message}\nLua (at {at})";
    }

    /// <summary>Calls the handler of <paramref name="method"/> with the table first; null when it has none or it failed.</summary>
    [LuaHide]
    public object? CallMethod(LuaMonoMethod method) => CallSlot(method, []);

    [LuaHide]
    public object? CallMethod(LuaMonoMethod method, object? arg) => CallSlot(method, [arg]);

    [LuaHide]
    public object? CallMethod(LuaMonoMethod method, object? arg0, object? arg1) => CallSlot(method, [arg0, arg1]);

    /// <summary>Calls the table's function <paramref name="methodName"/> (looked up now) with the table first; null when there is none or it failed.</summary>
    [LuaHide]
    public object? CallMethod(string methodName) => CallNamed(methodName, []);

    [LuaHide]
    public object? CallMethod(string methodName, object? arg) => CallNamed(methodName, [arg]);

    [LuaHide]
    public object? CallMethod(string methodName, object? arg0, object? arg1) => CallNamed(methodName, [arg0, arg1]);

    [LuaHide]
    public object? CallMethod(string methodName, object?[] args) => CallNamed(methodName, args ?? []);

    protected override void Awake()
    {
        m_currentLayer = gameObject.layer;
        if (!string.IsNullOrEmpty(m_luaClassName))
            DoFile(m_luaClassName, false);
    }

    protected override void OnEnable()
    {
        CallMethod(LuaMonoMethod.OnEnable);
        JoinFrames();
    }

    protected override void OnDisable()
    {
        LeaveFrames();
        CallMethod(LuaMonoMethod.OnDisable);
    }

    protected override void OnDestroy() => OnBaseDestroy();

    protected override void FixedUpdate()
    {
        if (m_currentLayer != GameUtil.HideLayer)
            CallMethod(LuaMonoMethod.FixedUpdate);
    }

    protected override void LateUpdate()
    {
        if (m_currentLayer != GameUtil.HideLayer)
            CallMethod(LuaMonoMethod.LateUpdate);
    }

    protected override void OnTriggerEnter(Collider other) => CallMethod(LuaMonoMethod.OnTriggerEnter, other);

    protected override void OnTriggerEnter2D(Collider2D other) => CallMethod(LuaMonoMethod.OnTriggerEnter2D, other);

    protected override void OnTriggerExit(Collider other) => CallMethod(LuaMonoMethod.OnTriggerExit, other);

    protected override void OnTriggerExit2D(Collider2D other) => CallMethod(LuaMonoMethod.OnTriggerExit2D);

    protected override void OnCollisionEnter(Collision collision) => CallMethod(LuaMonoMethod.OnCollisionEnter);

    protected override void OnCollisionEnter2D(Collision2D collision) => CallMethod(LuaMonoMethod.OnCollisionEnter2D);

    protected override void OnCollisionStay(Collision collision) => CallMethod(LuaMonoMethod.OnCollisionStay, collision);

    protected override void OnCollisionExit(Collision collision) => CallMethod(LuaMonoMethod.OnCollisionExit);

    protected override void OnCollisionExit2D(Collision2D collision) => CallMethod(LuaMonoMethod.OnCollisionExit2D);

    /// <summary>The per-frame layer step: a move onto the hide layer is "OnDisable", a move off it "OnEnable".</summary>
    internal void CheckLayer()
    {
        var layer = gameObject.layer;
        if (layer == m_currentLayer)
            return;
        m_currentLayer = layer;
        if (layer == GameUtil.HideLayer)
        {
            m_dispatch?.Leave(this);
            CallMethod(LuaMonoMethod.OnDisable);
        }
        else
        {
            CallMethod(LuaMonoMethod.OnEnable);
            if (isActiveAndEnabled && m_currentLayer != GameUtil.HideLayer)
                m_dispatch?.Join(this);
        }
    }

    /// <summary>Logs a failed handler: a warning with the error's text and traceback, the scene object as context.</summary>
    internal void ReportFailure(LuaMonoMethod method, Exception failure) =>
        Log.Warning($"{GetType().Name} '{m_luaClassName}' {method}: " + FormatException(failure) + Traceback(failure), IsAlive(this) ? gameObject : null);

    object? CallSlot(LuaMonoMethod method, object?[] args)
    {
        if (m_mapMonoMethod?[(int)method] is not { } function)
            return null;
        return Invoke(function, args, method.ToString());
    }

    object? CallNamed(string methodName, object?[] args)
    {
        if (m_table is null || m_table[methodName] is not LuaFunction function)
            return null;
        using (function)
            return Invoke(function, args, methodName);
    }

    object? Invoke(LuaFunction function, object?[] args, string name)
    {
        try
        {
            var withTable = new object?[args.Length + 1];
            withTable[0] = m_table;
            args.CopyTo(withTable, 1);
            var results = function.Call(withTable);
            return results.Length > 0 ? results[0] : null;
        }
        catch (Exception failure) when (failure is LuaException or ObjectDisposedException)
        {
            Log.Warning($"{GetType().Name} '{m_luaClassName}' {name}: " + FormatException(failure) + Traceback(failure), IsAlive(this) ? gameObject : null);
            return null;
        }
    }

    void JoinFrames()
    {
        if (m_dispatch is null || m_mapMonoMethod is null || !isActiveAndEnabled)
            return;
        m_dispatch.Watch(this);
        if (m_currentLayer != GameUtil.HideLayer && UpdateFunction is not null)
            m_dispatch.Join(this);
    }

    void LeaveFrames()
    {
        if (m_dispatch is null)
            return;
        m_dispatch.Leave(this);
        m_dispatch.Unwatch(this);
    }

    void ReleaseSlots()
    {
        if (m_mapMonoMethod is null)
            return;
        for (var i = m_mapMonoMethod.Length - 1; i >= 0; i--)
        {
            m_mapMonoMethod[i]?.Dispose();
            m_mapMonoMethod[i] = null;
        }
    }

    (object?, long, long) CoroutineKey(object? ins, LuaFunction func, LuaTable? args) =>
        (ins, m_dispatch?.Identity(func) ?? 0, m_dispatch?.Identity(args) ?? 0);

    IEnumerator CallAfter(object? wait, LuaFunction func, LuaTable? args, (object?, long, long)? key = null)
    {
        yield return wait;
        if (key is { } done)
            m_coroutines.Remove(done);
        var arguments = args is null ? [] : Elements(args);
        try
        {
            func.Call(arguments);
        }
        catch (LuaException failure)
        {
            Log.Warning(FormatException(failure) + Traceback(failure), gameObject);
        }
    }

    static object?[] Elements(LuaTable args)
    {
        var values = new object?[args.Length];
        for (var i = 0; i < values.Length; i++)
            values[i] = args[(long)i + 1];
        return values;
    }

    static string Traceback(Exception failure) => failure is LuaException { LuaTraceback.Length: > 0 } lua ? "\n" + lua.LuaTraceback : string.Empty;
}
