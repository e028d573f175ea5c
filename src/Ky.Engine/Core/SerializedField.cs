/*
 * Compiles a getter and a setter for a reflected field in the constructor, so that later reads and
 * writes through SerializedType's cached lists need no reflection.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Ky.Engine.Core;

/// <summary>One serialized field of a type, with accessors compiled once.</summary>
internal sealed class SerializedField
{
    internal SerializedField(FieldInfo field)
    {
        Field = field;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var typedField = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        Get = Expression.Lambda<Func<object, object?>>(Expression.Convert(typedField, typeof(object)), target).Compile();
        // The cast unboxes without numeric conversion: a boxed int for a float field throws
        // InvalidCastException.
        Set = Expression.Lambda<Action<object, object?>>(
            Expression.Assign(typedField, Expression.Convert(value, field.FieldType)), target, value).Compile();
    }

    internal FieldInfo Field { get; }

    internal string Name => Field.Name;

    internal Type FieldType => Field.FieldType;

    /// <summary>
    /// A value-type field comes back as a boxed copy; changing it leaves the target untouched.
    /// </summary>
    internal Func<object, object?> Get { get; }

    internal Action<object, object?> Set { get; }
}
