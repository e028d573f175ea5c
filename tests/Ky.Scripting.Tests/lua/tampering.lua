-- profile: Full
-- Scripts that change the insides of bound functions: each gets a Lua error, and the process goes on.
local t = require("support.testing")
local T = {}

-- The C closure of a bound function: the function itself, or the one inside its Lua wrapper.
local function native(f)
    local _, inner = debug.getupvalue(f, 1)
    if type(inner) == "function" then return inner end
    return f
end

local function hostile_values()
    local _, key = debug.getupvalue(native(Counter.Twice), 1)
    return {
        "text", 1.5, true, {}, print, io.stdout, Counter.New(), a_light_userdata, coroutine.create(print),
        key + (1 << 32), key - (1 << 32), -1, key + 100000000, (key | 0xFFFFFFFF),
    }
end

function T.a_changed_upvalue_of_a_bound_function_is_a_lua_error()
    for i, value in ipairs(hostile_values()) do
        local f = native(Counter.Twice)
        local _, key = debug.getupvalue(f, 1)
        debug.setupvalue(f, 1, value)
        t.raises(function() return Counter.Twice(2) end, "upvalue was changed")
        debug.setupvalue(f, 1, key)
        t.eq(Counter.Twice(2), 4, "value " .. i .. ": the key put back, the function works again")
    end
end

function T.a_changed_upvalue_of_a_method_and_an_accessor_is_a_lua_error()
    local c = Counter.New(5)
    local add = native(c.Add)
    debug.setupvalue(add, 1, "text")
    t.raises(function() return c:Add(1, 2) end, "upvalue was changed")
    -- A property reader sits in the upvalues of the type's __index function.
    local index = getmetatable(c).__index
    local getters
    for i = 1, 8 do
        local name, value = debug.getupvalue(index, i)
        if name == "getters" then getters = value end
    end
    debug.setupvalue(getters.Value, 1, io.stdout)
    t.raises(function() return c.Value end, "upvalue was changed")
    t.eq(c.Total, 5, "other members still work")
end

function T.a_changed_upvalue_of_the_collector_does_nothing()
    local c = Counter.New(3)
    local gc = getmetatable(c).__gc
    for _, value in ipairs(hostile_values()) do
        debug.setupvalue(gc, 1, value)
        gc(c)
    end
    t.eq(c.Total, 3, "the object was not released")
end

function T.wrong_values_as_self_are_lua_errors()
    local c = Counter.New()
    local meta = getmetatable(c)
    for _, value in ipairs({ io.stdout, a_light_userdata, 1, "x", {}, Vector3.New(1, 2, 3) }) do
        t.raises(function() return c.Add(value, 1, 2) end, "bad self")
        t.raises(function() return meta.__index(value, "Value") end, "bad self")
        t.raises(function() meta.__newindex(value, "Label", "x") end, "bad self")
        t.eq(type(meta.__tostring(value)), "string")
    end
    t.raises(function() Counter.EchoAny(a_light_userdata) end, "a Lua light userdata cannot cross to C#")
end

return T
