local t = require("support.testing")
local T = {}

function T.nil_and_null()
    t.eq(Counter.Echo(nil), nil)
    t.eq(Counter.Nothing(), nil)
    t.eq(Counter.TypeOf(nil), "null")
end

function T.integers_cross_every_integer_type()
    t.eq(Counter.TakeByte(255), 255)
    t.eq(Counter.TakeShort(-32768), -32768)
    t.eq(Counter.TakeUInt(4294967295), 4294967295)
    t.eq(Counter.TakeLong(math.maxinteger), math.maxinteger)
    t.eq(Counter.TakeByte(3.0), 3, "a float with an integer value is an integer")
    t.eq(math.type(Counter.Twice(2)), "integer")
end

function T.out_of_range_integers_name_the_parameter()
    t.raises(function() Counter.TakeByte(256) end, "Counter.TakeByte", "'value'", "256 is out of the range of Byte")
    t.raises(function() Counter.TakeByte(-1) end, "out of the range of Byte")
    t.raises(function() Counter.TakeShort(40000) end, "out of the range of Int16")
    t.raises(function() Counter.TakeUInt(-1) end, "out of the range of UInt32")
    t.raises(function() Counter.Twice(2 ^ 40) end, "out of the range of Int32")
end

function T.fractional_numbers_are_refused_for_integers()
    local c = Counter.New()
    t.raises(function() c:Add(1.5, 2) end, "Counter.Add", "bad argument #2 'a'", "1.5 has no integer representation")
    t.raises(function() c:Add(1, "x") end, "bad argument #3 'b'", "integer (Int32) expected", 'string "x"')
    t.raises(function() c:Add(1) end, "bad argument #3 'b'", "got nil")
end

function T.floats()
    t.near(Counter.TakeFloat(0.25), 0.25)
    t.eq(math.type(Counter.TakeFloat(1)), "float")
end

function T.numeric_strings_convert_as_lua_converts_them()
    t.eq(Counter.Twice("21"), 42)
    t.near(Counter.TakeFloat("0.5"), 0.5)
    t.raises(function() Counter.Twice("2.5") end, "Counter.Twice", "'x'")
end

function T.booleans()
    t.eq(Counter.Not(true), false)
    t.eq(Counter.Not(false), true)
    t.eq(Counter.Not(nil), true, "nil counts as false")
    t.raises(function() Counter.Not(1) end, "Counter.Not", "boolean expected")
end

function T.strings_are_utf8()
    local text = "héllo, 世界 ✓"
    t.eq(Counter.Echo(text), text)
    t.eq(#Counter.Echo("é"), 2, "two UTF-8 bytes")
end

function T.values_of_any_type()
    t.eq(Counter.TypeOf(1), "Int64")
    t.eq(Counter.TypeOf(1.5), "Double")
    t.eq(Counter.TypeOf("s"), "String")
    t.eq(Counter.TypeOf(true), "Boolean")
    t.eq(Counter.TypeOf({}), "LuaTable")
    t.eq(Counter.TypeOf(print), "LuaFunction")
    t.eq(Counter.EchoAny(7), 7)
end

function T.unsupported_values_are_refused()
    t.raises(function() Counter.EchoAny(coroutine.create(print)) end, "a Lua thread cannot cross to C#")
end

function T.dead_engine_objects_are_nil()
    local go = GameObject.New("doomed")
    t.truthy(rawequal(Counter.EchoAny(go), go), "alive, the same userdata")
    Object.DestroyImmediate(go)
    t.eq(Object.IsAlive(go), false)
    t.eq(Counter.EchoAny(go), nil, "a dead object crossing again is nil")
    t.raises(function() return go.name end, "GameObject.name", "destroyed")
end

function T.enum_arguments_must_be_members()
    t.eq(Counter.TakeTile(TileType.Water), 7)
    t.raises(function() Counter.TakeTile(2) end, "Counter.TakeTile", "'tile'", "2 is not a TileType (Floor 0, Wall 1, Water 7)")
    t.raises(function() Counter.TakeTile(2 ^ 32 + 1) end, "4294967297 is not a TileType")
    t.raises(function() Counter.TakeTile(math.maxinteger) end, math.maxinteger .. " is not a TileType")
    t.raises(function() Counter.TakeTile(1.5) end, "no integer representation (TileType expected)")
    local g = Grid_TileType.New(2, 2)
    t.raises(function() g:Set(0, 0, 2 ^ 32 + 1) end, "is not a TileType")
    t.eq(g:Get(0, 0), TileType.Floor, "nothing was stored")
end

function T.flags_enums_take_combinations_of_their_members()
    t.eq(Counter.TakeAccess(Access.Read | Access.Write), 3)
    t.eq(Counter.TakeAccess(0), 0)
    t.raises(function() Counter.TakeAccess(8) end, "8 is not a combination of Access's flags (None 0, Read 1, Write 2, Run 4)")
    t.raises(function() Counter.TakeAccess(2 ^ 32 + 1) end, "is not a combination of Access's flags")
end

function T.ulong_beyond_the_integers_is_a_float()
    t.eq(math.type(Counter.BeyondLong), "float")
    t.eq(Counter.BeyondLong, 2 ^ 63)
    t.eq(Counter.TakeULong(Counter.BeyondLong), 2 ^ 63, "and comes back")
    t.eq(Counter.MaxULong, 2 ^ 64, "the nearest float")
    t.eq(math.type(Counter.TakeULong(math.maxinteger)), "integer")
    t.raises(function() Counter.TakeULong(2 ^ 64) end, "out of the range of UInt64")
    t.raises(function() Counter.TakeULong(-1) end, "out of the range of UInt64")
end

function T.whole_floats_beyond_64_bits_are_out_of_range()
    t.raises(function() Counter.TakeLong(2 ^ 63) end, "9.223372036854776E+18 is out of the range of Int64")
    t.raises(function() Counter.TakeLong(-2 ^ 64) end, "is out of the range of Int64")
    t.raises(function() Counter.TakeLong(0.5) end, "0.5 has no integer representation")
end

function T.floats_beyond_float_range_are_refused()
    t.raises(function() Counter.TakeFloat(1e300) end, "Counter.TakeFloat", "'value'", "1E+300 is out of the range of Single")
    t.raises(function() Mathf.Sqrt(-1e39) end, "Mathf.Sqrt", "out of the range of Single")
    t.eq(Counter.TakeFloat(math.huge), math.huge, "infinity passes")
    local nan = Counter.TakeFloat(0 / 0)
    t.truthy(nan ~= nan, "nan passes")
    t.near(Mathf.Sqrt(1e30), 1e15, 1e9)
end

return T
