namespace Ky.Engine.Assets;

/// <summary>
/// The base of data objects: assets that hold only serialized fields (key data, sound settings, tile
/// sheets). They are made with <see cref="CreateInstance{T}"/> or loaded from bundles and built-in resources,
/// and copied by <see cref="Object.Instantiate{T}(T)"/> field by field. Main thread only.
/// </summary>
public abstract class ScriptableObject : Object
{
    public static T CreateInstance<T>() where T : ScriptableObject, new() => new() { RawName = string.Empty };

    /// <summary>Makes a data object of a type known only at run time (for example from content).</summary>
    public static ScriptableObject CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ScriptableObject).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete ScriptableObject type.", nameof(type));
        return (ScriptableObject)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"{type.FullName} cannot be made.", nameof(type)));
    }
}
