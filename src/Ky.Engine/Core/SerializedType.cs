using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ky.Engine.Core;

/// <summary>
/// The serialized fields of a type: public instance fields and those marked <see cref="SerializeFieldAttribute"/>,
/// unless read-only, marked <see cref="NonSerializedAttribute"/>, or of a type that cannot be serialized
/// (delegates, dictionaries, classes not marked <see cref="SerializableAttribute"/>). Fields of the engine's
/// own bases are not included. Templates and <see cref="Object.Instantiate{T}(T)"/> use the same set.
/// </summary>
internal sealed class SerializedType
{
    static readonly ConcurrentDictionary<Type, SerializedType> s_cache = new();

    SerializedType(Type type)
    {
        var fields = new List<SerializedField>();
        // Bases first, so that fields come in declaration order from the most general type down.
        var chain = new Stack<Type>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
            chain.Push(t);
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSerialized(field))
                    fields.Add(new SerializedField(field));
            }
        }
        Fields = fields;
    }

    internal IReadOnlyList<SerializedField> Fields { get; }

    internal static SerializedType For(Type type) => s_cache.GetOrAdd(type, static t => new SerializedType(t));

    /// <summary>Whether values of this type are written by the serializer.</summary>
    internal static bool IsSerializable(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
            return true;
        if (typeof(Object).IsAssignableFrom(type))
            return true;
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRefLike)
            return false;
        if (type.IsArray)
            return type.GetArrayRank() == 1 && IsSerializable(type.GetElementType()!);
        if (IsList(type))
            return IsSerializable(type.GetGenericArguments()[0]);
        if (type.IsValueType)
            return Nullable.GetUnderlyingType(type) is null;
        return type.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(type) && !type.IsAbstract;
    }

    internal static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    static bool IsSerialized(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), false))
            return false;
        if (!field.IsPublic && !field.IsDefined(typeof(SerializeFieldAttribute), false))
            return false;
        return IsSerializable(field.FieldType);
    }

    static bool IsEngineBase(Type type) =>
        type == typeof(object) || type == typeof(Object) || type == typeof(Component) || type == typeof(Behaviour) || type == typeof(Transform);
}
