/*
 * Turns a component type into a new, still unattached instance, checking the type and compiling
 * its constructor call on first use and reusing the cached delegate afterwards;
 * GameObject.AddComponent then attaches the result.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Ky.Engine.Core;

/// <summary>Makes components by type through a constructor compiled once per type.</summary>
internal static class ComponentFactory
{
    static readonly ConcurrentDictionary<Type, Func<Component>> s_makers = new();

    /// <summary>
    /// A type that Compile refuses throws out of GetOrAdd, so nothing is cached and the next
    /// attempt is checked again.
    /// </summary>
    internal static Component Create(Type type) => s_makers.GetOrAdd(type, Compile)();

    static Func<Component> Compile(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not a Component.", nameof(type));
        // An open Foo<> is refused here, while a closed Foo<int> passes.
        if (type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"{type.FullName} is abstract or generic and cannot be added as a component.", nameof(type));
        // NonPublic lets a class with a private or internal parameterless constructor work too.
        var constructor = type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{type.FullName} needs a constructor without parameters to be added as a component.", nameof(type));
        return Expression.Lambda<Func<Component>>(Expression.New(constructor)).Compile();
    }
}
