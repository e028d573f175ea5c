/*
 * An enum with a gap: values 2 to 6 name nothing.
 */
namespace Ky.Scripting.Tests.Fixtures;

[LuaBind]
public enum TileType
{
    Floor,
    Wall,
    Water = 7,
}
