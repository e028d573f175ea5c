using System.Reflection;

namespace Ky.Scripting.Binding;

/// <summary>
/// What of one C# type Lua sees and under which names: the members <see cref="TypeBinder"/> binds and
/// <see cref="LuaApiReference"/> lists. Both read this one selection, so the reference cannot drift from
/// what scripts reach.
/// </summary>
internal sealed class LuaSurface
{
    const BindingFlags InstanceMembers = BindingFlags.Public | BindingFlags.Instance;
    const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.Static;

    /// <summary>The C# operators Lua has, by the metamethod each becomes.</summary>
    public static readonly IReadOnlyDictionary<string, string> Metamethods = new Dictionary<string, string>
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

    static readonly HashSet<(Type, string)> s_hidden = EngineBindings.Hidden.Select(h => (h.Type, h.Member)).ToHashSet();

    LuaSurface(Type type)
    {
        Type = type;
        Name = LuaNames.Of(type);
        HasInstances = !(type.IsAbstract && type.IsSealed) && !type.IsEnum;
        if (type.IsEnum)
        {
            EnumValues = Enum.GetValues(type).Cast<object>().Select(v => new EnumValue(Enum.GetName(type, v)!, EnumMembers.ToInt64(v))).ToArray();
            return;
        }

        StaticMethods = Groups(Bindable(type.GetMethods(StaticMembers)));
        (Constructors, FoldedConstructor) = SelectConstructors(type);
        StaticProperties = Properties(type.GetProperties(StaticMembers));
        StaticFields = Fields(type.GetFields(StaticMembers));
        StaticEvents = Shown(type.GetEvents(StaticMembers)).ToArray();
        if (!HasInstances)
            return;

        InstanceMethods = Groups(Bindable(type.GetMethods(InstanceMembers)));
        InstanceProperties = Properties(type.GetProperties(InstanceMembers));
        InstanceFields = Fields(type.GetFields(InstanceMembers));
        InstanceEvents = Shown(type.GetEvents(InstanceMembers)).ToArray();
        var indexers = Shown(MostDerived(type.GetProperties(InstanceMembers))).Where(p => p.GetIndexParameters().Length > 0).ToArray();
        IndexGetters = indexers.Select(p => p.GetGetMethod()).OfType<MethodInfo>().Where(IsBindable).ToArray();
        IndexSetters = indexers.Select(p => p.GetSetMethod()).OfType<MethodInfo>().Where(IsBindable).ToArray();
        IsCollection = CollectionView.For(type) is not null;
        Operators = type.GetMethods(StaticMembers)
            .Where(m => m.IsSpecialName && Metamethods.ContainsKey(m.Name) && IsBindable(m))
            .GroupBy(m => m.Name)
            .Select(g => new MethodGroup(g.Key, g.ToArray()))
            .ToArray();
        HasValueEquality = type.IsValueType && !type.GetMethods(StaticMembers).Any(m => m.Name == "op_Equality");
    }

    public Type Type { get; }

    /// <summary>The Lua name of the type's class table (see <see cref="LuaNames"/>).</summary>
    public string Name { get; }

    /// <summary>False for static classes and enums, which have a class table only.</summary>
    public bool HasInstances { get; }

    public IReadOnlyList<EnumValue> EnumValues { get; } = [];

    public IReadOnlyList<MethodGroup> StaticMethods { get; } = [];

    /// <summary>The overloads of <c>New</c>; a null one is a struct's implicit zero value.</summary>
    public IReadOnlyList<ConstructorInfo?> Constructors { get; } = [];

    /// <summary>A struct's one constructor that also answers <c>New()</c> with the zero value; then <see cref="Constructors"/> is empty.</summary>
    public ConstructorInfo? FoldedConstructor { get; }

    public IReadOnlyList<PropertyAccess> StaticProperties { get; } = [];

    public IReadOnlyList<FieldAccess> StaticFields { get; } = [];

    public IReadOnlyList<EventInfo> StaticEvents { get; } = [];

    public IReadOnlyList<MethodGroup> InstanceMethods { get; } = [];

    public IReadOnlyList<PropertyAccess> InstanceProperties { get; } = [];

    public IReadOnlyList<FieldAccess> InstanceFields { get; } = [];

    public IReadOnlyList<EventInfo> InstanceEvents { get; } = [];

    public IReadOnlyList<MethodInfo> IndexGetters { get; } = [];

    public IReadOnlyList<MethodInfo> IndexSetters { get; } = [];

    /// <summary>A list or array: 0-based elements, <c>#</c>, <c>Count</c> and <c>ipairs</c> (see <see cref="CollectionView"/>).</summary>
    public bool IsCollection { get; }

    /// <summary>The operators, grouped by their C# name (a key of <see cref="Metamethods"/>).</summary>
    public IReadOnlyList<MethodGroup> Operators { get; } = [];

    /// <summary>A struct without its own <c>==</c>: Lua's compares the values.</summary>
    public bool HasValueEquality { get; }

    public static LuaSurface Of(Type type) => new(type);

    /// <summary>Methods of one Lua name, in the order the overload choice tries them.</summary>
    public sealed record MethodGroup(string Name, IReadOnlyList<MethodInfo> Overloads);

    /// <summary>A property Lua reads where <see cref="Getter"/> is set and writes where <see cref="Setter"/> is.</summary>
    public sealed record PropertyAccess(PropertyInfo Property, MethodInfo? Getter, MethodInfo? Setter);

    public sealed record FieldAccess(FieldInfo Field, bool IsWritable);

    public sealed record EnumValue(string Name, long Value);

    static MethodGroup[] Groups(IEnumerable<MethodInfo> methods) =>
        methods.GroupBy(m => m.Name).Select(g => new MethodGroup(g.Key, g.ToArray())).ToArray();

    static (ConstructorInfo?[] Constructors, ConstructorInfo? Folded) SelectConstructors(Type type)
    {
        if (type.IsAbstract)
            return ([], null);
        var constructors = type.GetConstructors().Where(IsBindable).Cast<ConstructorInfo?>().ToList();
        // One call, not a choice of two, for the common Vector3.New(x, y, z) and Vector3.New().
        if (type.IsValueType && constructors is [ConstructorInfo only] && MemberCompiler.CanTakeDefault(only))
            return ([], only);
        if (type.IsValueType && !constructors.Any(c => c!.GetParameters().Length == 0))
            constructors.Add(null);
        return (constructors.ToArray(), null);
    }

    static PropertyAccess[] Properties(IEnumerable<PropertyInfo> properties) =>
        Shown(MostDerived(properties))
            .Where(p => p.GetIndexParameters().Length == 0 && MemberCompiler.CanCross(p.PropertyType))
            .Select(p => new PropertyAccess(p, p.GetGetMethod(), p.GetSetMethod()))
            .Where(p => p.Getter is not null || p.Setter is not null)
            .ToArray();

    static FieldAccess[] Fields(IEnumerable<FieldInfo> fields) =>
        Shown(fields)
            .Where(f => MemberCompiler.CanCross(f.FieldType))
            .Select(f => new FieldAccess(f, !f.IsInitOnly && !f.IsLiteral))
            .ToArray();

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
        !IsHidden(method) &&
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
        members.Where(m => !IsHidden(m));

    /// <summary>Marked <see cref="LuaHideAttribute"/>, or an engine member listed in <see cref="EngineBindings.Hidden"/>.</summary>
    static bool IsHidden(MemberInfo member) =>
        Attribute.IsDefined(member, typeof(LuaHideAttribute)) || s_hidden.Contains((member.DeclaringType!, member.Name));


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
}
