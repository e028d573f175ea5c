using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.RegularExpressions;
using KeraLua;
using Ky.Scripting.Binding;
using Ky.Scripting.Native;

namespace Ky.Scripting;

/// <summary>
/// One Lua 5.4 state with the standard libraries its <see cref="LuaProfile"/> opens, and the bridge between its
/// values and C#.
/// </summary>
/// <remarks>
/// <para>Main thread only: the thread that constructs the state is its main thread; every member
/// (but the release of a dropped handle, which only queues) must be called there.</para>
/// <para>Every entry into Lua is a protected call with a traceback handler; a Lua error comes out as
/// a <see cref="LuaException"/> and leaves the state usable. A C# exception inside a bound member
/// never unwinds through Lua: it becomes a Lua error that names the member.</para>
/// <para>Values coming from Lua: nil is null, an integer a <see cref="long"/>, a float a
/// <see cref="double"/>, a string a UTF-8 <see cref="string"/>, a table a <see cref="LuaTable"/>, a
/// function a <see cref="LuaFunction"/>, an object userdata its object. Going to Lua, a dead engine
/// object is nil.</para>
/// </remarks>
public sealed partial class LuaState : IDisposable
{
    internal const string RuntimeChunk = "=[ky]";
    // The first byte of a precompiled chunk (LUA_SIGNATURE).
    const byte BinaryChunkMark = 0x1B;

    /// <summary>What the raising entry answers for an error value that the C end raises without adding a position.</summary>
    internal const int RaiseAsIs = -2;

    static readonly Lock s_statesLock = new();
    static LuaState?[] s_states = new LuaState?[16];

    readonly int m_thread = Environment.CurrentManagedThreadId;
    readonly ConcurrentQueue<int> m_released = new();
    readonly Dictionary<Type, int> m_boundMetatables = new();
    readonly Dictionary<Type, int> m_metatables = new();
    int[] m_valueMetatables = new int[64];
    IntPtr[] m_valueMetatablePointers = new IntPtr[64];
    readonly Dictionary<(int Arity, int Results), int> m_wrapperFactories = new();
    readonly IntPtr m_global;
    readonly int m_runtime;
    readonly int m_handler;
    readonly int m_fallbackMetatable;
    readonly int m_plainFallbackMetatable;
    readonly int m_collectionMetatable;
    (string Text, Exception Error)? m_lastError;
    LuaException? m_raisedAgain;
    IntPtr m_callingThread;
    bool m_disposed;

    /// <summary>A confined state (<see cref="LuaProfile.Confined"/>), for scripts from the network.</summary>
    public LuaState()
        : this(LuaProfile.Confined)
    {
    }

