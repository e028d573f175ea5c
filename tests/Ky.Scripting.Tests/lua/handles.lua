local t = require("support.testing")
local T = {}

function T.functions_kept_by_csharp_are_called_later()
    local calls = 0
    Keeper.Keep(function(x) calls = calls + 1 return x + 1 end)
    Keeper.Keep(function(x) calls = calls + 1 return x * 2 end)
    t.eq(Keeper.RunAll(10), 31)
    t.eq(calls, 2)
end

function T.kept_functions_survive_collection()
    Keeper.Keep(function(x) return x end)
    collectgarbage("collect")
    t.eq(Keeper.RunAll(5), 5)
end

function T.tables_kept_by_csharp_share_their_contents()
    local config = { speed = 3 }
    Keeper.KeepTable(config)
    t.eq(Keeper.Read("speed"), 3)
    Keeper.Write("name", "ky")
    t.eq(config.name, "ky", "C# writes reach the same table")
    Keeper.Write("speed", nil)
    t.eq(config.speed, nil, "null removes the key")
end

function T.disposed_handles_let_lua_collect()
    local weak = setmetatable({}, { __mode = "v" })
    do
        local f = function() end
        weak[1] = f
        Keeper.Keep(f)
    end
    collectgarbage("collect")
    t.truthy(weak[1] ~= nil, "kept while C# holds it")
    Keeper.Clear()
    collectgarbage("collect")
    t.eq(weak[1], nil, "released at once by Dispose")
end

return T
