using System.Globalization;
using System.Reflection;
using System.Text;

namespace Ky.Scripting.Binding;

/// <summary>
/// Writes the Lua API reference of a set of bound types as Markdown: each type under its Lua name with every
/// member the binder binds (its Lua name, kind, signature in Lua terms and XML summary). The members come from
/// the binder's own selection, so the reference shows exactly what scripts reach. The same types give the
/// same text, sorted by name.
/// </summary>
public static class LuaApiReference
{
    const string Instance = "obj";

    /// <summary>The reference of <paramref name="types"/> (as given to <see cref="LuaState.Bind"/>), with "\n" line ends.</summary>
    public static string Write(IEnumerable<Type> types)
    {
        var surfaces = types.Distinct().Select(LuaSurface.Of).OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
        var bound = surfaces.Select(s => s.Type).ToHashSet();
        var entries = surfaces.ToDictionary(s => s.Type, InstanceEntries);
        var text = new StringBuilder();
        text.Append(Introduction);
        text.Append("## Types\n\n");
        foreach (var surface in surfaces)
            text.Append(CultureInfo.InvariantCulture, $"- [{surface.Name}](#{Anchor(surface.Name)})\n");
        foreach (var surface in surfaces)
        {
            var bases = BoundBase(surface.Type, bound);
            var inherited = bases is null ? [] : entries[bases].ToHashSet();
            WriteType(text, surface, bases, entries[surface.Type].Where(e => !inherited.Contains(e)).ToArray());
        }
        return text.ToString();
    }

    const string Introduction = """
        # The Lua API

        Every type that `Ky.App --script` binds (the engine's, the client's and the script runner's `Ky`), with each
        member as Lua sees it. This file is written by the binder itself; do not edit it. After a change of the Lua
        surface, write it anew with `dotnet run --project src/Ky.App -- --lua-api docs/lua-api.md` (a test fails
        while it differs). How types and values cross is in [Lua in Ky](lua.md).

        How to read it:

        - `Name.Member(...)` is a function of the class table, `obj:Member(...)` a method of an instance (`obj` is
          a value of the type), `Name.Member` and `obj.Member` a property, field or event.
        - `a: integer` is a parameter and its Lua type; `= value` is its default, taken for nil or a missing
          argument (`= zero`: the zero value of a struct); `values...: T` takes the remaining arguments.
          `-> R, name: T` are the results: the return value, then each `out` and `ref` parameter.
        - `integer` is a number with an integer value in the range of the C# type; `number` any number;
          `string` a Lua string read and written as UTF-8; `bytes` a Lua string taken and given byte for
          byte; `any` any value; `type` a class table or `typeof(Name)`; `T?` a T or nil; `T[]` a 0-based
          view of a C# list or array (a Lua sequence is taken where a parameter is one); `function(A, B): R`
          a Lua function for a C# delegate. An enum is an integer, one of its values.
          A name not listed here is a C# object that Lua holds and passes on, with `tostring` and `==` only.
        - Overloads are listed in the order the binder tries them when the arguments fit several equally.
        - Every object also has `tostring(obj)`. A type that derives from another listed type has that type's
          instance members too; only what it adds or changes is listed under it.


        """;

    static void WriteType(StringBuilder text, LuaSurface surface, Type? bases, IReadOnlyList<string> instance)
    {
        text.Append(CultureInfo.InvariantCulture, $"\n## {surface.Name}\n\n");
        var summary = XmlDocs.SummaryOf(surface.Type);
        if (summary.Length > 0)
            text.Append(summary).Append("\n\n");
        // Namespaces stay out: moving a type in C# does not change what Lua sees.
        var csharp = CSharpName(surface.Type);
        var description = Describe(surface.Type);
        text.Append(csharp == surface.Name ? char.ToUpperInvariant(description[0]) + description[1..] : $"C# `{csharp}`, {description}");
        if (bases is not null)
            text.Append(CultureInfo.InvariantCulture, $"; has the instance members of `{LuaNames.Of(bases)}`");
        text.Append(".\n");

        if (surface.Type.IsEnum)
        {
            var flags = surface.Type.IsDefined(typeof(FlagsAttribute), false);
            Section(text, "Values", flags
                ? [$"An argument of this type is a combination of these bits (0 included); another integer is an error that names them."]
                : [$"An argument of this type is one of these integers; another is an error that names them."],
                surface.EnumValues.OrderBy(v => v.Value).ThenBy(v => v.Name, StringComparer.Ordinal)
                    .Select(v => Line($"{surface.Name}.{v.Name} = {v.Value.ToString(CultureInfo.InvariantCulture)}", "value", Field(surface.Type, v.Name))));
            return;
        }

        Section(text, "Constructor", [], Constructors(surface));
        Section(text, "Static members", [], StaticEntries(surface));
        Section(text, "Instance members", [], instance);
        Section(text, "Operators", [], Operators(surface));
    }

