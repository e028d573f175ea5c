using System.Collections.Concurrent;
using System.Reflection;

namespace Ky.Scripting.Binding;

/// <summary>
/// What binding a type takes that no state owns: its surface and the native functions of its members, by the key
/// each goes under. Made once per process, on whichever thread asks first (<see cref="LuaState.Prepare"/> asks on a
/// worker), and shared by every state that binds the type; <see cref="TypeBinder"/> only builds the tables.
/// </summary>
internal sealed class TypePlan
{
    static readonly ConcurrentDictionary<Type, Lazy<TypePlan>> s_plans = new();

    readonly List<(string Key, NativeFunction Function)> m_staticMembers = [];
    readonly List<(string Key, NativeFunction Function)> m_staticGetters = [];
    readonly List<(string Key, NativeFunction Function)> m_staticSetters = [];
    readonly List<(string Key, NativeFunction Function)> m_methods = [];
    readonly List<(string Key, NativeFunction Function)> m_getters = [];
    readonly List<(string Key, NativeFunction Function)> m_setters = [];
    readonly List<(string Metamethod, NativeFunction Function)> m_operators = [];

    TypePlan(Type type)
    {
        Surface = LuaSurface.Of(type);
        PlanStatics();
        if (Surface.HasInstances)
            PlanInstances();
    }

    /// <summary>The plan of <paramref name="type"/>; a thread that asks while another makes it waits for that one.</summary>
    public static TypePlan Of(Type type) =>
        s_plans.GetOrAdd(type, static t => new Lazy<TypePlan>(() => new TypePlan(t), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    public LuaSurface Surface { get; }

    public string Name => Surface.Name;

    /// <summary>The class table's functions: static methods and <c>New</c>, called through the wrapper.</summary>
    public IReadOnlyList<(string Key, NativeFunction Function)> StaticMembers => m_staticMembers;

    /// <summary>Readers of static properties, fields and events.</summary>
    public IReadOnlyList<(string Key, NativeFunction Function)> StaticGetters => m_staticGetters;

    public IReadOnlyList<(string Key, NativeFunction Function)> StaticSetters => m_staticSetters;

    /// <summary>Instance methods, called through the wrapper.</summary>
    public IReadOnlyList<(string Key, NativeFunction Function)> Methods => m_methods;

    /// <summary>Readers of instance properties, fields and events.</summary>
    public IReadOnlyList<(string Key, NativeFunction Function)> Getters => m_getters;

    public IReadOnlyList<(string Key, NativeFunction Function)> Setters => m_setters;

    /// <summary>Operators by the metamethod each becomes.</summary>
    public IReadOnlyList<(string Metamethod, NativeFunction Function)> Operators => m_operators;

    /// <summary>The indexer's reader: a list's elements, or the type's own <c>this[...]</c>; null when it has none.</summary>
    public NativeFunction? IndexGetter { get; private set; }

    public NativeFunction? IndexSetter { get; private set; }

    /// <summary>Instances have something to read (otherwise an unknown key names the missing method).</summary>
    public bool Readable { get; private set; }

    void PlanStatics()
    {
        var surface = Surface;
        var name = surface.Name;
        var type = surface.Type;
        PlanMethods(surface.StaticMethods, m_staticMembers);
        if (surface.FoldedConstructor is { } folded)
            m_staticMembers.Add(("New", Function(new NativeFunction($"{name}.New", MemberCompiler.CompileOrDefault(folded).Invoker, 1, -1))));
        else if (surface.Constructors.Count > 0)
            m_staticMembers.Add(("New", Function(Group($"{name}.New", surface.Constructors, type))));
        PlanAccessors(surface.StaticProperties, surface.StaticFields, surface.StaticEvents, isStatic: true, m_staticGetters, m_staticSetters);
    }

    void PlanInstances()
    {
        var surface = Surface;
        var name = surface.Name;
        var type = surface.Type;
        PlanMethods(surface.InstanceMethods, m_methods);
        PlanAccessors(surface.InstanceProperties, surface.InstanceFields, surface.InstanceEvents, isStatic: false, m_getters, m_setters);

        foreach (var group in surface.Operators)
        {
            var function = group.Name == "op_Equality"
                ? Equality($"{name}.{group.Name}", group.Overloads, type)
                : Group($"{name}.{group.Name}", group.Overloads, type);
            m_operators.Add((LuaSurface.Metamethods[group.Name], Function(function)));
        }

        // A list reads its elements as every list and array does: nil outside 0..Count-1.
        if (surface.IsCollection)
        {
            IndexGetter = CollectionFunctions.Element;
            IndexSetter = CollectionFunctions.Store;
        }
        else
        {
            IndexGetter = surface.IndexGetters.Count > 0 ? Function(Group($"{name}.[]", surface.IndexGetters, type)) : null;
            IndexSetter = surface.IndexSetters.Count > 0 ? Function(Group($"{name}.[]", surface.IndexSetters, type)) : null;
        }
        Readable = m_getters.Count > 0 || IndexGetter is not null;
    }

    void PlanMethods(IEnumerable<LuaSurface.MethodGroup> groups, List<(string Key, NativeFunction Function)> into)
    {
        foreach (var group in groups)
            into.Add((group.Name, Function(Group($"{Name}.{group.Name}", group.Overloads, Surface.Type))));
    }

    // Readers and writers of properties, fields and events; an instance's take self at index 1, before the value.
    void PlanAccessors(IEnumerable<LuaSurface.PropertyAccess> properties, IEnumerable<LuaSurface.FieldAccess> fields, IEnumerable<EventInfo> events,
        bool isStatic, List<(string Key, NativeFunction Function)> getters, List<(string Key, NativeFunction Function)> setters)
    {
        var type = Surface.Type;
        var self = isStatic ? 0 : 1;
        foreach (var (property, getter, setter) in properties)
        {
            if (getter is not null)
                getters.Add((property.Name, Function(Single(getter, type))));
            if (setter is not null)
                setters.Add((property.Name, Function(Single(setter, type))));
        }

        foreach (var (field, isWritable) in fields)
        {
            getters.Add((field.Name, Function(new NativeFunction($"{Name}.{field.Name}", MemberCompiler.FieldGetter(field), 1, self))));
            if (isWritable)
                setters.Add((field.Name, Function(new NativeFunction($"{Name}.{field.Name}", MemberCompiler.FieldSetter(field), 0, self + 1))));
        }

        foreach (var info in events)
        {
            var binding = new EventBinding(info);
            getters.Add((info.Name, Function(SpecialFunctions.EventGetter(binding, isStatic))));
            setters.Add((info.Name, Function(SpecialFunctions.EventSetter(binding, isStatic))));
        }
    }

    static NativeFunction Function(NativeFunction function) => Dispatch.Register(function);

    static NativeFunction Single(MethodInfo accessor, Type type)
    {
        var overload = MemberCompiler.Compile(accessor, type);
        return new NativeFunction($"{LuaNames.Of(type)}.{accessor.Name[4..]}", overload.Invoker, overload.Results, overload.Arity);
    }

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
            Native.LuaStack.PushBoolean(L, false);
            return 1;
        }, 1, 2);
    }
}
