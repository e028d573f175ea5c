using Ky.Engine.Assets;
using Ky.ProcGen;
using Ky.Scripting;

namespace Ky.TileMap;

/// <summary>The sprite of every cell of a tile map; a cell without a sprite holds null.</summary>
[LuaBind]
public sealed class TileMapData : Grid<Sprite?>
{
    /// <summary>Resizes the grid, keeping the sprites of the cells that old and new sizes share.</summary>
    /// <exception cref="ArgumentException">A size is less than 1.</exception>
    public void SetSize(int x, int y) => SetSize(x, y, null);
}