    static void Section(StringBuilder text, string title, IReadOnlyList<string> notes, IEnumerable<string> entries)
    {
        var list = entries.ToArray();
        if (list.Length == 0)
            return;
        text.Append(CultureInfo.InvariantCulture, $"\n### {title}\n\n");
        foreach (var note in notes)
            text.Append(note).Append("\n\n");
        foreach (var entry in list)
            text.Append(entry);
    }

    static IEnumerable<string> Constructors(LuaSurface surface)
    {
        var name = surface.Name;
        if (surface.FoldedConstructor is { } folded)
        {
            yield return Line($"{name}.New({Parameters(folded.GetParameters())}) -> {name}", "constructor", ConstructorSummary(folded));
            yield return Line($"{name}.New() -> {name}", "constructor", "The zero value.");
            yield break;
        }
        foreach (var constructor in surface.Constructors)
        {
            yield return constructor is null
                ? Line($"{name}.New() -> {name}", "constructor", "The zero value.")
                : Line($"{name}.New({Parameters(constructor.GetParameters())}) -> {name}", "constructor", ConstructorSummary(constructor));
        }
    }

    /// <summary>A primary constructor carries its type's summary, which the type's heading already shows.</summary>
    static string ConstructorSummary(ConstructorInfo constructor)
    {
        var summary = XmlDocs.SummaryOf(constructor);
        return summary == XmlDocs.SummaryOf(constructor.DeclaringType!) ? "" : summary;
    }

    static IEnumerable<string> StaticEntries(LuaSurface surface)
    {
        var name = surface.Name;
        var entries = new List<(string Key, string Text)>();
        foreach (var group in surface.StaticMethods)
            entries.Add((group.Name, Methods($"{name}.{group.Name}", group.Overloads, "function")));
        foreach (var access in surface.StaticProperties)
            entries.Add((access.Property.Name, Property($"{name}.{access.Property.Name}", access)));
        foreach (var access in surface.StaticFields)
            entries.Add((access.Field.Name, FieldLine($"{name}.{access.Field.Name}", access)));
        foreach (var info in surface.StaticEvents)
            entries.Add((info.Name, Event($"{name}.{info.Name}", info)));
        return Sorted(entries);
    }

    /// <summary>The instance members, each one entry of text, so that a derived type's can be told from its base's.</summary>
    static IReadOnlyList<string> InstanceEntries(LuaSurface surface)
    {
        var entries = new List<(string Key, string Text)>();
        foreach (var group in surface.InstanceMethods)
            entries.Add((group.Name, Methods($"{Instance}:{group.Name}", group.Overloads, "method")));
        foreach (var access in surface.InstanceProperties)
            entries.Add((access.Property.Name, Property($"{Instance}.{access.Property.Name}", access)));
        foreach (var access in surface.InstanceFields)
            entries.Add((access.Field.Name, FieldLine($"{Instance}.{access.Field.Name}", access)));
        foreach (var info in surface.InstanceEvents)
            entries.Add((info.Name, Event($"{Instance}.{info.Name}", info)));
        if (surface.IsCollection)
        {
            var element = LuaTypeNames.Of(CollectionView.ElementOf(surface.Type)!);
            entries.Add(("[]", Line($"{Instance}[index: integer] -> {element}", "element, read-write", "The element at the 0-based index; nil outside 0 to Count - 1, where a write is an error.")));
            entries.Add(("#", Line($"#{Instance} -> integer", "length", "The Count; `ipairs(obj)` and `pairs(obj)` walk the elements from index 0.")));
        }
        else
        {
            foreach (var getter in surface.IndexGetters)
                entries.Add(("[]", Line($"{Instance}[{Parameters(getter.GetParameters())}] -> {LuaTypeNames.Of(getter.ReturnType)}", "indexer, read", Indexer(getter))));
            foreach (var setter in surface.IndexSetters)
            {
                var parameters = setter.GetParameters();
                entries.Add(("[]", Line($"{Instance}[{Parameters(parameters[..^1])}] = {LuaTypeNames.Of(parameters[^1].ParameterType)}", "indexer, write", Indexer(setter))));
            }
        }
        return Sorted(entries).ToArray();
    }

