namespace Ky.Scripting;

/// <summary>
/// Marks a client type to be bound into Lua, under its own name or the given one. A dotted name puts
/// the class table under nested tables: <c>[LuaBind("UI.Dialog")]</c> is <c>UI.Dialog</c> in Lua.
/// Engine types carry no attribute; they are listed in <see cref="Binding.EngineBindings"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class LuaBindAttribute : Attribute
{
    public LuaBindAttribute(string? name = null)
    {
        Name = name;
    }

    /// <summary>The Lua name, or null for the type's own name.</summary>
    public string? Name { get; }

    /// <summary>The types of <paramref name="assembly"/> that carry the attribute, in metadata order.</summary>
    public static IReadOnlyList<Type> TypesIn(System.Reflection.Assembly assembly) =>
        assembly.GetTypes().Where(t => t.IsDefined(typeof(LuaBindAttribute), false)).ToArray();
}
