using System.Reflection;

namespace Ky.Scripting.Binding;

/// <summary>
/// The Lua name of a type: the name of its <see cref="LuaBindAttribute"/>, or the type's own name;
/// a closed generic type adds its arguments with underscores (<c>Grid_TileType</c>).
/// </summary>
internal static class LuaNames
{
    public static string Of(Type type)
    {
        if (type.GetCustomAttribute<LuaBindAttribute>(false)?.Name is { } given)
            return given;
        if (!type.IsGenericType)
            return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0)
            name = name[..tick];
        return type.IsGenericTypeDefinition ? name : $"{name}_{string.Join("_", type.GetGenericArguments().Select(Of))}";
    }
}
