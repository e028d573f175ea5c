/*
 * Generates dungeon maps from Lua and checks their cells, their empty slots and their
 * repeatability. Scripts seed the bound Random before they call the generator, since the map
 * depends on that random sequence. Each test has its own host and Lua state, released in reverse
 * order before Dispose deletes the temporary folder.
 */
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.LuaBridge;

public sealed class ProcGenFromLuaTests : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-lua-procgen-").FullName;

    [Fact]
    public void LuaGeneratesAMapByNameAndReadsItsCellsAndSlots()
    {
        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_folder });
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);

        // The script counts walls and floors separately and ignores other values, so a cell of
        // another type would show up as a shortfall in the sum.
        var results = lua.DoString("""
            Random.InitState(7)
            local grid = DungeonGenerator.New():Generate(51, 51, "")
            local walls, floors = 0, 0
            for y = 0, grid.SizeY - 1 do
                for x = 0, grid.SizeX - 1 do
                    local cell = grid:GetItem(x, y)
                    if cell == TileType.Wall then walls = walls + 1 elseif cell == TileType.Floor then floors = floors + 1 end
                end
            end
            local slot = grid:RandomOneEmptySlot()
            return grid.SizeX, grid.SizeY, walls, floors, slot ~= nil and grid:GetItem(slot.x, slot.y) == TileType.Floor
            """, "procgen-test");

        Assert.Equal(51L, results[0]);
        Assert.Equal(51L, results[1]);
        // 51 × 51 is 2601 cells, and walls plus floors must reach exactly that.
        Assert.Equal(51L * 51, (long)results[2]! + (long)results[3]!);
        Assert.True((long)results[3]! > 0);
        // True needs both a slot that is not nil and a floor cell at its position.
        Assert.Equal(true, results[4]);
    }

    [Fact]
    public void TheSameSeedGivesTheSameMapFromLua()
    {
        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_folder });
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        // InitState stands inside the script, so the second run restarts the sequence instead of
        // continuing it. The 31 × 31 = 961 cells are joined into one string, which makes a single
        // differing cell fail the comparison.
        const string Map = """
            Random.InitState(42)
            local grid = DungeonGenerator.New():Generate(31, 31, "")
            local cells = {}
            for y = 0, 30 do for x = 0, 30 do cells[#cells + 1] = tostring(grid:GetItem(x, y)) end end
            return table.concat(cells)
            """;
        Assert.Equal(lua.DoString(Map, "first")[0], lua.DoString(Map, "second")[0]);
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);
}
