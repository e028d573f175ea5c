local t = require("support.testing")
local T = {}

function T.dropped_csharp_memory_starts_lua_collections()
    -- What C# allocated before is reported first, then a full collection: the Lua heap alone would
    -- not start another for a long while.
    local _ = Counter.New(0)
    collectgarbage()
    local weak = setmetatable({}, { __mode = "v" })
    weak[1] = Blob.New(1)
    t.eq(weak[1].Length, 1048576)
    for _ = 1, 64 do
        local dropped = Blob.New(1)
    end
    t.eq(weak[1], nil, "64 MB of dropped C# memory collected the first blob's userdata")
end

function T.small_objects_leave_the_collector_alone()
    -- The first new object reports what C# allocated before it (the binding itself); then a full collection.
    local _ = Counter.New(0)
    collectgarbage()
    local weak = setmetatable({}, { __mode = "v" })
    weak[1] = Counter.New(1)
    for i = 1, 100 do
        local dropped = Counter.New(i)
    end
    t.truthy(weak[1] ~= nil, "a hundred small objects start no collection")
end

function T.a_stopped_collector_stays_stopped()
    local _ = Counter.New(0)
    collectgarbage()
    collectgarbage("stop")
    local weak = setmetatable({}, { __mode = "v" })
    weak[1] = Blob.New(1)
    for _ = 1, 16 do
        local dropped = Blob.New(1)
    end
    local kept = weak[1] ~= nil
    collectgarbage("restart")
    t.truthy(kept, "no collection while the script keeps the collector stopped")
    t.eq(collectgarbage("isrunning"), true)
end

return T