    static IEnumerable<string> Operators(LuaSurface surface)
    {
        var entries = new List<(string Key, string Text)>();
        foreach (var group in surface.Operators)
        {
            var text = new StringBuilder();
            foreach (var method in group.Overloads)
                text.Append(Line(OperatorForm(group.Name, method), "operator", method));
            entries.Add((group.Name, text.ToString()));
        }
        if (surface.HasValueEquality)
            entries.Add(("op_Equality", Line($"{surface.Name} == {surface.Name} -> boolean", "operator", "True when the two values are equal, field by field.")));
        return Sorted(entries);
    }

    static string OperatorForm(string name, MethodInfo method)
    {
        var operands = method.GetParameters().Select(p => LuaTypeNames.Of(p.ParameterType)).ToArray();
        var result = LuaTypeNames.Of(method.ReturnType);
        var symbol = name switch
        {
            "op_Addition" => "+",
            "op_Subtraction" => "-",
            "op_Multiply" => "*",
            "op_Division" => "/",
            "op_Modulus" => "%",
            "op_Equality" => "==",
            "op_LessThan" => "<",
            "op_LessThanOrEqual" => "<=",
            _ => "-",
        };
        return operands.Length == 1 ? $"{symbol}{operands[0]} -> {result}" : $"{operands[0]} {symbol} {operands[1]} -> {result}";
    }

    static IEnumerable<string> Sorted(List<(string Key, string Text)> entries) =>
        entries.OrderBy(e => e.Key, StringComparer.OrdinalIgnoreCase).ThenBy(e => e.Key, StringComparer.Ordinal).ThenBy(e => e.Text, StringComparer.Ordinal).Select(e => e.Text);

    static string Methods(string call, IReadOnlyList<MethodInfo> overloads, string kind)
    {
        var text = new StringBuilder();
        foreach (var method in overloads)
            text.Append(Line($"{call}({Parameters(method.GetParameters())}){Results(method)}", kind, method));
        return text.ToString();
    }

    static string Property(string access, LuaSurface.PropertyAccess property)
    {
        var mode = (property.Getter, property.Setter) switch
        {
            (not null, not null) => "read-write",
            (not null, null) => "read",
            _ => "write",
        };
        return Line($"{access}: {LuaTypeNames.Of(property.Property.PropertyType)}", $"property, {mode}", property.Property);
    }

    static string FieldLine(string access, LuaSurface.FieldAccess bound)
    {
        var field = bound.Field;
        if (field.IsLiteral)
            return Line($"{access}: {LuaTypeNames.Of(field.FieldType)} = {Value(field.GetRawConstantValue(), field.FieldType)}", "constant", field);
        return Line($"{access}: {LuaTypeNames.Of(field.FieldType)}", bound.IsWritable ? "field, read-write" : "field, read", field);
    }

    static string Event(string access, EventInfo info) =>
        Line($"{access}: {LuaTypeNames.Of(info.EventHandlerType!)}", "event: add with +, remove with -", info);