    /// <summary>A state whose scripts reach what <paramref name="profile"/> opens.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="profile"/> has a bit that is no <see cref="LuaProfile"/> flag.</exception>
    public LuaState(LuaProfile profile)
    {
        if ((profile & ~LuaProfile.Full) != 0)
            throw new ArgumentOutOfRangeException(nameof(profile), profile, $"Not a combination of {nameof(LuaProfile)} flags.");
        Profile = profile;
        Lua = new Lua(openLibs: true);
        LuaStack.CheckLayout(Lua.Handle);
        m_global = LuaStack.GlobalState(Lua.Handle);
        LibraryConfinement.Apply(Lua, profile);
        lock (s_statesLock)
        {
            var free = Array.IndexOf(s_states, null);
            if (free < 0)
            {
                free = s_states.Length;
                Array.Resize(ref s_states, s_states.Length * 2);
            }
            s_states[free] = this;
            Id = free;
        }
        Objects = new ObjectTable(Lua);
        Delegates = new DelegateCache(this);

        using (var source = typeof(LuaState).Assembly.GetManifestResourceStream("Ky.Scripting.runtime.lua")!)
        using (var buffer = new MemoryStream())
        {
            source.CopyTo(buffer);
            if (Lua.LoadBuffer(buffer.ToArray(), RuntimeChunk, "t") != LuaStatus.OK)
                throw new InvalidOperationException($"The Lua runtime does not load: {Lua.ToString(-1)}");
        }
        PushNative(Lua.Handle, SpecialFunctions.Write);
        PushNative(Lua.Handle, SpecialFunctions.Fetch);
        // The traceback handler is part of the runtime, so this first call is protected without it.
        if (Lua.PCall(2, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException($"The Lua runtime does not start: {Lua.ToString(-1)}");
        m_runtime = Lua.Ref(LuaRegistry.Index);
        PushRuntime("handler");
        m_handler = Lua.Ref(LuaRegistry.Index);

        PushRuntime("print");
        SetGlobalValue("print");
        PushRuntime("typeof");
        SetGlobalValue("typeof");
        PushRuntime("ipairs");
        SetGlobalValue("ipairs");
        // The script loader comes right after package.preload, before the file searchers.
        PushGlobal("table");
        Lua.GetField(-1, "insert");
        PushGlobal("package");
        Lua.GetField(-1, "searchers");
        Lua.Remove(-2);
        Lua.PushInteger(2);
        PushRuntime("searcher");
        CallProtected(3, 0);
        Lua.Pop(1);

        var binder = new TypeBinder(this);
        m_fallbackMetatable = binder.FallbackMetatable(plainStruct: false);
        m_plainFallbackMetatable = binder.FallbackMetatable(plainStruct: true);
        m_collectionMetatable = binder.CollectionMetatable();
        binder.BindSpecialTypes();
    }

    /// <summary>What of the standard libraries the scripts of this state reach.</summary>
    public LuaProfile Profile { get; }

    /// <summary>
    /// Gives the bytes of a script by name (for example "game.LuaGameManager"), or null when there is
    /// none; <c>require</c> asks it first, and the chunk is named "@" + the script name.
    /// </summary>
    public Func<string, byte[]?>? ScriptLoader { get; set; }

    /// <summary>
    /// Bound calls raise their errors through the Lua wrapper even where the C end of bound calls is there
    /// (tests run both ways); set it before <c>Bind</c>.
    /// </summary>
    internal bool RaisesInLua { get; init; }

    /// <summary>Where Lua's <c>print</c> writes each line (its arguments joined by tabs); standard output by default.</summary>
    public Action<string> PrintHandler { get; set; } = line => Console.Out.WriteLine(line);

    /// <summary>How many C# objects Lua holds now (for leak checks).</summary>
    public int ObjectCount => Objects.Count;

    /// <summary>References of dropped handles waiting for the main thread.</summary>
    internal int PendingReleases => m_released.Count;

    internal Lua Lua { get; }

    internal int Id { get; }

    internal ObjectTable Objects { get; }

    internal DelegateCache Delegates { get; }

    /// <summary>
    /// The state numbered <paramref name="id"/> when thread <paramref name="L"/> is one of its own; null for
    /// any other number, so that an upvalue a script changed never reaches another state.
    /// </summary>
    internal static LuaState? Owning(IntPtr L, long id)
    {
        var states = s_states;
        if ((ulong)id >= (ulong)states.Length)
            return null;
        var state = states[id];
        return state is not null && state.m_global == LuaStack.GlobalState(L) ? state : null;
    }

    /// <summary>
    /// Runs <paramref name="code"/> as a chunk named <paramref name="chunkName"/> and answers its results. A
    /// precompiled chunk is refused unless the <see cref="Profile"/> opens <see cref="LuaProfile.BinaryChunks"/>.
    /// </summary>
    public object?[] DoString(string code, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(code);
        return Run(Encoding.UTF8.GetBytes(code), ChunkName(chunkName));
    }

    /// <summary>
    /// Runs the file at <paramref name="path"/> (the chunk is named "@" + the path) and answers its results. A
    /// precompiled chunk is refused unless the <see cref="Profile"/> opens <see cref="LuaProfile.BinaryChunks"/>.
    /// </summary>
    public object?[] DoFile(string path) => Run(File.ReadAllBytes(path), "@" + path);

    /// <summary>
    /// Calls Lua's <c>require</c>, which asks the <see cref="ScriptLoader"/> first, and answers the module. A
    /// precompiled script is refused unless the <see cref="Profile"/> opens <see cref="LuaProfile.BinaryChunks"/>.
    /// </summary>
    public object? Require(string scriptName)
    {
        Enter();
        var L = Lua.Handle;
        var top = Lua.GetTop();
        PushGlobal("require");
        Lua.PushString(scriptName);
        CallProtected(1, 1);
        var module = LuaValues.ReadAny(this, L, -1);
        Lua.SetTop(top);
        return module;
    }

    /// <summary>The global <paramref name="name"/>, read raw (no metamethods).</summary>
    public object? GetGlobal(string name)
    {
        Enter();
        var top = Lua.GetTop();
        PushGlobal(name);
        var value = LuaValues.ReadAny(this, Lua.Handle, -1);
        Lua.SetTop(top);
        return value;
    }

    /// <summary>Sets the global <paramref name="name"/>, raw (no metamethods); a C# value crosses as a bound call result does.</summary>
    public void SetGlobal(string name, object? value)
    {
        Enter();
        LuaValues.PushAny(this, Lua.Handle, value);
        SetGlobalValue(name);
    }

    /// <summary>
    /// Binds <paramref name="types"/> into Lua, in order, reporting progress from 0 to 100 on the
    /// calling thread as it goes. See <see cref="Binding.EngineBindings"/> and <see cref="LuaBindAttribute"/>.
    /// </summary>
    public void Bind(IEnumerable<Type> types, IProgress<int>? progress = null)
    {
        Enter();
        var list = types.ToList();
        progress?.Report(0);
        var binder = new TypeBinder(this);
        var reported = 0;
        for (var i = 0; i < list.Count; i++)
        {
            binder.Bind(list[i]);
            var percent = (i + 1) * 100 / list.Count;
            if (percent != reported)
            {
                reported = percent;
                progress?.Report(percent);
            }
        }
        if (reported != 100)
            progress?.Report(100);
        m_metatables.Clear();
    }

    /// <summary>
    /// Does, for <paramref name="types"/>, the part of <see cref="Bind"/> that no state owns: reading their members and
    /// making their calls, and loading the C end of bound calls, once per process. Any thread may call it, so a game can have it done on a worker while it
    /// starts; a later <see cref="Bind"/> only builds its tables, and one that reaches a type the worker is at waits for
    /// it. A type that cannot be bound is passed over here: <see cref="Bind"/> raises its error.
    /// </summary>
    [SuppressMessage("Design", "CA1031", Justification = "The error of a type that cannot be bound is kept with the type and raised by Bind, where the caller sees it.")]
    public static void Prepare(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // The C end of bound calls is a library written out and loaded once per process.
        _ = CallShim.Function;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
                continue;
            try
            {
                TypePlan.Of(type);
            }
            catch (Exception)
            {
                // Bind raises it.
            }
        }
    }

    /// <summary>Releases the references of handles dropped without Dispose. Every call into Lua does it first; a host may also call it per frame.</summary>
    public void ReleasePending()
    {
        CheckUsable();
        while (m_released.TryDequeue(out var reference))
            Lua.Unref(LuaRegistry.Index, reference);
    }

    /// <summary>Closes the state; every handle and object of it becomes unusable. Main thread only.</summary>
    public void Dispose()
    {
        if (m_disposed)
            return;
        CheckThread();
        m_disposed = true;
        Lua.Dispose();
        lock (s_statesLock)
            s_states[Id] = null;
    }

    // ---- for handles ----

    internal void CheckUsable()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        CheckThread();
    }

