using Ky.Engine.Assets;
using Ky.Scripting;

namespace Ky.PathFinding;

/// <summary>
/// A world map's polygon set as a data object of a bundle, so that a set made by the content builder from
/// a terrain grid can be loaded by name and given to a <see cref="TiledMap"/>.
/// </summary>
[LuaBind]
public sealed class TiledPolygonsAsset : ScriptableObject
{
    /// <summary>The polygon set; null until the asset's data is read.</summary>
    public TiledPolygons? polygons;
}
