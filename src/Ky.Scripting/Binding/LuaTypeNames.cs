namespace Ky.Scripting.Binding;

/// <summary>
/// How a C# type reads in Lua terms, for the API reference: <c>integer</c>, <c>number</c>, <c>string</c>, <c>bytes</c>,
/// a bound type's Lua name, <c>T[]</c> for a list or an array, <c>T?</c> where nil is also taken.
/// </summary>
internal static class LuaTypeNames
{
    static readonly Dictionary<Type, string> s_primitives = new()
    {
        [typeof(int)] = "integer",
        [typeof(long)] = "integer",
        [typeof(uint)] = "integer",
        [typeof(ulong)] = "integer",
        [typeof(short)] = "integer",
        [typeof(ushort)] = "integer",
        [typeof(byte)] = "integer",
        [typeof(sbyte)] = "integer",
        [typeof(char)] = "integer",
        [typeof(float)] = "number",
        [typeof(double)] = "number",
        [typeof(decimal)] = "number",
        [typeof(bool)] = "boolean",
        [typeof(string)] = "string",
        [typeof(ByteString)] = "bytes",
        [typeof(byte[])] = "bytes",
        [typeof(LuaFunction)] = "function",
        [typeof(LuaTable)] = "table",
        [typeof(Type)] = "type",
        [typeof(object)] = "any",
        [typeof(Delegate)] = "function",
        [typeof(MulticastDelegate)] = "function",
    };

    /// <summary>The generic lists and sequences that cross as 0-based views and are taken from Lua sequences.</summary>
    static readonly Type[] s_sequences =
        [typeof(List<>), typeof(IList<>), typeof(ICollection<>), typeof(IEnumerable<>), typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>)];

    public static string Of(Type type)
    {
        if (type.IsByRef)
            type = type.GetElementType()!;
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return Of(inner) + "?";
        if (s_primitives.TryGetValue(type, out var primitive))
            return primitive;
        if (typeof(Delegate).IsAssignableFrom(type))
            return Function(type);
        if (type.IsArray && type.GetArrayRank() == 1)
            return Of(type.GetElementType()!) + "[]";
        if (type.IsGenericType && s_sequences.Contains(type.GetGenericTypeDefinition()))
            return Of(type.GetGenericArguments()[0]) + "[]";
        return LuaNames.Of(type);
    }

    /// <summary>A delegate as the Lua function it takes: <c>function(Scene, LoadSceneMode)</c>, <c>function(): boolean</c>.</summary>
    static string Function(Type type)
    {
        var invoke = type.GetMethod("Invoke")!;
        var parameters = string.Join(", ", invoke.GetParameters().Select(p => Of(p.ParameterType)));
        return invoke.ReturnType == typeof(void) ? $"function({parameters})" : $"function({parameters}): {Of(invoke.ReturnType)}";
    }
}
