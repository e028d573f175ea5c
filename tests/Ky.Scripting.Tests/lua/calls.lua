local t = require("support.testing")
local T = {}

function T.instance_method_with_integers()
    local c = Counter.New()
    t.eq(c:Add(2, 3), 5)
    t.eq(c:Add(10, -4), 6)
    t.eq(c.Total, 12, "the method changed the object")
end

function T.static_method()
    t.eq(Counter.Twice(21), 42)
end

function T.constructor_overloads()
    t.eq(Counter.New().Total, 0)
    t.eq(Counter.New(7).Total, 7)
end

function T.property_read_and_write()
    local c = Counter.New(3)
    t.eq(c.Value, 3, "read-only property")
    t.eq(c.Label, "counter")
    c.Label = "mine"
    t.eq(c.Label, "mine")
    t.raises(function() c.Value = 1 end, "cannot set 'Value' on Counter")
end

function T.fields_instance_static_readonly_and_const()
    local c = Counter.New()
    c.Total = 9
    t.eq(c.Total, 9)
    t.eq(c.Kind, "counter")
    t.raises(function() c.Kind = "x" end, "cannot set 'Kind'")
    t.eq(Counter.Limit, 100)
    Counter.Created = 4
    t.eq(Counter.Created, 4)
end

function T.indexer()
    local c = Counter.New()
    c[2] = 40
    t.eq(c[2], 40)
    t.eq(c[0], 0)
    t.raises(function() return c[9] end, "Counter.[]", "outside the bounds")
end

function T.unknown_members_are_errors()
    local c = Counter.New()
    t.raises(function() return c.Missing end, "'Missing' is not a member of Counter")
    t.raises(function() return Counter.Missing end, "'Missing' is not a member of Counter")
    t.raises(function() return Bytes.Nope end, "'Nope' is not a member of Bytes")
end

function T.method_called_with_dot_names_self()
    local c = Counter.New()
    t.raises(function() c.Add(1, 2) end, "Counter.Add", "bad self", "with ':'")
end

function T.objects_keep_identity()
    local c = Counter.New()
    local same = Counter.EchoAny(c)
    t.truthy(rawequal(c, same), "the same C# object is the same userdata")
    local seen = { [c] = "yes" }
    t.eq(seen[Counter.EchoAny(c)], "yes", "objects work as table keys")
end

function T.namespaced_names()
    local d = UI.Dialog.Open("hi")
    t.eq(d.Title, "hi")
    t.eq(tostring(typeof(UI.Dialog)), "Ky.Scripting.Tests.Fixtures.Dialog")
    t.eq(KyLib.Log.LoggerHelper.Format("x"), "[log] x")
end

function T.closed_generic_names()
    local g = Grid_TileType.New(3, 2)
    t.eq(g.Width, 3)
    g:Set(1, 1, TileType.Wall)
    t.eq(g:Get(1, 1), TileType.Wall)
    t.eq(g:Get(0, 0), TileType.Floor)
end

function T.enums_are_tables_of_integers()
    t.eq(TileType.Floor, 0)
    t.eq(TileType.Wall, 1)
    t.eq(TileType.Water, 7)
    t.eq(Counter.TakeTile(TileType.Water), 7)
    t.raises(function() return TileType.Lava end, "'Lava' is not a member of TileType")
end

function T.typeof_gives_the_type()
    t.eq(tostring(Counter.TypeName(typeof(Counter))), "Ky.Scripting.Tests.Fixtures.Counter")
    t.eq(tostring(Counter.TypeName(Counter)), "Ky.Scripting.Tests.Fixtures.Counter", "a class table stands for its type")
    t.raises(function() typeof({}) end, "typeof: a bound class expected")
end

function T.tostring_uses_ToString()
    t.eq(tostring(Money.New(250)), "$2.50")
end

function T.class_tables_take_new_functions()
    function Counter.Helper(x) return x + 1 end
    t.eq(Counter.Helper(1), 2)
end

function T.members_without_a_setter_refuse_assignment()
    local message = t.raises(function() Counter.Mode = "x" end, "cannot set 'Mode' on Counter: it is read-only")
    t.truthy(message:find("calls.lua:%d+: cannot set"), "the position is the assigning line: " .. message)
    t.eq(Counter.Mode, "test", "Lua still reads what C# has")
    t.raises(function() Counter.Limit = 1 end, "cannot set 'Limit' on Counter: it is read-only")
    t.raises(function() Counter.Twice = print end, "cannot set 'Twice' on Counter: it is a method")
    t.raises(function() Counter.New = nil end, "cannot set 'New' on Counter: it is a method")
    t.eq(Counter.Twice(2), 4, "the method is still there")
    t.raises(function() Time.frameCount = 99 end, "cannot set 'frameCount' on Time: it is read-only")
    t.raises(function() TileType.Wall = 5 end, "cannot set 'Wall' on TileType: it is read-only")
    t.eq(TileType.Wall, 1)
    Counter.Created = 3
    t.eq(Counter.Created, 3, "a member with a setter is still written")
end

function T.instance_members_without_a_setter_refuse_assignment()
    local c = Counter.New(2)
    t.raises(function() c.Value = 1 end, "cannot set 'Value' on Counter: it is read-only")
    t.raises(function() c.Kind = "x" end, "cannot set 'Kind' on Counter: it is read-only")
    t.raises(function() c.Add = print end, "cannot set 'Add' on Counter: it is a method")
    t.raises(function() c.Missing = 1 end, "cannot set 'Missing' on Counter: no such member")
    t.eq(c.Value, 2)
    t.eq(c:Add(1, 1), 2)
end

function T.new_names_on_a_class_table_stay_script_values()
    Counter.note = "mine"
    t.eq(Counter.note, "mine")
    Counter.note = "changed"
    t.eq(Counter.note, "changed", "a name a script added is its own to change")
    t.eq(rawget(Counter, "Twice"), nil, "bound members are not raw fields of the class table")
end

function T.pairs_over_a_class_table_lists_its_members_and_added_names()
    local tiles = {}
    for name, value in pairs(TileType) do tiles[#tiles + 1] = name .. "=" .. value end
    table.sort(tiles)
    t.eq(table.concat(tiles, ","), "Floor=0,Wall=1,Water=7")
    Counter.added = true
    local seen = {}
    for name in pairs(Counter) do seen[name] = true end
    t.truthy(seen.Twice and seen.New and seen.added, "methods, New and the added name")
end

function T.hidden_members_are_not_bound()
    t.raises(function() return Counter.Hidden end, "'Hidden' is not a member of Counter")
    local c = Counter.New()
    t.raises(function() return c.Secret end, "'Secret' is not a member of Counter")
    t.raises(function() c.Secret = 1 end, "cannot set 'Secret' on Counter: no such member")
    t.raises(function() return c.hiddenField end, "'hiddenField' is not a member of Counter")
    t.eq(Counter.Twice(1), 2, "the members beside them are bound")
end

return T
