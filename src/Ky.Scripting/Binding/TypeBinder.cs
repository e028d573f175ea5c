using KeraLua;

namespace Ky.Scripting.Binding;

/// <summary>
/// Shows one C# type to a state: a class table (static members, <c>New</c>, enum values) placed under
/// its Lua name, and for instances a metatable with the methods, properties, fields, indexer, events
/// and operators, as <see cref="LuaSurface"/> selects them. The native functions come from the type's
/// <see cref="TypePlan"/>, made once per process and shared by every state.
/// </summary>
internal sealed class TypeBinder(LuaState state)
{
    Lua Lua => state.Lua;

    public void Bind(Type type)
    {
        if (type.ContainsGenericParameters)
            throw new ArgumentException($"{type}: an open generic type cannot be bound; bind a closed one such as {type.Name.Split('`')[0]}<int>", nameof(type));
        var plan = TypePlan.Of(type);
        var name = plan.Name;
        var top = Lua.GetTop();
        if (plan.Surface.HasInstances)
            state.RegisterMetatable(type, InstanceMetatable(plan));

        // The class table itself stays empty but for what scripts add: the members sit behind its
        // __index, so that assigning to one reaches __newindex, which refuses members without a setter.
        Lua.NewTable();
        var classTable = Lua.GetTop();
        var members = NewTable();
        var getters = NewTable();
        var setters = NewTable();
        foreach (var value in plan.Surface.EnumValues)
        {
            Lua.PushInteger(value.Value);
            Lua.SetField(members, value.Name);
        }
        Fill(members, plan.StaticMembers, getters, plan.StaticGetters, setters, plan.StaticSetters);

        Lua.NewTable();
        Lua.PushCopy(getters);
        Lua.PushString(name);
        state.CallRuntime("static_index", 2);
        Lua.SetField(-2, "__index");
        Lua.SetMetaTable(members);

        Lua.NewTable();
        var meta = Lua.GetTop();
        Lua.PushCopy(members);
        Lua.SetField(meta, "__index");
        Lua.PushCopy(setters);
        Lua.PushCopy(members);
        Lua.PushCopy(getters);
        Lua.PushString(name);
        state.CallRuntime("static_newindex", 4);
        Lua.SetField(meta, "__newindex");
        Lua.PushCopy(members);
        state.CallRuntime("static_pairs", 1);
        Lua.SetField(meta, "__pairs");
        LuaValues.PushAny(state, Lua.Handle, type);
        Lua.RawSetInteger(meta, 1);
        Lua.PushString(name);
        Lua.SetField(meta, "__name");
        Lua.SetMetaTable(classTable);
        Place(name, classTable);
        Lua.SetTop(top);
    }

    /// <summary>The metatable of values whose type is not bound: tostring and equality only; a plain struct's has no __gc.</summary>
    public int FallbackMetatable(bool plainStruct)
    {
        Lua.NewTable();
        var meta = Lua.GetTop();
        CommonMetamethods(meta, "object", collected: !plainStruct);
        Lua.NewTable();
        Lua.PushString("a C# object of an unbound type");
        state.CallRuntime("method_lookup", 1);
        Lua.SetMetaTable(-2);
        Lua.SetField(meta, "__index");
        return Lua.Ref(LuaRegistry.Index);
    }

    /// <summary>The metatable of lists and arrays whose type is not bound: elements, <c>Count</c>, <c>Length</c>, <c>#</c> and <c>ipairs</c>.</summary>
    public int CollectionMetatable()
    {
        Lua.NewTable();
        var meta = Lua.GetTop();
        CommonMetamethods(meta, "list");
        CollectionMetamethods(meta);
        SetWrapped(meta, "__index", CollectionFunctions.Index);
        SetWrapped(meta, "__newindex", CollectionFunctions.NewIndex);
        return Lua.Ref(LuaRegistry.Index);
    }

    /// <summary>Metatables of delegates (<c>+</c>, <c>-</c>, call) and of event proxies (<c>+</c>, <c>-</c>).</summary>
    public void BindSpecialTypes()
    {
        Lua.NewTable();
        var meta = Lua.GetTop();
        CommonMetamethods(meta, "Delegate");
        SetWrapped(meta, "__add", SpecialFunctions.DelegateAdd);
        SetWrapped(meta, "__sub", SpecialFunctions.DelegateRemove);
        SetWrapped(meta, "__call", SpecialFunctions.DelegateCall);
        state.RegisterMetatable(typeof(Delegate), Lua.Ref(LuaRegistry.Index));

        Lua.NewTable();
        meta = Lua.GetTop();
        CommonMetamethods(meta, "event");
        SetWrapped(meta, "__add", SpecialFunctions.EventAdd);
        SetWrapped(meta, "__sub", SpecialFunctions.EventRemove);
        state.RegisterMetatable(typeof(EventProxy), Lua.Ref(LuaRegistry.Index));
    }