    /// <summary>From a finalizer: only queues; the main thread releases.</summary>
    internal void QueueRelease(int reference)
    {
        if (!m_disposed)
            m_released.Enqueue(reference);
    }

    internal void Release(int reference)
    {
        if (m_disposed)
            return;
        if (Environment.CurrentManagedThreadId == m_thread)
            Lua.Unref(LuaRegistry.Index, reference);
        else
            m_released.Enqueue(reference);
    }

    /// <summary>
    /// Calls <paramref name="function"/> on the Lua thread that called into C#, so that a callback made inside a
    /// bound call from a coroutine runs in that coroutine; outside any bound call, on the main thread.
    /// </summary>
    internal object?[] Call(LuaFunction function, object?[] args)
    {
        var top = Invoke(function, args, LuaNative.MultipleResults, out var L);
        return Results(L, top, firstResult: top + 2);
    }

    /// <summary>Calls <paramref name="function"/> for a void delegate: whatever it answers is dropped unread.</summary>
    internal void CallDiscarding(LuaFunction function, object?[] args)
    {
        var top = Invoke(function, args, 0, out var L);
        LuaNative.lua_settop(L, top);
    }

    /// <summary>
    /// Calls <paramref name="function"/> for a delegate that returns <paramref name="type"/>: its first
    /// result converted, by Lua's truth for a bool (only nil and false are false).
    /// </summary>
    internal object? CallForResult(LuaFunction function, object?[] args, Type type)
    {
        var top = Invoke(function, args, 1, out var L);
        try
        {
            var result = top + 2;
            if (type == typeof(bool) || (type == typeof(bool?) && LuaNative.lua_type(L, result) > LuaNative.TypeNil))
                return LuaNative.lua_toboolean(L, result) != 0;
            return LuaValues.ConvertTo(LuaValues.ReadAny(this, L, result), type);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    /// <summary>
    /// Calls <paramref name="function"/> in a protected call on the thread <paramref name="L"/> that called into
    /// C# (or the main one); its results are left there above the handler, at the answered top + 2.
    /// </summary>
    int Invoke(LuaFunction function, object?[] args, int results, out IntPtr L)
    {
        function.CheckUsable();
        if (!m_released.IsEmpty)
            ReleasePending();
        // The handler goes first, so that no value has to be moved below the function.
        L = m_callingThread != IntPtr.Zero ? m_callingThread : Lua.Handle;
        var top = LuaNative.lua_gettop(L);
        if (LuaNative.lua_checkstack(L, args.Length + 3) == 0)
            throw new InvalidOperationException("The Lua stack cannot grow for the arguments.");
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, m_handler);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, function.Reference);
        foreach (var arg in args)
            LuaValues.PushAny(this, L, arg);
        var status = (LuaStatus)LuaNative.lua_pcallk(L, args.Length, results, top + 1, IntPtr.Zero, IntPtr.Zero);
        if (status != LuaStatus.OK)
        {
            var error = ErrorFrom(L, status);
            LuaNative.lua_settop(L, top);
            throw error;
        }
        return top;
    }

