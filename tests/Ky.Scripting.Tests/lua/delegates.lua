-- profile: Full
local t = require("support.testing")
local T = {}

function T.lua_function_as_a_delegate_parameter()
    t.eq(Counter.Apply(function(v) return v * 10 end, 4), 40)
end

function T.delegate_results_are_converted()
    t.raises(function() Counter.Apply(function() return 1.5 end, 1) end, "Counter.Apply", "no integer representation")
    t.eq(Counter.Apply(function() return nil end, 1), 0, "nil is the default value")
    t.eq(Counter.PickTile(function() return TileType.Water end), TileType.Water)
    t.raises(function() Counter.PickTile(function() return 5 end) end, "Counter.PickTile", "5 is not a TileType (Floor 0, Wall 1, Water 7)")
end

function T.delegate_field_assigned_a_function()
    local c = Counter.New()
    local got
    c.onClick = function(s) got = s end
    c:Click("one")
    t.eq(got, "one")
    c.onClick = nil
    c:Click("two")
    t.eq(got, "one", "nil clears the field")
end

function T.delegate_field_combined_with_plus_and_minus()
    local c = Counter.New()
    local log = {}
    local first = function(s) log[#log + 1] = "first " .. s end
    local second = function(s) log[#log + 1] = "second " .. s end
    c.onClick = first
    c.onClick = c.onClick + second
    c:Click("a")
    c.onClick = c.onClick - first
    c:Click("b")
    t.eq(table.concat(log, ","), "first a,second a,second b")
end

function T.events_with_plus_and_minus()
    local c = Counter.New()
    local sum = 0
    local handler = function(v) sum = sum + v end
    c.Changed = c.Changed + handler
    t.eq(c.Listeners, 1)
    c:Raise(5)
    c:Raise(2)
    t.eq(sum, 7)
    c.Changed = c.Changed - handler
    t.eq(c.Listeners, 0, "the same function removes the handler")
    c:Raise(100)
    t.eq(sum, 7)
    t.raises(function() c.Changed = handler end, "changed with + and -")
end

function T.add_listener_style()
    local e = ClickEvent.New()
    local got = {}
    local listener = function(s) got[#got + 1] = s end
    e:AddListener(listener)
    e:Invoke("x")
    e:RemoveListener(listener)
    t.eq(e.Count, 0, "the same function gives an equal delegate")
    e:Invoke("y")
    t.eq(table.concat(got, ","), "x")
end

function T.delegates_can_be_called_from_lua()
    local c = Counter.New()
    local got
    c.onClick = function(s) got = s end
    local d = c.onClick
    d("called")
    t.eq(got, "called")
end

function T.bool_results_follow_lua_truth()
    t.eq(Counter.CountWhere(function() return 0 end, 3), 3, "0 is true")
    t.eq(Counter.CountWhere(function() return "" end, 3), 3, "a string is true")
    t.eq(Counter.CountWhere(function() return Counter.New() end, 3), 3, "an object is true")
    t.eq(Counter.CountWhere(function() return {} end, 3), 3, "a table is true")
    t.eq(Counter.CountWhere(function() return coroutine.create(print) end, 3), 3, "a coroutine is true")
    t.eq(Counter.CountWhere(function() return nil end, 3), 0, "nil is false")
    t.eq(Counter.CountWhere(function() end, 3), 0, "nothing is false")
    t.eq(Counter.CountWhere(function() return false, true end, 3), 0, "only the first result counts")
    t.eq(Counter.CountWhere(function(i) return i % 2 == 0 end, 5), 3)
end

function T.void_callbacks_ignore_what_they_return()
    local seen = {}
    local answers = { coroutine.create(print), io.stdout, Counter.New(), {}, 1.5 }
    Counter.Repeat(function(i)
        seen[#seen + 1] = i
        return answers[i + 1], answers[i + 1]
    end, #answers)
    t.eq(#seen, #answers, "every call ran")
    t.raises(function() Counter.Repeat(function() error("inside") end, 1) end, "inside")
end

return T