    static string Indexer(MethodInfo accessor) =>
        accessor.DeclaringType!.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .FirstOrDefault(p => p.GetGetMethod()?.MetadataToken == accessor.MetadataToken || p.GetSetMethod()?.MetadataToken == accessor.MetadataToken) is { } property
            ? XmlDocs.SummaryOf(property)
            : "";

    static string Parameters(ParameterInfo[] parameters) =>
        string.Join(", ", parameters.Where(p => !p.IsOut).Select(Parameter));

    static string Parameter(ParameterInfo parameter)
    {
        var name = parameter.Name ?? $"arg{parameter.Position + 1}";
        var type = parameter.ParameterType.IsByRef ? parameter.ParameterType.GetElementType()! : parameter.ParameterType;
        if (parameter.IsDefined(typeof(ParamArrayAttribute)) && type.IsArray)
            return $"{name}...: {LuaTypeNames.Of(type.GetElementType()!)}";
        var text = $"{name}: {LuaTypeNames.Of(type)}";
        if (parameter.HasDefaultValue)
            text += $" = {Value(parameter.DefaultValue, type)}";
        else if (parameter.IsOptional)
            text += " = nil";
        return text;
    }

    static string Results(MethodInfo method)
    {
        var results = new List<string>();
        if (method.ReturnType != typeof(void))
            results.Add(LuaTypeNames.Of(method.ReturnType));
        results.AddRange(method.GetParameters().Where(p => p.ParameterType.IsByRef).Select(p => $"{p.Name}: {LuaTypeNames.Of(p.ParameterType)}"));
        return results.Count == 0 ? "" : " -> " + string.Join(", ", results);
    }

    static string Value(object? value, Type type)
    {
        var target = Nullable.GetUnderlyingType(type) ?? type;
        return value switch
        {
            null or DBNull or Missing => target.IsValueType && Nullable.GetUnderlyingType(type) is null ? "zero" : "nil",
            string text => $"\"{text}\"",
            bool flag => flag ? "true" : "false",
            char character => ((int)character).ToString(CultureInfo.InvariantCulture),
            _ when target.IsEnum => Enum.GetName(target, value) is { } member ? $"{LuaNames.Of(target)}.{member}" : Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
            float single => single.ToString("R", CultureInfo.InvariantCulture),
            double number => number.ToString("R", CultureInfo.InvariantCulture),
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
    }

    static string Line(string signature, string kind, MemberInfo member) => Line(signature, kind, XmlDocs.SummaryOf(member));

    static string Line(string signature, string kind, string summary) =>
        summary.Length == 0 ? $"- `{signature}` ({kind})\n" : $"- `{signature}` ({kind}): {summary}\n";

    static FieldInfo Field(Type type, string name) => type.GetField(name, BindingFlags.Public | BindingFlags.Static)!;

    static Type? BoundBase(Type type, HashSet<Type> bound)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (bound.Contains(t))
                return t;
        }
        return null;
    }

    static string Describe(Type type)
    {
        if (type.IsEnum)
            return type.IsDefined(typeof(FlagsAttribute), false) ? "flags (an enum of bits): a table of integers" : "an enum: a table of integers";
        if (type.IsInterface)
            return "an interface";
        if (type.IsAbstract && type.IsSealed)
            return "a static class: a table of functions and values";
        if (type.IsValueType)
            return "a struct: Lua holds a copy, and a change to it changes that copy";
        return type.IsAbstract ? "an abstract class" : "a class";
    }

    static string CSharpName(Type type)
    {
        var name = type.IsNested ? $"{CSharpName(type.DeclaringType!)}.{type.Name}" : type.Name;
        if (!type.IsGenericType)
            return name;
        var tick = name.LastIndexOf('`');
        var bare = tick >= 0 ? name[..tick] : name;
        return $"{bare}<{string.Join(", ", type.GetGenericArguments().Select(a => a.IsGenericType ? CSharpName(a) : a.Name))}>";
    }

    /// <summary>The anchor a Markdown viewer gives a heading: lower case, without dots.</summary>
    static string Anchor(string heading) =>
        new(heading.ToLowerInvariant().Where(c => char.IsLetterOrDigit(c) || c is '-' or '_').ToArray());
}
