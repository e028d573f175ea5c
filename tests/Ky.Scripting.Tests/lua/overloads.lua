local t = require("support.testing")
local T = {}

function T.chosen_by_lua_type()
    local c = Counter.New(5)
    t.eq(c:Describe(3), "int 3")
    t.eq(c:Describe(2.5), "double 2.5")
    t.eq(c:Describe("x"), "string x")
    t.eq(c:Describe(true), "bool True")
    t.eq(c:Describe(c), "counter 5")
end

function T.chosen_by_count()
    local c = Counter.New()
    t.eq(c:Describe(1, 2), "two 1 2")
end

function T.no_fitting_overload_lists_the_arguments()
    local c = Counter.New()
    t.raises(function() c:Describe({}) end, "Counter.Describe", "no overload takes", "table")
end

function T.out_parameters_are_extra_results()
    local c = Counter.New()
    local ok, value = c:TryParse("42")
    t.eq(ok, true)
    t.eq(value, 42)
    ok, value = c:TryParse("nope")
    t.eq(ok, false)
    t.eq(value, 0)
end

function T.ref_parameters_are_passed_and_returned()
    local a, b = Counter.Swap(1, "n", 5)
    t.eq(a, 6)
    t.eq(b, "n5")
end

function T.params_arrays()
    t.eq(Counter.Sum(), 0)
    t.eq(Counter.Sum(1, 2, 3, 4), 10)
    t.eq(Counter.Join("-", "a", 1, true, nil), "a-1-True-null")
    t.raises(function() Counter.Sum(1, 2.5) end, "Counter.Sum", "has no integer representation")
end

function T.default_arguments()
    local c = Counter.New()
    t.eq(c:Greet(), "hello world;")
    t.eq(c:Greet("ky"), "hello ky;")
    t.eq(c:Greet("ky", 2), "hello ky;hello ky;")
    t.eq(c:Greet(nil, 2), "hello world;hello world;", "nil takes the default")
end

function T.operators()
    local a, b = Money.New(150), Money.New(100)
    t.eq((a + b).cents, 250)
    t.eq((a - b).cents, 50)
    t.eq((a * 3).cents, 450)
    t.eq((2 * a).cents, 300)
    t.eq((-a).cents, -150)
    t.truthy(a == Money.New(150), "==")
    t.truthy(a ~= b, "~=")
    t.truthy(b < a, "<")
end

function T.structs_are_copies_and_change_in_place()
    local a = Money.New(100)
    local b = a + Money.New(0)
    a:Double()
    t.eq(a.cents, 200, "a mutating method changes the value Lua holds")
    t.eq(b.cents, 100, "a copy is not affected")
    a.cents = 5
    t.eq(a.Text, "0.05")
end

return T
