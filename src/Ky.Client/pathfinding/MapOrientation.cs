using Ky.Scripting;
namespace Ky.PathFinding;

/// <summary>The tile layout of a world map, as the map editor exports it.</summary>
[LuaBind]
public enum MapOrientation
{
    Orthogonal = 0,
    Isometric = 1,
    Staggered = 2,
    Hexagonal = 3,
}
