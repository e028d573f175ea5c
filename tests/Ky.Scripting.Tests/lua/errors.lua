local t = require("support.testing")
local T = {}

function T.csharp_exception_names_the_member()
    local c = Counter.New()
    local message = t.raises(function() c:Throw("it broke") end, "Counter.Throw: it broke")
    t.truthy(message:find("errors.lua:%d+: Counter.Throw"), "the position is the calling line: " .. message)
end

function T.errors_of_property_field_and_indexer_access_name_the_member()
    local c = Counter.New()
    local message = t.raises(function() return Counter.Unset end, "Counter.Unset: nothing set")
    t.truthy(message:find("errors.lua:%d+: Counter.Unset"), "the position is the calling line: " .. message)
    t.raises(function() c[9] = 1 end, "Counter.[]", "outside the bounds")
    t.raises(function() c.Total = 1.5 end, "Counter.Total", "no integer representation")
    t.raises(function() c.Label = {} end, "Counter.Label", "string expected")
    t.raises(function() Counter.Created = "x" end, "Counter.Created", "integer (Int32) expected")
    t.eq(c:Add(1, 1), 2, "calls work afterwards")
end

function T.engine_exception_names_the_member()
    local go = GameObject.New("e")
    t.raises(function() go:AddComponent(Counter) end, "GameObject.AddComponent:")
end

function T.error_is_caught_by_pcall_and_the_state_goes_on()
    local c = Counter.New()
    local ok = pcall(c.Throw, c, "first")
    t.eq(ok, false)
    t.eq(c:Add(1, 1), 2, "calls work after an error")
end

function T.nested_error_inside_csharp_inside_lua_inside_csharp()
    local c = Counter.New()
    -- Lua -> Counter.Call (C#) -> this function (Lua) -> Counter.Throw (C#) throws.
    local message = t.raises(function()
        Counter.Call(function() c:Throw("deep") end, nil)
    end, "Counter.Call:", "Counter.Throw: deep")
    t.truthy(message:find("errors.lua"), "positions are kept: " .. message)
    t.eq(Counter.Call(function(x) return x * 2 end, 21), 42, "the same path works afterwards")
end

function T.lua_error_inside_csharp_callback_comes_back_as_lua_error()
    local message = t.raises(function()
        Counter.Call(function() error("from lua") end, nil)
    end, "Counter.Call:", "from lua")
    t.truthy(message:find("errors.lua:%d+: from lua"), message)
end

function T.error_objects_that_are_not_strings()
    local message = t.raises(function()
        Counter.Call(function() error({ code = 1 }) end, nil)
    end, "Counter.Call:", "error object is a table value")
    t.truthy(#message > 0)
end

function T.delegate_errors_reach_the_caller()
    t.raises(function() Counter.Apply(function(v) error("in delegate " .. v) end, 3) end, "Counter.Apply:", "in delegate 3")
end

function T.a_recursion_through_csharp_keeps_the_ends_of_its_chain()
    local function recurse(n) return Counter.Call(recurse, n + 1) end
    local message = t.raises(function() recurse(0) end, "nested calls left out", "stack overflow")
    t.truthy(#message < 1000, "the message stays short: " .. #message .. " characters")
    local _, shown = message:gsub("Counter.Call: ", "")
    t.eq(shown, 7, "the outermost call, three frames before the gap and three after")
    t.truthy(message:find("^[^\n]*errors.lua:%d+: Counter.Call: "), "the first frames keep their positions: " .. message)
    t.truthy(message:find("\n\t%.%.%. %(%d+ nested calls left out%) %.%.%.\n\t"), "one line says how many were left out: " .. message)
    t.eq(Counter.Call(function(x) return x end, 1), 1, "the state goes on")
end

function T.a_short_chain_of_nested_calls_is_kept_whole()
    local function recurse(n)
        if n == 3 then error("bottom") end
        return Counter.Call(recurse, n + 1)
    end
    local message = t.raises(function() recurse(0) end, "bottom")
    local _, shown = message:gsub("Counter.Call: ", "")
    t.eq(shown, 3)
    t.eq(message:find("left out", 1, true), nil)
end

function T.an_object_used_after_its_collection_says_so()
    local kept
    do
        local c = Counter.New()
        setmetatable({}, { __gc = function() kept = c end })
    end
    collectgarbage("collect")
    collectgarbage("collect")
    t.truthy(kept ~= nil, "the finalizer kept the object")
    local message = t.raises(function() kept:Add(1, 2) end, "Counter.Add", "a Counter that Lua already collected", "cannot be used once collected")
    t.eq(message:find("with ':'", 1, true), nil, "no advice about ':'")
    t.raises(function() Counter.New():Describe(kept) end, "a Counter that Lua already collected")
end

return T
