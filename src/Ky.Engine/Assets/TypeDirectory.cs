using System.Collections.Concurrent;
using System.Reflection;

namespace Ky.Engine.Assets;

/// <summary>Finds component and data-object types by class name among the loaded assemblies.</summary>
public static class TypeDirectory
{
    static readonly ConcurrentDictionary<(string, Type), Type?> s_cache = new();
    // Each assembly's types by plain name and by full name, read once: a scene or template names many classes, and
    // reading every type of every assembly again for each took most of a cold start's first scene.
    static readonly ConcurrentDictionary<Assembly, ILookup<string, Type>> s_names = new();
    // The names of the assemblies each assembly references: only those that reference the base type's can declare a
    // type deriving from it, so the framework's thousands of types are never read for a component's name.
    static readonly ConcurrentDictionary<Assembly, HashSet<string>> s_references = new();

    /// <summary>
    /// The type named <paramref name="className"/> (plain or with its namespace) deriving from
    /// <paramref name="baseType"/>, or null. A plain name that several namespaces declare throws.
    /// </summary>
    public static Type? Find(string className, Type baseType)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(baseType);
        var found = s_cache.GetOrAdd((className, baseType), static key => Search(key.Item1, key.Item2));
        if (found is null)
            s_cache.TryRemove((className, baseType), out _); // an assembly may load later
        return found;
    }

    static Type? Search(string className, Type baseType)
    {
        var matches = new List<Type>();
        var baseAssembly = baseType.Assembly;
        var baseName = baseAssembly.GetName().Name ?? string.Empty;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || (assembly != baseAssembly && !ReferencesOf(assembly).Contains(baseName)))
                continue;
            foreach (var type in s_names.GetOrAdd(assembly, static a => NamesOf(LoadableTypes(a)))[className])
            {
                if (baseType.IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition)
                    matches.Add(type);
            }
        }
        var exact = matches.FirstOrDefault(t => t.FullName == className);
        if (exact is not null)
            return exact;
        if (matches.Count > 1)
            throw new AmbiguousMatchException($"The class name '{className}' is declared by {string.Join(", ", matches.Select(t => t.FullName))}; write it with its namespace.");
        return matches.FirstOrDefault();
    }

    static HashSet<string> ReferencesOf(Assembly assembly) =>
        s_references.GetOrAdd(assembly, static a => a.GetReferencedAssemblies().Select(static r => r.Name ?? string.Empty).ToHashSet(StringComparer.Ordinal));

    static ILookup<string, Type> NamesOf(IEnumerable<Type> types) =>
        types.SelectMany(static type => type.FullName is { } full && full != type.Name ? [(full, type), (type.Name, type)] : new[] { (type.Name, type) })
            .ToLookup(static entry => entry.Item1, static entry => entry.Item2, StringComparer.Ordinal);

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