    internal object? TableGet(LuaTable table, object key)
    {
        table.CheckUsable();
        Enter();
        var top = Lua.GetTop();
        Lua.RawGetInteger(LuaRegistry.Index, table.Reference);
        LuaValues.PushAny(this, Lua.Handle, key);
        Lua.RawGet(-2);
        var value = LuaValues.ReadAny(this, Lua.Handle, -1);
        Lua.SetTop(top);
        return value;
    }

    internal void TableSet(LuaTable table, object key, object? value)
    {
        table.CheckUsable();
        Enter();
        var top = Lua.GetTop();
        Lua.RawGetInteger(LuaRegistry.Index, table.Reference);
        LuaValues.PushAny(this, Lua.Handle, key);
        if (Lua.IsNil(-1))
        {
            Lua.SetTop(top);
            throw new ArgumentException("A Lua table key cannot be nil or a dead engine object.", nameof(key));
        }
        LuaValues.PushAny(this, Lua.Handle, value);
        Lua.RawSet(-3);
        Lua.SetTop(top);
    }

    internal int TableLength(LuaTable table)
    {
        table.CheckUsable();
        Enter();
        Lua.RawGetInteger(LuaRegistry.Index, table.Reference);
        var length = Lua.RawLen(-1);
        Lua.Pop(1);
        return length;
    }

