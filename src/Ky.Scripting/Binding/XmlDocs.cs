/*
 * Looks up the documentation summary of a reflected member and renders it as one line of Markdown.
 * SummaryOf maps the member to its generic definition, has IdOf build the ID under which the
 * compiler files it, and finds that ID among the elements MembersOf gives for the assembly.
 * Summary then picks the element to show, and Text turns its XML nodes into Markdown. Each
 * assembly's file is parsed on first request and kept in s_files, so later changes to the file are
 * not seen. A missing file, malformed XML or an unknown ID ends as an empty string.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Ky.Scripting.Binding;

/// <summary>
/// The summaries of the XML documentation file that the compiler writes beside an assembly (Ky.Engine.xml
/// beside Ky.Engine.dll), as one line of Markdown: <c>code</c> in backticks, a <c>see</c> by its short name,
/// <c>null</c> as nil. An assembly without such a file has no summaries.
/// </summary>
internal static partial class XmlDocs
{
    /// <summary>
    /// Assemblies without a readable file are kept too, with an empty dictionary, so the disk is
    /// not asked again. Concurrent first requests may both run Load, but one result is kept.
    /// </summary>
    static readonly ConcurrentDictionary<Assembly, IReadOnlyDictionary<string, XElement>> s_files = new();

    /// <summary>The summary of <paramref name="member"/> (a type too), or "" where it has none.</summary>
    public static string SummaryOf(MemberInfo member)
    {
        var definition = Definition(member);
        var members = MembersOf(definition.Module.Assembly);
        return members.TryGetValue(IdOf(definition), out var element) ? Summary(element, members, 0) : "";
    }

    /// <summary>
    /// The depth counts inheritdoc hops: starting from 0, at most four are followed, which ends a
    /// cycle such as A to B to A. A cref is sought only in the same assembly's file.
    /// </summary>
    static string Summary(XElement element, IReadOnlyDictionary<string, XElement> members, int depth)
    {
        if (element.Element("summary") is { } summary)
            return Collapse(Text(summary));
        // <inheritdoc cref="..."/> takes the summary of the member it names.
        if (depth < 4 && element.Element("inheritdoc")?.Attribute("cref")?.Value is { } cref && members.TryGetValue(cref, out var inherited))
            return Summary(inherited, members, depth + 1);
        return "";
    }

    static IReadOnlyDictionary<string, XElement> MembersOf(Assembly assembly) => s_files.GetOrAdd(assembly, Load);

    static IReadOnlyDictionary<string, XElement> Load(Assembly assembly)
    {
        // An assembly loaded from memory has an empty location; the empty path then fails
        // File.Exists.
        var path = string.IsNullOrEmpty(assembly.Location) ? "" : Path.ChangeExtension(assembly.Location, ".xml");
        if (!File.Exists(path))
            return new Dictionary<string, XElement>();
        // Only malformed XML counts as no documentation. An I/O error reaches the caller and
        // nothing is cached, so the next request tries again.
        try
        {
            // ToDictionary throws on a repeated key, so of several entries with one name the first
            // in the file is taken.
            return XDocument.Load(path).Descendants("member")
                .Where(m => m.Attribute("name") is not null)
                .GroupBy(m => m.Attribute("name")!.Value)
                .ToDictionary(g => g.Key, g => g.First());
        }
        catch (XmlException)
        {
            return new Dictionary<string, XElement>();
        }
    }

    /// <summary>The member as declared: on the generic type definition, and the generic method definition.</summary>
    static MemberInfo Definition(MemberInfo member)
    {
        // This comes first because the result can still sit on a constructed type:
        // List<int>.ConvertAll<string> becomes ConvertAll<TOutput> of List<int>, and the last step
        // moves it to List<T>.
        if (member is MethodInfo { IsGenericMethod: true } generic)
            member = generic.GetGenericMethodDefinition();
        if (member is Type type)
            return type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type;
        if (member.DeclaringType is not { IsConstructedGenericType: true } declaring)
            return member;
        const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        // A member and its counterpart on the definition share a metadata token. Taken from the
        // definition, a parameter of type T gives "`0" in the ID instead of the actual argument.
        return declaring.GetGenericTypeDefinition().GetMembers(Declared).FirstOrDefault(m => m.MetadataToken == member.MetadataToken) ?? member;
    }

    /// <summary>The documentation ID the compiler gives a member: "M:Ky.Engine.Core.Vector3.Dot(Ky.Engine.Core.Vector3,Ky.Engine.Core.Vector3)".</summary>
    static string IdOf(MemberInfo member)
    {
        switch (member)
        {
            case Type type:
                return "T:" + TypeName(type);
            case FieldInfo field:
                return $"F:{TypeName(field.DeclaringType!)}.{field.Name}";
            case EventInfo info:
                return $"E:{TypeName(info.DeclaringType!)}.{info.Name}";
            case PropertyInfo property:
                return $"P:{TypeName(property.DeclaringType!)}.{property.Name}{Parameters(property.GetIndexParameters())}";
            case MethodBase method:
                // Explicit interface implementations have dots in their names:
                // System.IDisposable.Dispose becomes System#IDisposable#Dispose.
                var name = method is ConstructorInfo ? (method.IsStatic ? "#cctor" : "#ctor") : method.Name.Replace('.', '#');
                var arity = method.IsGenericMethod ? $"``{method.GetGenericArguments().Length}" : "";
                // Conversions may differ only in their return type, so the ID ends with it:
                // op_Implicit(System.Byte[])~Ky.Scripting.ByteString.
                var conversion = method.Name is "op_Implicit" or "op_Explicit" ? "~" + ParameterType(((MethodInfo)method).ReturnType) : "";
                return $"M:{TypeName(method.DeclaringType!)}.{name}{arity}{Parameters(method.GetParameters())}{conversion}";
            default:
                return "";
        }
    }

    /// <summary>
    /// A method without parameters has no parentheses in its ID.
    /// </summary>
    static string Parameters(ParameterInfo[] parameters) =>
        parameters.Length == 0 ? "" : $"({string.Join(",", parameters.Select(p => ParameterType(p.ParameterType)))})";

    /// <summary>A type as it is written in a declaration's ID: arity kept, '+' of nested types as '.'.</summary>
    static string TypeName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    /// <summary>A parameter's type: generic arguments in braces, type parameters by position, ref as '@'.</summary>
    static string ParameterType(Type type)
    {
        // Wrappers are peeled from the outside in, each adding its suffix after the recursive
        // call: a ref int[] gives System.Int32[]@.
        if (type.IsGenericParameter)
            return (type.DeclaringMethod is not null ? "``" : "`") + type.GenericParameterPosition;
        if (type.IsByRef)
            return ParameterType(type.GetElementType()!) + "@";
        if (type.IsPointer)
            return ParameterType(type.GetElementType()!) + "*";
        // A two-dimensional int array gives System.Int32[0:,0:].
        if (type.IsArray)
            return ParameterType(type.GetElementType()!) + (type.IsSZArray ? "[]" : $"[{string.Join(",", Enumerable.Repeat("0:", type.GetArrayRank()))}]");
        if (!type.IsGenericType)
            return TypeName(type);
        var definition = type.GetGenericTypeDefinition();
        var name = TypeName(definition);
        // The arity gives way to the arguments: Dictionary`2 of string and int ends as
        // Dictionary{System.String,System.Int32}.
        name = name[..name.LastIndexOf('`')];
        return $"{name}{{{string.Join(",", type.GetGenericArguments().Select(ParameterType))}}}";
    }

    /// <summary>
    /// Whitespace is left raw here, since only the caller of the outermost call sees the whole line
    /// to collapse.
    /// </summary>
    static string Text(XElement element)
    {
        var text = new StringBuilder();
        foreach (var node in element.Nodes())
        {
            switch (node)
            {
                case XText plain:
                    text.Append(EscapeMarkdown(plain.Value));
                    break;
                case XElement { Name.LocalName: "c" or "code" } code:
                    text.Append('`').Append(Collapse(code.Value)).Append('`');
                    break;
                case XElement { Name.LocalName: "see" or "seealso" } see:
                    text.Append(Reference(see));
                    break;
                case XElement { Name.LocalName: "paramref" or "typeparamref" } reference:
                    text.Append('`').Append(reference.Attribute("name")?.Value).Append('`');
                    break;
                case XElement { Name.LocalName: "para" or "item" or "list" or "description" or "term" } block:
                    // The spaces keep neighbouring blocks from running together; Collapse removes
                    // the surplus.
                    text.Append(' ').Append(Text(block)).Append(' ');
                    break;
                // Must stay the last element case: an unknown tag is dropped but its content is
                // kept.
                case XElement other:
                    text.Append(Text(other));
                    break;
            }
        }
        return text.ToString();
    }

    static string Reference(XElement see)
    {
        if (see.Attribute("langword")?.Value is { } word)
            return $"`{(word == "null" ? "nil" : word)}`";
        // Text written inside the tag wins over the cref, and shows as prose without backticks.
        if (!string.IsNullOrWhiteSpace(see.Value))
            return EscapeMarkdown(see.Value);
        var cref = see.Attribute("cref")?.Value ?? see.Attribute("href")?.Value ?? "";
        return $"`{ShortName(cref)}`";
    }

    /// <summary>"M:Ky.Engine.Core.Vector3.Dot(...)" as "Vector3.Dot", "T:Ky.Engine.Core.Vector3" as "Vector3".</summary>
    static string ShortName(string cref)
    {
        var isType = cref.StartsWith("T:", StringComparison.Ordinal);
        var name = cref.Length > 1 && cref[1] == ':' ? cref[2..] : cref;
        // Parameter types contain dots themselves, so they must go before the split.
        var parenthesis = name.IndexOf('(', StringComparison.Ordinal);
        if (parenthesis >= 0)
            name = name[..parenthesis];
        // "M:Ky.Engine.Core.Vector3.#ctor(System.Single)" ends as "Vector3.New".
        name = Arity().Replace(name, "").Replace("#ctor", "New", StringComparison.Ordinal);
        var parts = name.Split('.', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(".", parts.Skip(Math.Max(0, parts.Length - (isType ? 1 : 2))));
    }

    /// <summary>Angle brackets read as HTML in Markdown; backslashed they show as written.</summary>
    static string EscapeMarkdown(string text) => text.Replace("<", "\\<", StringComparison.Ordinal).Replace(">", "\\>", StringComparison.Ordinal);

    static string Collapse(string text) => Whitespace().Replace(text, " ").Trim();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();

    [GeneratedRegex(@"`+\d+")]
    private static partial Regex Arity();
}
