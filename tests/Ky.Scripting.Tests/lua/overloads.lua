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

function T.an_integer_out_of_an_overloads_range_chooses_another()
    t.eq(Mathf.Abs(-3), 3)
    t.eq(math.type(Mathf.Abs(-3)), "integer")
    t.eq(Mathf.Abs(-3000000000), 3000000000, "past Int32: the float overload")
    t.eq(Mathf.Clamp(3e9, 0, 10), 10)
    t.eq(Mathf.Clamp(3000000000, 0, 10), 10)
    t.eq(math.type(Mathf.Clamp(5, 0, 10)), "integer")
    t.eq(Chooser.Wide(7), "int 7")
    t.eq(Chooser.Wide(1 << 40), "long " .. (1 << 40))
end

function T.every_params_argument_is_looked_at()
    t.eq(Mathf.Max(1, 2.5, 3), 3)
    t.eq(math.type(Mathf.Max(1, 2.5, 3)), "float")
    t.eq(Mathf.Max(1, 5, 3), 5)
    t.eq(math.type(Mathf.Max(1, 5, 3)), "integer")
    t.eq(Mathf.Min(4, 2.5, 3), 2.5)
    t.eq(Chooser.Count(1, 2), "two 3", "the normal form before the params form")
    t.eq(Chooser.Count(1, 2, 3), "params 3")
    t.eq(Chooser.Count(), "params 0")
    t.raises(function() Chooser.Count(1, 2, 3.5) end, "Chooser.Count", "bad argument #3 'values'", "no integer representation")
    t.raises(function() Mathf.Max(1, 2, {}) end, "Mathf.Max", "no overload takes (1, 2, table)")
end

function T.nil_takes_the_default_in_overload_sets_as_in_single_methods()
    local color = Color.New(1, 0, 0, nil)
    t.eq(color.a, 1)
    t.eq(Color.New(1, 0, 0).a, 1)
    t.eq(Chooser.Pick(5, nil), "int 5")
    t.eq(Chooser.Pick("x", nil), "text x")
    t.eq(Chooser.Pick(5), "int 5")
    t.eq(Chooser.Pick(nil, "reference"), "reference ", "nil is null for a string parameter")
    t.eq(Counter.New():Greet(nil, 2), "hello world;hello world;")
    t.eq(Chooser.Maybe(nil), "no int", "nil fits a nullable better than a boolean")
    t.eq(Chooser.Maybe(3), "int 3")
    t.eq(Chooser.Maybe(true), "bool True")
end

function T.extra_arguments_are_ignored_by_single_methods_and_overload_sets_alike()
    t.eq(Counter.Twice(2, "extra", {}), 4)
    t.eq(Counter.New():Add(1, 2, 3), 3)
    t.eq(Mathf.Abs(-2, "extra"), 2)
    t.eq(Chooser.Pick(1, "tag", "extra"), "tag 1")
    t.eq(Counter.New(1):Describe(1, 2, 3), "two 1 2", "the overloads taking the most of them")
    t.raises(function() Counter.New():Describe(1, "x") end, "Counter.Describe", "bad argument #3 'b'")
end

function T.numeric_strings_are_numbers_and_numbers_strings_for_overload_sets_too()
    t.eq(Mathf.Abs("-5"), 5)
    t.eq(math.type(Mathf.Abs("-5")), "integer", "an integer string is an integer, as in Lua's arithmetic")
    t.eq(Mathf.Abs("-2.5"), 2.5)
    t.eq(Chooser.Pick("5"), "text 5", "a string parameter is a better fit for a string")
    t.eq(Chooser.Label(5), "string 5", "a number for a string parameter")
    t.eq(Counter.Echo(5), "5")
    t.raises(function() Mathf.Abs("five") end, "Mathf.Abs", 'no overload takes (string "five")')
    t.raises(function() Counter.Twice("five") end, "Counter.Twice", "bad argument #1 'x'")
end

function T.equality_between_two_types_is_false()
    local money, counter = Money.New(1), Counter.New()
    t.eq(money == counter, false)
    t.eq(counter == money, false)
    t.eq(Color.New(1, 0, 0) == Vector4.New(1, 0, 0, 1), false)
    t.eq(Vector4.New(1, 0, 0, 1) == Color.New(1, 0, 0), false)
    t.eq(money == Money.New(1), true, "the type's own == still answers")
    t.eq(Color.New(1, 0, 0) == Color.New(1, 0, 0), true)
end

return T