    internal IReadOnlyList<KeyValuePair<object, object?>> TablePairs(LuaTable table)
    {
        table.CheckUsable();
        Enter();
        var top = Lua.GetTop();
        var pairs = new List<KeyValuePair<object, object?>>();
        Lua.RawGetInteger(LuaRegistry.Index, table.Reference);
        Lua.PushNil();
        while (Lua.Next(top + 1))
        {
            var key = LuaValues.ReadAny(this, Lua.Handle, -2)!;
            pairs.Add(new(key, LuaValues.ReadAny(this, Lua.Handle, -1)));
            Lua.Pop(1);
        }
        Lua.SetTop(top);
        return pairs;
    }

    // ---- for the binding layer ----

    internal void Print(string line) => PrintHandler(line);

    /// <summary>Marks <paramref name="L"/> as the thread of the bound call now running; answers the one it replaces.</summary>
    internal IntPtr EnterCall(IntPtr L)
    {
        var previous = m_callingThread;
        m_callingThread = L;
        return previous;
    }

    internal void LeaveCall(IntPtr previous) => m_callingThread = previous;

    /// <summary>The Lua thread of the bound call running now on this managed thread, in any state; zero outside one.</summary>
    internal static IntPtr CallingThreadHere()
    {
        var thread = Environment.CurrentManagedThreadId;
        foreach (var state in s_states)
        {
            if (state is not null && state.m_thread == thread && state.m_callingThread != IntPtr.Zero)
                return state.m_callingThread;
        }
        return IntPtr.Zero;
    }

    /// <summary>A registry reference to the value at <paramref name="index"/> of thread <paramref name="L"/>.</summary>
    internal static int Reference(IntPtr L, int index)
    {
        LuaNative.lua_pushvalue(L, index);
        return LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
    }

