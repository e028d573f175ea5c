using System.Reflection;
using KeraLua;
using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// Shows one C# type to a state: a class table (static members, <c>New</c>, enum values) placed under
/// its Lua name, and for instances a metatable with the methods, properties, fields, indexer, events
/// and operators, as <see cref="LuaSurface"/> selects them. The native functions are compiled once per
/// process and shared by every state.
/// </summary>
internal sealed class TypeBinder(LuaState state)
{
    static readonly Dictionary<(Type, string), NativeFunction> s_functions = new();
    static readonly Lock s_lock = new();

    Lua Lua => state.Lua;

    public void Bind(Type type)
    {
        if (type.ContainsGenericParameters)
            throw new ArgumentException($"{type}: an open generic type cannot be bound; bind a closed one such as {type.Name.Split('`')[0]}<int>", nameof(type));
        var surface = LuaSurface.Of(type);
        var name = surface.Name;
        var top = Lua.GetTop();
        if (surface.HasInstances)
            state.RegisterMetatable(type, InstanceMetatable(surface));

        // The class table itself stays empty but for what scripts add: the members sit behind its
        // __index, so that assigning to one reaches __newindex, which refuses members without a setter.
        Lua.NewTable();
        var classTable = Lua.GetTop();
        var members = NewTable();
        var getters = NewTable();
        var setters = NewTable();
        foreach (var value in surface.EnumValues)
        {
            Lua.PushInteger(value.Value);
            Lua.SetField(members, value.Name);
        }
        BindStatics(surface, members, getters, setters);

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

    int InstanceMetatable(LuaSurface surface)
    {
        var type = surface.Type;
        var name = surface.Name;
        Lua.NewTable();
        var meta = Lua.GetTop();
        var methods = NewTable();
        var getters = NewTable();
        var setters = NewTable();
        var readable = false;

        foreach (var group in surface.InstanceMethods)
            SetWrapped(methods, group.Name, Function(type, $"m:{group.Name}", () => Group($"{name}.{group.Name}", group.Overloads, type)));

        foreach (var (property, getter, setter) in surface.InstanceProperties)
        {
            if (getter is not null)
            {
                SetNative(getters, property.Name, Function(type, $"get:{property.Name}", () => Single(getter, type)));
                readable = true;
            }
            if (setter is not null)
                SetNative(setters, property.Name, Function(type, $"set:{property.Name}", () => Single(setter, type)));
        }

        foreach (var (field, isWritable) in surface.InstanceFields)
        {
            SetNative(getters, field.Name, Function(type, $"get:{field.Name}", () => new NativeFunction($"{name}.{field.Name}", MemberCompiler.FieldGetter(field), 1, 1)));
            readable = true;
            if (isWritable)
                SetNative(setters, field.Name, Function(type, $"set:{field.Name}", () => new NativeFunction($"{name}.{field.Name}", MemberCompiler.FieldSetter(field), 0, 2)));
        }

        foreach (var info in surface.InstanceEvents)
        {
            var binding = new EventBinding(info);
            SetNative(getters, info.Name, Function(type, $"event-get:{info.Name}", () => SpecialFunctions.EventGetter(binding, false)));
            SetNative(setters, info.Name, Function(type, $"event-set:{info.Name}", () => SpecialFunctions.EventSetter(binding, false)));
            readable = true;
        }

        var indexGetters = surface.IndexGetters;
        var indexSetters = surface.IndexSetters;
        readable |= indexGetters.Count > 0;
        // A list reads its elements as every list and array does: nil outside 0..Count-1.
        var isCollection = surface.IsCollection;
        readable |= isCollection;

        CommonMetamethods(meta, name, collected: !PlainStruct.Is(type));
        if (isCollection)
            CollectionMetamethods(meta);
        foreach (var group in surface.Operators)
            SetWrapped(meta, LuaSurface.Metamethods[group.Name], Function(type, $"op:{group.Name}", () => group.Name == "op_Equality" ? Equality($"{name}.{group.Name}", group.Overloads, type) : Group($"{name}.{group.Name}", group.Overloads, type)));
        if (surface.HasValueEquality)
            SetWrapped(meta, "__eq", SpecialFunctions.Equal);

        if (readable)
        {
            Lua.PushCopy(methods);
            Lua.PushCopy(getters);
            PushNativeOrNil(isCollection ? CollectionFunctions.Element : indexGetters.Count > 0 ? Function(type, "index-get", () => Group($"{name}.[]", indexGetters, type)) : null);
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
        PushNativeOrNil(isCollection ? CollectionFunctions.Store : indexSetters.Count > 0 ? Function(type, "index-set", () => Group($"{name}.[]", indexSetters, type)) : null);
        Lua.PushCopy(methods);
        Lua.PushCopy(getters);
        Lua.PushString(name);
        state.CallRuntime("instance_newindex", 5);
        Lua.SetField(meta, "__newindex");

        Lua.SetTop(meta);
        return Lua.Ref(LuaRegistry.Index);
    }

    void BindStatics(LuaSurface surface, int members, int getters, int setters)
    {
        var type = surface.Type;
        var name = surface.Name;
        foreach (var group in surface.StaticMethods)
            SetWrapped(members, group.Name, Function(type, $"s:{group.Name}", () => Group($"{name}.{group.Name}", group.Overloads, type)));

        if (surface.FoldedConstructor is { } folded)
            SetWrapped(members, "New", Function(type, "new", () => new NativeFunction($"{name}.New", MemberCompiler.CompileOrDefault(folded).Invoker, 1, -1)));
        else if (surface.Constructors.Count > 0)
            SetWrapped(members, "New", Function(type, "new", () => Group($"{name}.New", surface.Constructors, type)));

        foreach (var (property, getter, setter) in surface.StaticProperties)
        {
            if (getter is not null)
                SetNative(getters, property.Name, Function(type, $"sget:{property.Name}", () => Single(getter, type)));
            if (setter is not null)
                SetNative(setters, property.Name, Function(type, $"sset:{property.Name}", () => Single(setter, type)));
        }

        foreach (var (field, isWritable) in surface.StaticFields)
        {
            SetNative(getters, field.Name, Function(type, $"sget:{field.Name}", () => new NativeFunction($"{name}.{field.Name}", MemberCompiler.FieldGetter(field), 1, 0)));
            if (isWritable)
                SetNative(setters, field.Name, Function(type, $"sset:{field.Name}", () => new NativeFunction($"{name}.{field.Name}", MemberCompiler.FieldSetter(field), 0, 1)));
        }

        foreach (var info in surface.StaticEvents)
        {
            var binding = new EventBinding(info);
            SetNative(getters, info.Name, Function(type, $"sevent-get:{info.Name}", () => SpecialFunctions.EventGetter(binding, true)));
            SetNative(setters, info.Name, Function(type, $"sevent-set:{info.Name}", () => SpecialFunctions.EventSetter(binding, true)));
        }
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

    static NativeFunction Single(MethodInfo accessor, Type type)
    {
        var overload = MemberCompiler.Compile(accessor, type);
        return new NativeFunction(NameOf(accessor, type), overload.Invoker, overload.Results, overload.Arity);
    }

    static string NameOf(MethodInfo accessor, Type type) => $"{LuaNames.Of(type)}.{accessor.Name[4..]}";

    static NativeFunction Group(string name, IEnumerable<MethodBase?> members, Type type)
    {
        var overloads = members.Select(m => MemberCompiler.Compile(m, type)).ToArray();
        if (overloads.Length == 1)
            return new NativeFunction(name, overloads[0].Invoker, overloads[0].Results, overloads[0].Arity);
        return new NativeFunction(name, new OverloadSet(overloads).Invoker, overloads.Max(o => o.Results), -1);
    }

    /// <summary>Lua's <c>==</c> between values its operator does not take (two types) is false, not an error.</summary>
    static NativeFunction Equality(string name, IEnumerable<MethodBase> members, Type type)
    {
        var operators = new OverloadSet(members.Select(m => MemberCompiler.Compile(m, type)).ToArray());
        return new NativeFunction(name, (state, L) =>
        {
            if (operators.Takes(state, L))
                return operators.Invoker(state, L);
            LuaStack.PushBoolean(L, false);
            return 1;
        }, 1, 2);
    }

    static NativeFunction Function(Type type, string key, Func<NativeFunction> build)
    {
        lock (s_lock)
        {
            if (!s_functions.TryGetValue((type, key), out var function))
                s_functions[(type, key)] = function = Dispatch.Register(build());
            return function;
        }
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
