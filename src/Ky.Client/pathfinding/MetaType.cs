using Ky.Scripting;
namespace Ky.PathFinding;

/// <summary>The terrain kind of a path-grid cell, as stored in map data and read by Lua.</summary>
[LuaBind]
public enum MetaType
{
    /// <summary>Free land.</summary>
    None = 0,

    /// <summary>Not walkable.</summary>
    Block = 1,

    /// <summary>Sea: entered from land only at the cell of the visible boat.</summary>
    Sea = 2,
}
