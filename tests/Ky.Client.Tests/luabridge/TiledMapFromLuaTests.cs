/*
 * Runs a tiled map from Lua: coordinate conversion, path finding with and without a boat, and tap
 * handling. The map is prepared in C# and passed to the script as a global. The script installs a
 * click handler and returns its findings, then C# presses and releases on a tile and reads the
 * recorded tap from the same Lua state.
 */
using Ky.Client.Tests.PathFinding;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.LuaBridge;
using Ky.PathFinding;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.LuaBridge;

public sealed class TiledMapFromLuaTests : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-lua-tiledmap-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void LuaConvertsCellsSailsWithTheBoatAndHearsTaps()
    {
        using var host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_folder });
        string[] rows = ["..~~..", "..~~.#"];
        // Fields first, then the object wakes, as scene data makes a map.
        var gameObject = new GameObject("map");
        // Adding a component to an active object would wake it at once, before its size and nodes
        // are set.
        gameObject.SetActive(false);
        var map = gameObject.AddComponent<TiledMap>();
        (map.NumTilesWide, map.NumTilesHigh, map.TileWidth, map.TileHeight) = (6, 2, 32, 16);
        map.nodes = Maps.Metas(rows);
        map.polygons = TiledPolygonsBuilder.FromTerrain(6, 2, map.nodes);
        gameObject.SetActive(true);
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);
        lua.SetGlobal("map", map);

        // The taps list is a global because the handler fills it after this script has returned
        // and a later script reads it.
        var results = lua.DoString("""
            taps = {}
            map.clickHandler = function(p) taps[#taps + 1] = string.format("%d,%d", p.x, p.y) end
            local rx, ry = map:GetPointByWorldPosition(map:GetWorldPositionByPoint(4, 1))
            local before = map:FindPath(Vector2.New(0, 0), Vector2.New(4, 0))
            map:UpdateBoatPosition(true, 2, 0)
            local path = map:FindPath(Vector2.New(0, 0), Vector2.New(4, 0))
            local cells = {}
            for i = 0, path.Count - 1 do
                cells[#cells + 1] = path[i].x .. "," .. path[i].y
            end
            return rx .. "," .. ry, before == nil, table.concat(cells, " "), map:PointIsValid(5, 1)
            """, "tiledmap-test");
        var world = map.GetWorldPositionByPoint(1, 0);
        map.Press(new Vector2(10f, 10f), world);
        // A press and a release at the same screen and world point count as one tap on tile (1,0).
        map.Release(new Vector2(10f, 10f), world);

        // The water in columns 2 and 3 bars the way, so the first search gives nil. With the boat
        // at (2,0) the path crosses them, leaving out the start as before. The # cell (5,1) is not
        // valid.
        Assert.Equal(["4,1", true, "1,0 2,0 3,0 4,0", false], results);
        Assert.Equal("1,0", lua.DoString("return taps[1]", "taps")[0]);
    }
}
