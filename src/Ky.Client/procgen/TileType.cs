using Ky.Scripting;
namespace Ky.ProcGen;

/// <summary>
/// The value of one map cell, written by the map generators and read by the Lua game code; the numbers
/// are part of the interface with Lua and never change.
/// </summary>
[LuaBind]
public enum TileType
{
    /// <summary>Nothing: the default of a fresh map grid and what is read outside a generator's map.</summary>
    Empty = 0,
    Wall = 1,
    /// <summary>A corridor; only Lua writes it.</summary>
    Hall = 2,
    Floor = 3,
    /// <summary>A connector between regions; the generator front turns it into <see cref="Floor"/>.</summary>
    Door = 4,
    /// <summary>A box placed on a box slot.</summary>
    Item = 5,
    StairsUp = 6,
    /// <summary>Written by Lua; in a dungeon grid it withdraws its cell from the box slots.</summary>
    StairsDown = 7,
}
