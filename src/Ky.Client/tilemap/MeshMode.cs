using Ky.Scripting;

namespace Ky.TileMap;

/// <summary>How a tile map chunk draws its tiles; the numbers are part of the interface with Lua.</summary>
[LuaBind]
public enum MeshMode
{
    /// <summary>One quad whose texture is painted tile by tile.</summary>
    SingleQuad = 0,

    /// <summary>One quad per tile, its texture coordinates pointing into the sprites' shared texture.</summary>
    QuadGrid = 1,
}
