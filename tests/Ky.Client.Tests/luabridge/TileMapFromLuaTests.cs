/*
 * Builds a tile map wholly from Lua and then inspects it from C#. Two sprites are handed over as
 * globals, numbered by a tile sheet, and used to set one tile and paint another. The script's
 * results cover the ids, bounds and settings, while the C# part finds the created object by its
 * path and reads pixels of its texture.
 */
using Ky.Client.Tests.TileMap;
using Ky.Engine.Core;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;
using Ky.TileMap;

namespace Ky.Client.Tests.LuaBridge;

public sealed class TileMapFromLuaTests : IDisposable
{
    readonly ClientSession m_session = new();

    public void Dispose() => m_session.Dispose();

    [Fact]
    public void LuaNumbersSpritesBuildsAMapPaintsItAndHearsItsErrors()
    {
        var sprites = TileArt.Sheet(4, Color.red, Color.green);
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        lua.SetGlobal("floor", sprites[0]);
        lua.SetGlobal("wall", sprites[1]);

        // Ids start at 0 in the order of adding, so floor is 0 and wall is 1. Asking for 9 raises
        // an error, and select(2, ...) takes its message from pcall's results.
        var results = lua.DoString("""
            local sheet = TileSheet.New()
            local floorId, wallId = sheet:Add(floor), sheet:Add(wall)
            local missing = select(2, pcall(function() return sheet:Get(9) end))
            local go = GameObject.New("Map")
            local map = go:AddComponent(typeof(TileMapBehaviour))
            map.MeshSettings = TileMeshSettings.New(3, 2, 4, 1, MeshMode.SingleQuad)
            map:SetTile(0, 0, sheet:Get(wallId))
            map:PaintTile(2, 1, Color.blue)
            local chunk = map.transform:Find("Mesh@0,0"):GetComponent(typeof(TileMeshSingleQuadBehaviour))
            local grid = TileMeshSettings.New(3, 2, 4, 1, MeshMode.QuadGrid)
            return wallId, sheet:Lookup(floor.name), tostring(missing), map.TileCount, map:IsInBounds(2, 1),
                chunk.Settings.TilesX, grid:Equals(TileMeshSettings.New(3, 2, 4, 1, MeshMode.QuadGrid))
            """, "tilemap-test");

        Assert.Equal(1L, results[0]);
        Assert.Equal(0L, results[1]);
        Assert.Contains("9", (string)results[2]!);
        // TileCount is 1 because painting a colour does not count as setting a tile. The two
        // settings objects built separately are equal by value.
        Assert.Equal([1L, true, 3L, true], results[3..]);
        var map = GameObject.Find("/Map")!.GetComponent<TileMapBehaviour>()!;
        var texture = ((TileMeshSingleQuadBehaviour)map.ChunkManager.Chunk!).Texture!;
        Assert.Equal(Color.green, texture.GetPixel(0, 0));
        // With tiles of 4 pixels, tile (2,1) ends at x = 2 × 4 + 3 = 11 and y = 1 × 4 + 3 = 7, the
        // last pixel of the 12 by 8 texture.
        Assert.Equal(Color.blue, texture.GetPixel(11, 7));
    }
}
