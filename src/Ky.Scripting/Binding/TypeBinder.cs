using System.Reflection;
using KeraLua;
using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// Shows one C# type to a state: a class table (static members, <c>New</c>, enum values) placed under
/// its Lua name, and for instances a metatable with the methods, properties, fields, indexer, events
/// and operators. The native functions are compiled once per process and shared by every state.
/// </summary>
internal sealed class TypeBinder(LuaState state)
{
    const BindingFlags InstanceMembers = BindingFlags.Public | BindingFlags.Instance;
    const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.Static;

    static readonly Dictionary<(Type, string), NativeFunction> s_functions = new();
    static readonly Lock s_lock = new();

    static readonly Dictionary<string, string> s_operators = new()
    {
        ["op_Addition"] = "__add",
        ["op_Subtraction"] = "__sub",
        ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div",
        ["op_Modulus"] = "__mod",
        ["op_UnaryNegation"] = "__unm",
        ["op_Equality"] = "__eq",
        ["op_LessThan"] = "__lt",
        ["op_LessThanOrEqual"] = "__le",
    };

    Lua Lua => state.Lua;

    public void Bind(Type type)
    {
        if (type.ContainsGenericParameters)
            throw new ArgumentException($"{type}: an open generic type cannot be bound; bind a closed one such as {type.Name.Split('`')[0]}<int>", nameof(type));
        var name = LuaNames.Of(type);
        var top = Lua.GetTop();
        if (!(type.IsAbstract && type.IsSealed) && !type.IsEnum)
            state.RegisterMetatable(type, InstanceMetatable(type, name));

        // The class table itself stays empty but for what scripts add: the members sit behind its
        // __index, so that assigning to one reaches __newindex, which refuses members without a setter.
        Lua.NewTable();
        var classTable = Lua.GetTop();
        var members = NewTable();
        var getters = NewTable();
        var setters = NewTable();
        if (type.IsEnum)
        {
            foreach (var value in Enum.GetValues(type))
            {
                Lua.PushInteger(EnumMembers.ToInt64(value));
                Lua.SetField(members, Enum.GetName(type, value)!);
            }
        }
        else
        {
            BindStatics(type, name, members, getters, setters);
        }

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

    int InstanceMetatable(Type type, string name)
    {
        Lua.NewTable();
        var meta = Lua.GetTop();
        var methods = NewTable();
        var getters = NewTable();
        var setters = NewTable();
        var readable = false;

        foreach (var group in Bindable(type.GetMethods(InstanceMembers)).GroupBy(m => m.Name))
        {
            SetWrapped(methods, group.Key, Function(type, $"m:{group.Key}", () => Group($"{name}.{group.Key}", group, type)));
        }

        foreach (var property in Shown(MostDerived(type.GetProperties(InstanceMembers))))
        {
            if (property.GetIndexParameters().Length > 0)
                continue;
            if (property.GetGetMethod() is { } getter && MemberCompiler.CanCross(property.PropertyType))
            {
                SetNative(getters, property.Name, Function(type, $"get:{property.Name}", () => Single(getter, type)));
                readable = true;
            }
            if (property.GetSetMethod() is { } setter && MemberCompiler.CanCross(property.PropertyType))
                SetNative(setters, property.Name, Function(type, $"set:{property.Name}", () => Single(setter, type)));
        }

        foreach (var field in Shown(type.GetFields(InstanceMembers)))
        {
            if (!MemberCompiler.CanCross(field.FieldType))
                continue;
            SetNative(getters, field.Name, Function(type, $"get:{field.Name}", () => new NativeFunction($"{name}.{field.Name}", MemberCompiler.FieldGetter(field), 1, 1)));
            readable = true;
            if (!field.IsInitOnly)
                SetNative(setters, field.Name, Function(type, $"set:{field.Name}", () => new NativeFunction($"{name}.{field.Name}", MemberCompiler.FieldSetter(field), 0, 2)));
        }

        foreach (var info in Shown(type.GetEvents(InstanceMembers)))
        {
            var binding = new EventBinding(info);
            SetNative(getters, info.Name, Function(type, $"event-get:{info.Name}", () => SpecialFunctions.EventGetter(binding, false)));
            SetNative(setters, info.Name, Function(type, $"event-set:{info.Name}", () => SpecialFunctions.EventSetter(binding, false)));
            readable = true;
        }

        var indexers = Shown(MostDerived(type.GetProperties(InstanceMembers))).Where(p => p.GetIndexParameters().Length > 0).ToArray();
        var indexGetters = indexers.Select(p => p.GetGetMethod()).OfType<MethodInfo>().Where(IsBindable).ToArray();
        var indexSetters = indexers.Select(p => p.GetSetMethod()).OfType<MethodInfo>().Where(IsBindable).ToArray();
        readable |= indexGetters.Length > 0;
        // A list reads its elements as every list and array does: nil outside 0..Count-1.
        var isCollection = CollectionView.For(type) is not null;
        readable |= isCollection;

        CommonMetamethods(meta, name, collected: !PlainStruct.Is(type));
        if (isCollection)
            CollectionMetamethods(meta);
        foreach (var group in type.GetMethods(StaticMembers).Where(m => m.IsSpecialName && s_operators.ContainsKey(m.Name) && IsBindable(m)).GroupBy(m => m.Name))
            SetWrapped(meta, s_operators[group.Key], Function(type, $"op:{group.Key}", () => group.Key == "op_Equality" ? Equality($"{name}.{group.Key}", group, type) : Group($"{name}.{group.Key}", group, type)));
        if (type.IsValueType && !type.GetMethods(StaticMembers).Any(m => m.Name == "op_Equality"))
            SetWrapped(meta, "__eq", SpecialFunctions.Equal);

        if (readable)
        {
            Lua.PushCopy(methods);
            Lua.PushCopy(getters);
            PushNativeOrNil(isCollection ? CollectionFunctions.Element : indexGetters.Length > 0 ? Function(type, "index-get", () => Group($"{name}.[]", indexGetters, type)) : null);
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
        PushNativeOrNil(isCollection ? CollectionFunctions.Store : indexSetters.Length > 0 ? Function(type, "index-set", () => Group($"{name}.[]", indexSetters, type)) : null);
        Lua.PushCopy(methods);
        Lua.PushCopy(getters);
        Lua.PushString(name);
        state.CallRuntime("instance_newindex", 5);
        Lua.SetField(meta, "__newindex");

        Lua.SetTop(meta);
        return Lua.Ref(LuaRegistry.Index);
    }

    void BindStatics(Type type, string name, int members, int getters, int setters)
    {
        foreach (var group in Bindable(type.GetMethods(StaticMembers)).GroupBy(m => m.Name))
            SetWrapped(members, group.Key, Function(type, $"s:{group.Key}", () => Group($"{name}.{group.Key}", group, type)));

        if (!type.IsAbstract)
        {
            var constructors = type.GetConstructors().Where(IsBindable).Cast<MethodBase?>().ToList();
            if (type.IsValueType && constructors is [ConstructorInfo only] && MemberCompiler.CanTakeDefault(only))
            {
                // One call, not a choice of two, for the common Vector3.New(x, y, z) and Vector3.New().
                SetWrapped(members, "New", Function(type, "new", () => new NativeFunction($"{name}.New", MemberCompiler.CompileOrDefault(only).Invoker, 1, -1)));
                constructors.Clear();
            }
            else if (type.IsValueType && !constructors.Any(c => c!.GetParameters().Length == 0))
            {
                constructors.Add(null);
            }
            if (constructors.Count > 0)
                SetWrapped(members, "New", Function(type, "new", () => Group($"{name}.New", constructors, type)));
        }

        foreach (var property in Shown(MostDerived(type.GetProperties(StaticMembers))))
        {
            if (!MemberCompiler.CanCross(property.PropertyType) || property.GetIndexParameters().Length > 0)
                continue;
            if (property.GetGetMethod() is { } getter)
                SetNative(getters, property.Name, Function(type, $"sget:{property.Name}", () => Single(getter, type)));
            if (property.GetSetMethod() is { } setter)
                SetNative(setters, property.Name, Function(type, $"sset:{property.Name}", () => Single(setter, type)));
        }

        foreach (var field in Shown(type.GetFields(StaticMembers)))
        {
            if (!MemberCompiler.CanCross(field.FieldType))
                continue;
            SetNative(getters, field.Name, Function(type, $"sget:{field.Name}", () => new NativeFunction($"{name}.{field.Name}", MemberCompiler.FieldGetter(field), 1, 0)));
            if (!field.IsInitOnly && !field.IsLiteral)
                SetNative(setters, field.Name, Function(type, $"sset:{field.Name}", () => new NativeFunction($"{name}.{field.Name}", MemberCompiler.FieldSetter(field), 0, 1)));
        }

        foreach (var info in Shown(type.GetEvents(StaticMembers)))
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

    /// <summary>Public methods Lua can call: no accessors or operators, none of object's own, generic ones closed where the arguments fix them.</summary>
    static IEnumerable<MethodInfo> Bindable(IEnumerable<MethodInfo> methods)
    {
        foreach (var method in methods)
        {
            if (method.IsSpecialName || method.DeclaringType == typeof(object) || method.DeclaringType == typeof(ValueType) || method.DeclaringType == typeof(Enum))
                continue;
            var closed = method.IsGenericMethodDefinition ? Close(method) : method;
            if (closed is not null && IsBindable(closed))
                yield return closed;
        }
    }

    static bool IsBindable(MethodBase method) =>
        !method.IsDefined(typeof(ObsoleteAttribute), false) &&
        !Attribute.IsDefined(method, typeof(LuaHideAttribute)) &&
        !method.ContainsGenericParameters &&
        method.GetParameters().All(p => MemberCompiler.CanCross(p.ParameterType)) &&
        (method is not MethodInfo info || info.ReturnType == typeof(void) || (!info.ReturnType.IsByRef && MemberCompiler.CanCross(info.ReturnType)));

    /// <summary>
    /// Closes a generic method over its class constraint (or object) when every type parameter is the type
    /// of a parameter, so the argument fixes it: <c>Instantiate&lt;T&gt;(T original)</c> becomes <c>Instantiate(Object)</c>.
    /// </summary>
    static MethodInfo? Close(MethodInfo method)
    {
        var parameters = method.GetParameters().Select(p => p.ParameterType).ToArray();
        var arguments = new List<Type>();
        foreach (var generic in method.GetGenericArguments())
        {
            if (!parameters.Contains(generic) || generic.GenericParameterAttributes.HasFlag(GenericParameterAttributes.NotNullableValueTypeConstraint))
                return null;
            arguments.Add(generic.GetGenericParameterConstraints().FirstOrDefault(c => c.IsClass) ?? typeof(object));
        }
        try
        {
            return method.MakeGenericMethod(arguments.ToArray());
        }
        catch (ArgumentException)
        {
            // Other constraints (new(), interfaces) that the chosen type does not meet.
            return null;
        }
    }

    static IEnumerable<T> Shown<T>(IEnumerable<T> members)
        where T : MemberInfo =>
        members.Where(m => !Attribute.IsDefined(m, typeof(LuaHideAttribute)));

    static IEnumerable<PropertyInfo> MostDerived(IEnumerable<PropertyInfo> properties) =>
        properties.GroupBy(p => (p.Name, p.GetIndexParameters().Length))
            .Select(g => g.OrderByDescending(p => Depth(p.DeclaringType!)).First());

    static int Depth(Type type)
    {
        var depth = 0;
        for (var t = type; t is not null; t = t.BaseType)
            depth++;
        return depth;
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