    int InstanceMetatable(TypePlan plan)
    {
        var type = plan.Surface.Type;
        var name = plan.Name;
        Lua.NewTable();
        var meta = Lua.GetTop();
        var methods = NewTable();
        var getters = NewTable();
        var setters = NewTable();
        Fill(methods, plan.Methods, getters, plan.Getters, setters, plan.Setters);

        var isCollection = plan.Surface.IsCollection;
        CommonMetamethods(meta, name, collected: !PlainStruct.Is(type));
        if (isCollection)
            CollectionMetamethods(meta);
        foreach (var (metamethod, function) in plan.Operators)
            SetWrapped(meta, metamethod, function);
        if (plan.Surface.HasValueEquality)
            SetWrapped(meta, "__eq", SpecialFunctions.Equal);

        if (plan.Readable)
        {
            Lua.PushCopy(methods);
            Lua.PushCopy(getters);
            PushNativeOrNil(plan.IndexGetter);
            Lua.PushString(name);
            state.CallRuntime("instance_index", 4);
        }
        else
        {
            Lua.PushString(name);
            state.CallRuntime("method_lookup", 1);
            Lua.SetMetaTable(methods);
            Lua.PushCopy(methods);
        }
        Lua.SetField(meta, "__index");

        Lua.PushCopy(setters);
        PushNativeOrNil(plan.IndexSetter);
        Lua.PushCopy(methods);
        Lua.PushCopy(getters);
        Lua.PushString(name);
        state.CallRuntime("instance_newindex", 5);
        Lua.SetField(meta, "__newindex");

        Lua.SetTop(meta);
        return Lua.Ref(LuaRegistry.Index);
    }

    /// <summary>tostring and the name; <paramref name="collected"/> adds the __gc that frees an object's slot.</summary>
    void CommonMetamethods(int meta, string name, bool collected = true)
    {
        SetWrapped(meta, "__tostring", SpecialFunctions.ToText);
        if (collected)
        {
            state.PushCollector();
            Lua.SetField(meta, "__gc");
        }
        Lua.PushString(name);
        Lua.SetField(meta, "__name");
    }

    /// <summary>
    /// <c>#</c> answers the Count; <c>ipairs</c> and <c>pairs</c> count from 0 as the indexes do (the runtime's
    /// ipairs looks for __ipairs, which Lua's own no longer does).
    /// </summary>
    void CollectionMetamethods(int meta)
    {
        SetWrapped(meta, "__len", CollectionFunctions.Length);
        state.CallRuntime("collection_pairs", 0);
        Lua.PushCopy(-1);
        Lua.SetField(meta, "__ipairs");
        Lua.SetField(meta, "__pairs");
    }

    // Functions are called through the wrapper; readers and writers are raw, for the runtime's __index and __newindex.
    void Fill(int functions, IEnumerable<(string Key, NativeFunction Function)> wrapped, int getters, IEnumerable<(string Key, NativeFunction Function)> readers,
        int setters, IEnumerable<(string Key, NativeFunction Function)> writers)
    {
        foreach (var (key, function) in wrapped)
            SetWrapped(functions, key, function);
        foreach (var (key, function) in readers)
            SetNative(getters, key, function);
        foreach (var (key, function) in writers)
            SetNative(setters, key, function);
    }

    int NewTable()
    {
        Lua.NewTable();
        return Lua.GetTop();
    }

    void SetWrapped(int table, string key, NativeFunction function)
    {
        state.PushWrapped(function);
        Lua.SetField(table, key);
    }

    void SetNative(int table, string key, NativeFunction function)
    {
        state.PushNative(Lua.Handle, function);
        Lua.SetField(table, key);
    }

    void PushNativeOrNil(NativeFunction? function)
    {
        if (function is null)
            Lua.PushNil();
        else
            state.PushNative(Lua.Handle, function);
    }

    /// <summary>Stores the class table at <paramref name="classTable"/> under a dotted name, making the tables on the way.</summary>
    void Place(string name, int classTable)
    {
        var parts = name.Split('.');
        Lua.PushGlobalTable();
        for (var i = 0; i < parts.Length - 1; i++)
        {
            Lua.PushString(parts[i]);
            if (Lua.RawGet(-2) != LuaType.Table)
            {
                Lua.Pop(1);
                Lua.NewTable();
                Lua.PushString(parts[i]);
                Lua.PushCopy(-2);
                Lua.RawSet(-4);
            }
            Lua.Remove(-2);
        }
        Lua.PushString(parts[^1]);
        Lua.PushCopy(classTable);
        Lua.RawSet(-3);
        Lua.Pop(1);
    }
}
