local t = require("support.testing")
local T = {}

function T.plain_structs_have_no_finaliser()
    t.eq(getmetatable(Vector3.New(1, 2, 3)).__gc, nil, "Vector3")
    t.eq(getmetatable(Vector3.one + Vector3.one).__gc, nil, "an operator's result")
    t.eq(getmetatable(Money.New(1)).__gc, nil, "a bound struct of the tests")
    t.eq(getmetatable(Color.New(1, 0, 0, 1)).__gc, nil, "Color")
    t.truthy(getmetatable(Tag.New("a", 1)).__gc ~= nil, "a struct with a reference keeps its finaliser")
end

function T.plain_structs_read_and_change_in_their_userdata()
    local v = Vector3.New(1, 2, 3)
    local same = v
    v.x = 5
    t.eq(same.x, 5, "a field write changes the value Lua holds")
    v:Set(7, 8, 9)
    t.eq(same.y, 8, "a mutating method too")
    v:Normalize()
    t.near(v.magnitude, 1)
    local copy = v + Vector3.zero
    copy.x = 0
    t.truthy(v.x ~= 0, "a result is a value of its own")
    local m = Money.New(150)
    m:Double()
    t.eq(m.cents, 300)
end

function T.plain_structs_cross_to_csharp_and_back()
    local v = Vector3.New(1, 2, 3)
    local back = Counter.EchoAny(v)
    t.truthy(back == v, "equal after boxing in C#")
    t.eq(Counter.TypeOf(v), "Vector3")
    t.eq(tostring(Money.New(250)), "$2.50")
    t.near(Vector3.Distance(Vector3.zero, Vector3.New(3, 4, 0)), 5)
    t.eq(Vector3.New(1, 0, 0) - Vector3.New(1, 0, 0), Vector3.zero, "an overloaded operator")
    t.eq((-Money.New(5)).cents, -5, "the unary one")
end

function T.plain_structs_in_lists_and_arrays()
    local line = Shelf.Line(3)
    t.eq(line[2].x, 2)
    line[0] = Vector3.New(10, 0, 0)
    t.eq(Shelf.SumX(line), 13)
    t.eq(Shelf.SumX({ Vector3.New(1, 0, 0), Vector3.New(2, 0, 0) }), 3)
    t.raises(function() Shelf.SumX({ Vector3.one, Vector2.one }) end, "'points[2]'", "Vector3 expected, got Vector2")
end

function T.wrong_plain_structs_are_refused()
    t.raises(function() Vector3.Distance(Vector2.New(1, 0), Vector3.zero) end, "Vector3.Distance", "Vector3 expected, got Vector2")
    t.raises(function() Vector3.Normalize(Money.New(1)) end, "Vector3 expected, got Money")
    local v = Vector3.New(1, 2, 3)
    t.raises(function() v.Set(Vector2.one, 1, 2, 3) end, "bad self: Vector3 expected, got Vector2")
    t.raises(function() Money.New(1).cents = "x" end, "integer (Int32) expected")
end

function T.a_struct_with_one_constructor_also_makes_its_zero_value()
    t.eq(Vector3.New(), Vector3.zero)
    t.eq(Money.New().cents, 0)
    t.eq(Money.New(7).cents, 7)
    t.raises(function() Vector3.New(1) end, "Vector3.New", "bad argument #2 'y'", "got nil")
    t.eq(Tag.New().Name, nil, "a struct with a reference too")
end

function T.structs_with_references_keep_working()
    local tag = Tag.New("hero", 1)
    tag:Raise()
    t.eq(tag.Level, 2)
    t.eq(tostring(tag), "hero@2")
    t.eq(Counter.TypeOf(tag), "Tag")
end

return T