    internal void PushHandle(IntPtr L, LuaHandle handle)
    {
        if (handle.State != this)
            throw new InvalidOperationException("A Lua value cannot cross to another Lua state.");
        handle.CheckUsable();
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, handle.Reference);
    }

    /// <summary>The C# type of the bound class table at <paramref name="index"/>, or null for any other table.</summary>
    internal Type? ClassTableType(IntPtr L, int index)
    {
        if (LuaNative.lua_getmetatable(L, index) == 0)
            return null;
        LuaNative.lua_rawgeti(L, -1, 1);
        var type = Objects.Get(L, -1) as Type;
        LuaNative.lua_settop(L, -3);
        return type;
    }

    internal void RegisterMetatable(Type type, int reference)
    {
        m_boundMetatables[type] = reference;
        m_metatables.Clear();
        Array.Clear(m_valueMetatables);
        Array.Clear(m_valueMetatablePointers);
    }

    /// <summary>The table of <see cref="ValueMetatable"/> as <c>lua_topointer</c> answers it; the registry keeps it alive.</summary>
    internal IntPtr ValueMetatablePointer(IntPtr L, int id)
    {
        if (id < m_valueMetatablePointers.Length && m_valueMetatablePointers[id] != IntPtr.Zero)
            return m_valueMetatablePointers[id];
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, ValueMetatable(id));
        var pointer = LuaNative.lua_topointer(L, -1);
        LuaNative.lua_settop(L, -2);
        if (id >= m_valueMetatablePointers.Length)
            Array.Resize(ref m_valueMetatablePointers, Math.Max(id + 1, m_valueMetatablePointers.Length * 2));
        return m_valueMetatablePointers[id] = pointer;
    }

    /// <summary>The metatable of the plain struct of number <paramref name="id"/> (see <see cref="PlainStruct"/>): its type's, or one without __gc.</summary>
    internal int ValueMetatable(int id)
    {
        if (id < m_valueMetatables.Length && m_valueMetatables[id] != 0)
            return m_valueMetatables[id];
        if (id >= m_valueMetatables.Length)
            Array.Resize(ref m_valueMetatables, Math.Max(id + 1, m_valueMetatables.Length * 2));
        var type = PlainStruct.TypeOf(id);
        var found = m_boundMetatables.TryGetValue(type, out var bound) ? bound : m_plainFallbackMetatable;
        return m_valueMetatables[id] = found;
    }

    /// <summary>The metatable of the nearest bound type of <paramref name="type"/> or its bases; lists and arrays have one of their own.</summary>
    internal int MetatableFor(Type type)
    {
        if (m_metatables.TryGetValue(type, out var known))
            return known;
        var found = CollectionView.For(type) is null ? m_fallbackMetatable : m_collectionMetatable;
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (m_boundMetatables.TryGetValue(t, out var bound))
            {
                found = bound;
                break;
            }
        }
        m_metatables[type] = found;
        return found;
    }

    /// <summary>Pushes a raw native function: it answers its error message after its results instead of raising; call it through a wrapper.</summary>
    internal void PushNative(IntPtr L, NativeFunction function)
    {
        LuaNative.lua_pushinteger(L, Dispatch.Key(this, function));
        unsafe
        {
            LuaNative.lua_pushcclosure(L, Dispatch.CallEntry, 1);
        }
    }

    /// <summary>Pushes the __gc function of object userdata.</summary>
    internal void PushCollector()
    {
        LuaNative.lua_pushinteger(Lua.Handle, Id);
        unsafe
        {
            LuaNative.lua_pushcclosure(Lua.Handle, Dispatch.CollectEntry, 1);
        }
    }

    /// <summary>
    /// Pushes <paramref name="function"/> as Lua calls it: through the C end of bound calls, which raises its
    /// errors, or, where that was not built, inside the Lua wrapper that does.
    /// </summary>
    internal void PushWrapped(NativeFunction function)
    {
        if (!RaisesInLua && CallShim.Function is { } shim)
        {
            LuaNative.lua_pushinteger(Lua.Handle, Dispatch.Key(this, function));
            unsafe
            {
                LuaNative.lua_pushcclosure(Lua.Handle, (delegate* unmanaged[Cdecl]<IntPtr, int>)shim, 1);
            }
            return;
        }
        var shape = (function.Arity, function.Results);
        if (!m_wrapperFactories.TryGetValue(shape, out var factory))
        {
            if (Lua.LoadString(WrapperSource(function.Arity, function.Results), RuntimeChunk) != LuaStatus.OK)
                throw new InvalidOperationException($"A Lua wrapper does not compile: {Lua.ToString(-1)}");
            PushGlobal("error");
            CallProtected(1, 1);
            m_wrapperFactories[shape] = factory = Lua.Ref(LuaRegistry.Index);
        }
        Lua.RawGetInteger(LuaRegistry.Index, factory);
        PushNative(Lua.Handle, function);
        CallProtected(1, 1);
    }

    /// <summary>Calls the runtime function <paramref name="name"/> with the <paramref name="args"/> values on top; leaves its result.</summary>
    internal void CallRuntime(string name, int args)
    {
        PushRuntime(name);
        Lua.Insert(-args - 1);
        CallProtected(args, 1);
    }

    /// <summary>
    /// What a native function whose body threw answers: as many nils as it has results, then the message
    /// ("Type.Member: message"), one value more than it ever answers on success. Called through the C end
    /// of bound calls (<paramref name="raising"/>), it answers the message alone and -1, and the C end raises it.
    /// A Lua error of this state that came back through C# is answered as the very value it raised, followed
    /// by the level 0 (raise it as it is), or alone with <see cref="RaiseAsIs"/> through the C end.
    /// </summary>
    internal int PushError(IntPtr L, NativeFunction function, Exception error, bool raising = false)
    {
        var results = raising ? 0 : function.Results;
        LuaNative.lua_settop(L, 0);
        LuaNative.lua_checkstack(L, results + 2);
        for (var i = 0; i < results; i++)
            LuaNative.lua_pushnil(L);
        var cause = ErrorCause.Of(error);
        if (cause is LuaException { Raised: { } raised } again && raised.State == this)
        {
            m_lastError = null;
            m_raisedAgain = again;
            LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, raised.Reference);
            if (raising)
                return RaiseAsIs;
            LuaStack.PushInteger(L, 0);
            return results + 2;
        }
        try
        {
            var text = $"{function.Name}: {cause.Message}";
            m_lastError = (text, cause);
            LuaValues.PushText(L, text);
        }
        catch (Exception)
        {
            // No text can be made: the error is still raised, with a value that is not one.
            LuaNative.lua_settop(L, results);
            LuaStack.PushBoolean(L, true);
        }
        return raising ? -1 : results + 1;
    }

    // ---- internals ----

    void Enter()
    {
        CheckUsable();
        ReleasePending();
    }

    void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != m_thread)
            throw new InvalidOperationException($"A {nameof(LuaState)} is used only on the thread that made it (thread {m_thread}).");
    }

    object?[] Run(byte[] chunk, string chunkName)
    {
        Enter();
        var binaryOpen = Profile.HasFlag(LuaProfile.BinaryChunks);
        if (!binaryOpen && chunk.Length > 0 && chunk[0] == BinaryChunkMark)
        {
            var message = $"{chunkName[1..]}: a precompiled chunk is refused: this Lua state loads text chunks only";
            throw new LuaException(message, null, string.Empty);
        }
        var top = Lua.GetTop();
        if (Lua.LoadBuffer(chunk, chunkName, binaryOpen ? "bt" : "t") != LuaStatus.OK)
        {
            var message = Lua.ToString(-1);
            Lua.SetTop(top);
            throw new LuaException(message, PositionOf(message), string.Empty);
        }
        CallProtected(0, LuaNative.MultipleResults);
        return Results(Lua.Handle, top, top + 1);
    }

    /// <summary>The values from <paramref name="firstResult"/> up as C# values; the stack goes back to <paramref name="top"/>.</summary>
    object?[] Results(IntPtr L, int top, int firstResult)
    {
        var count = LuaNative.lua_gettop(L) - firstResult + 1;
        if (count <= 0)
        {
            LuaNative.lua_settop(L, top);
            return [];
        }
        var results = new object?[count];
        for (var i = 0; i < count; i++)
            results[i] = LuaValues.ReadAny(this, L, firstResult + i);
        LuaNative.lua_settop(L, top);
        return results;
    }

    /// <summary>lua_pcall with the traceback handler below the function; a Lua error becomes a <see cref="LuaException"/>.</summary>
    void CallProtected(int args, int results)
    {
        var function = Lua.GetTop() - args;
        Lua.RawGetInteger(LuaRegistry.Index, m_handler);
        Lua.Insert(function);
        var status = Lua.PCall(args, results, function);
        if (status == LuaStatus.OK)
        {
            Lua.Remove(function);
            return;
        }
        var error = ErrorFrom(Lua.Handle, status);
        Lua.SetTop(function - 1);
        throw error;
    }

    /// <summary>
    /// The exception for the failed protected call on <paramref name="L"/>: on top is what the traceback handler
    /// made of the error ({ message, source, traceback, value }), or, where the handler could not run, a message.
    /// </summary>
    LuaException ErrorFrom(IntPtr L, LuaStatus status)
    {
        string message;
        string? source;
        var traceback = string.Empty;
        object? value;
        LuaValueHandle? raised = null;
        if (LuaNative.lua_type(L, -1) == LuaNative.TypeTable)
        {
            message = TextAt(L, -1, 1) ?? string.Empty;
            source = TextAt(L, -1, 2);
            traceback = TextAt(L, -1, 3) ?? string.Empty;
            LuaNative.lua_rawgeti(L, -1, 4);
            raised = new LuaValueHandle(this, Reference(L, -1));
            value = ErrorValue(L);
            LuaNative.lua_settop(L, -2);
        }
        else
        {
            message = LuaNative.lua_type(L, -1) == LuaNative.TypeString ? LuaValues.ToText(L, -1) : $"Lua error ({status})";
            source = PositionOf(message);
            value = message;
        }
        var inner = m_lastError is { } last && message.EndsWith(last.Text, StringComparison.Ordinal) ? last.Error : null;
        m_lastError = null;
        if (m_raisedAgain is { } again && again.Message == message)
        {
            // The error came back out of C# unchanged: where it began, and the deeper stack, are the first one's.
            source = again.Source;
            traceback = again.LuaTraceback;
            inner = again.InnerException;
        }
        m_raisedAgain = null;
        return new LuaException(message, source, traceback, inner, value, raised);
    }

    /// <summary>The string at <paramref name="key"/> of the table at <paramref name="table"/>, or null.</summary>
    static string? TextAt(IntPtr L, int table, int key)
    {
        LuaNative.lua_rawgeti(L, table, key);
        var text = LuaNative.lua_type(L, -1) == LuaNative.TypeString ? LuaValues.ToText(L, -1) : null;
        LuaNative.lua_settop(L, -2);
        return text;
    }

    /// <summary>The error value on top as a C# value; null for one that cannot cross (a coroutine, a foreign userdata).</summary>
    object? ErrorValue(IntPtr L)
    {
        try
        {
            return LuaValues.ReadAny(this, L, LuaNative.lua_gettop(L));
        }
        catch (LuaArgumentException)
        {
            return null;
        }
    }

    void PushRuntime(string name)
    {
        Lua.RawGetInteger(LuaRegistry.Index, m_runtime);
        Lua.GetField(-1, name);
        Lua.Remove(-2);
    }

    /// <summary>Pushes a global, read raw so that no metamethod of the globals table runs outside a protected call.</summary>
    void PushGlobal(string name)
    {
        Lua.RawGetInteger(LuaRegistry.Index, LuaNative.GlobalsSlot);
        Lua.PushString(name);
        Lua.RawGet(-2);
        Lua.Remove(-2);
    }

    void SetGlobalValue(string name)
    {
        Lua.RawGetInteger(LuaRegistry.Index, LuaNative.GlobalsSlot);
        Lua.PushString(name);
        Lua.PushCopy(-3);
        Lua.RawSet(-3);
        Lua.Pop(2);
    }


    static string ChunkName(string name) => name.StartsWith('@') || name.StartsWith('=') ? name : "=" + name;

    static string? PositionOf(string message) => PositionPattern().Match(message) is { Success: true } match ? match.Groups[1].Value : null;

    [GeneratedRegex(@"^(.*?:\d+):")]
    private static partial Regex PositionPattern();

    /// <summary>
    /// A function that hands <c>f</c>'s results back, unless there is one more value than it has
    /// results, the error message: then it raises that as a Lua error at the caller's position (or, with a
    /// level after it, a Lua error value that came back through C#, as it is). A fixed
    /// argument count avoids the cost of a vararg function, and testing the one value after the results
    /// is cheaper than comparing the first with a marker.
    /// </summary>
    static string WrapperSource(int arity, int results)
    {
        var parameters = arity < 0 ? "..." : string.Join(", ", Enumerable.Range(1, arity).Select(i => $"a{i}"));
        var returned = string.Join(", ", Enumerable.Range(1, results).Select(i => $"r{i}"));
        var locals = results == 0 ? "e, level" : returned + ", e, level";
        return $"local error = ...\nreturn function(f) return function({parameters}) local {locals} = f({parameters}) " +
               $"if e or level then error(e, level == 0 and 0 or 2) end return {returned} end end";
    }
}
