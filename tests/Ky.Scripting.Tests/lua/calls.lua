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

return T
