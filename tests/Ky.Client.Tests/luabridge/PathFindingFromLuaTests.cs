/*
 * Drives the A* grid and path search from Lua, with maps small enough to check by hand. Each test
 * makes a headless host on a temporary folder, then a Lua state with the engine and client types
 * bound. The using declarations release the state before the host, and Dispose removes the folder
 * afterwards.
 */
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.LuaBridge;

public sealed class PathFindingFromLuaTests : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-lua-pathfinding-").FullName;

    [Fact]
    public void LuaBuildsAGridFromRowsAndFindsAPathAroundTheWall()
    {
        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_folder });
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);

        // The metas are listed row by row in a Lua list counted from 1, while grid positions and
        // the path list count from 0. The # at x = 1 in the top row therefore becomes metas[2] and
        // blocks node (1,0).
        var results = lua.DoString("""
            local rows = { ".#..", ".#.#", "...." }
            local metas = {}
            for y = 1, #rows do
                for x = 1, #rows[y] do
                    metas[#metas + 1] = rows[y]:sub(x, x) == "#" and MetaType.Block or MetaType.None
                end
            end
            local grid = AStarGrid.New(4, #rows, metas)
            local path = AStar.FindPath(grid:GetNodeFromPosition(0, 0), grid:GetNodeFromPosition(2, 0), grid, false)
            local cells = {}
            for i = 0, path.Count - 1 do
                local node = path[i]
                cells[#cells + 1] = node.x .. "," .. node.y
            end
            return table.concat(cells, " "), grid:GetNodeFromPosition(1, 0).walkable
            """, "pathfinding-test");

        // Columns 1 and 3 are walled beside the goal, so the way runs down, along row 2 and up
        // again. The path leaves out the start (0,0) and includes the goal (2,0).
        Assert.Equal("0,1 0,2 1,2 2,2 2,1 2,0", results[0]);
        Assert.Equal(false, results[1]);
    }

    [Fact]
    public void LuaReadsTheNodesAsAViewAndWalksByDirection()
    {
        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_folder });
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);

        // Three metas are given for a grid of 3 by 2, and the cells without one come out walkable,
        // so just index 1 is blocked.
        var results = lua.DoString("""
            local grid = AStarGrid.New(3, 2, { MetaType.None, MetaType.Block, MetaType.None })
            local nodes = grid:GetNodes()
            local blocked = {}
            for i = 0, #nodes - 1 do
                if not nodes[i].walkable then blocked[#blocked + 1] = i end
            end
            local right = grid:GetUnwalkableNodeByDir(0, 0, AStarGrid.DirectionType.RIGHT)
            return rawequal(nodes, grid:GetNodes()), table.concat(blocked, " "), nodes[#nodes], right.x .. "," .. right.y,
                AStarGrid.DirectionType.RIGHTDOWN
            """, "nodes-test");

        // The view counts from 0, so nodes[#nodes] is one past the end and gives nil. Both
        // GetNodes calls answer the same Lua object, and the enum value arrives as the integer 8.
        Assert.Equal(new object?[] { true, "1", null, "1,0", 8L }, results);
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);
}
