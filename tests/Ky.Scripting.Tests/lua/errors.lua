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
    local line
    local message = t.raises(function()
        Counter.Call(function() line = debug.getinfo(1, "l").currentline c:Throw("deep") end, nil)
    end, "Counter.Throw: deep")
    t.truthy(message:find("errors.lua:" .. line .. ": Counter.Throw: deep$"), "the inner error, unchanged: " .. message)
    t.eq(Counter.Call(function(x) return x * 2 end, 21), 42, "the same path works afterwards")
end

-- Ways a Lua function gets called from C#, each given the function that raises.
local crossings = {
    { "a LuaFunction called by C#", function(raise) Counter.Call(raise, nil) end },
    { "a delegate parameter", function(raise) Counter.Apply(function(v) raise() return v end, 1) end },
    { "a delegate field called from C#", function(raise)
        local c = Counter.New()
        c.onClick = function() raise() end
        c:Click("x")
    end },
    { "a delegate field called from Lua", function(raise)
        local c = Counter.New()
        c.onClick = function() raise() end
        local onClick = c.onClick
        onClick("x")
    end },
    { "a List.Sort comparison", function(raise) Wrapped.Sort({ 3, 1, 2 }, function(a, b) raise() return a - b end) end },
    { "a task", function(raise) Wrapped.RunAsTask(raise) end },
    { "two C# frames deep", function(raise) Counter.Call(function() Counter.Call(raise, nil) end, nil) end },
}

function T.a_lua_error_message_crosses_csharp_unchanged()
    for _, crossing in ipairs(crossings) do
        local name, cross = crossing[1], crossing[2]
        local expected
        local ok, message = pcall(cross, function()
            local here = debug.getinfo(1, "Sl") expected = here.short_src .. ":" .. here.currentline .. ": from lua" error("from lua")
        end)
        t.eq(ok, false, name)
        t.eq(message, expected, name)
        ok, message = pcall(cross, function() error("no position", 0) end)
        t.eq(message, "no position", name .. ", raised at level 0")
    end
end

function T.error_values_that_are_not_strings_cross_csharp_as_the_same_value()
    local values = { 42, 2.5, {}, Counter.New(), false, true }
    for _, crossing in ipairs(crossings) do
        local name, cross = crossing[1], crossing[2]
        for i = 1, #values do
            local value = values[i]
            local ok, raised = pcall(cross, function() error(value) end)
            t.eq(ok, false, name .. ": the call failed")
            t.truthy(rawequal(raised, value), name .. ": " .. tostring(value) .. " came back as " .. tostring(raised))
            t.eq(math.type(raised), math.type(value), name .. ": the number's subtype")
        end
    end
end

function T.a_failed_type_initializer_reports_its_cause()
    for _ = 1, 2 do
        local message = t.raises(function() return Unready.Level end, "Unready.Level: no settings loaded")
        t.truthy(not message:find("type initializer", 1, true), message)
    end
end

function T.the_state_goes_on_after_errors_crossed_csharp()
    for _, crossing in ipairs(crossings) do
        pcall(crossing[2], function() error({}) end)
    end
    t.eq(Counter.Call(function(x) return x + 1 end, 1), 2)
    local sorted = Wrapped.Sort({ 3, 1, 2 }, function(a, b) return a - b end)
    t.eq(#sorted, 3)
    t.eq(sorted[0] .. "," .. sorted[1] .. "," .. sorted[2], "1,2,3")
end

function T.delegate_errors_reach_the_caller()
    local message = t.raises(function() Counter.Apply(function(v) error("in delegate " .. v) end, 3) end, "in delegate 3")
    t.truthy(message:find("errors.lua:%d+: in delegate 3$"), "the delegate's own error: " .. message)
end

function T.a_recursion_through_csharp_ends_in_one_short_error()
    local function recurse(n) return Counter.Call(recurse, n + 1) end
    local message = t.raises(function() recurse(0) end, "stack overflow")
    -- Each bound call hands the error on as it is, so the frames do not pile up in the message.
    t.truthy(#message < 200, "the message stays short: " .. #message .. " characters")
    t.eq(message:find("Counter.Call: ", 1, true), nil)
    t.eq(Counter.Call(function(x) return x end, 1), 1, "the state goes on")
end

function T.a_chain_of_nested_calls_hands_the_error_back_as_it_was_raised()
    local function recurse(n)
        if n == 3 then error("bottom") end
        return Counter.Call(recurse, n + 1)
    end
    local ok, message = pcall(recurse, 0)
    t.eq(ok, false)
    t.truthy(message:find("^[^\n]*errors%.lua:%d+: bottom$"), "only the position Lua gave it: " .. message)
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
