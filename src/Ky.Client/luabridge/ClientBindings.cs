using Ky.Engine.Assets;
using Ky.HotUpdate;
using Ky.PathFinding;
using Ky.ProcGen;
using Ky.Scripting;
using Ky.UI;

namespace Ky.LuaBridge;

/// <summary>
/// The client's types that Lua sees: every type of this assembly marked <see cref="LuaBindAttribute"/>, and
/// the closed generic types the game uses (which an attribute cannot name).
/// </summary>
public static class ClientBindings
{
    static readonly Type[] s_closedGenerics =
    [
        typeof(Grid<TileType>),
        typeof(Grid<MetaType>),
        // The tile map's data grid derives from it.
        typeof(Grid<Sprite>),
        // Paths and neighbour lists come back as lists of nodes; Lua reads their Count and cells by index from 0.
        typeof(List<Node>),
        // The package asset list that the version check hands to the resource facade.
        typeof(Dictionary<string, AssetConfig>),
        // The forms and headers of the request queue.
        typeof(Dictionary<string, string>),
        // The key and parameters of the localized labels live on their generic base.
        typeof(LocalizedTextComponent<Ky.Engine.UI.Text>),
        typeof(LocalizedTextComponent<CustomText>),
    ];

    /// <summary>The types to bind, generic ones first so that derived types (the dungeon grid) find their base bound.</summary>
    public static IReadOnlyList<Type> Types { get; } = [.. s_closedGenerics, .. LuaBindAttribute.TypesIn(typeof(ClientBindings).Assembly)];
}
