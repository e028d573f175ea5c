using Ky.Engine.Assets;
using Ky.Scripting;

namespace Ky.PathFinding;

/// <summary>
/// A world map's terrain as a data object of a bundle: the kind of every cell and the polygon set of its
/// regions, as the content builder makes them from a terrain grid. A <see cref="TiledMap"/> whose
/// <see cref="TiledMap.terrain"/> refers to it takes both when it is created.
/// </summary>
[LuaBind]
public sealed class TiledPolygonsAsset : ScriptableObject
{
    /// <summary>The kind of cell (x, y) at index x + y × the set's width, the form of <see cref="TiledMap.nodes"/>.</summary>
    public MetaType[] nodes = [];

    /// <summary>The polygon set; null until the asset's data is read.</summary>
    public TiledPolygons? polygons;
}
