local t = require("support.testing")
local T = {}

function T.arrays_are_views_from_0()
    local squares = Shelf.Squares(4)
    t.eq(type(squares), "userdata", "an array is not copied into a table")
    t.eq(squares[0], 0)
    t.eq(squares[3], 9)
    t.eq(squares.Count, 4)
    t.eq(squares.Length, 4)
    t.eq(#squares, 4)
    t.eq(squares[4], nil, "past the end reads nil")
    t.eq(squares[-1], nil, "before the start reads nil")
    t.eq(#Shelf.Empty(), 0)
end

function T.an_array_is_the_same_userdata_while_it_lives()
    local shelf = Shelf.New()
    t.truthy(rawequal(shelf.Numbers, shelf.Numbers), "no copy per read")
    shelf.Numbers[1] = 21
    t.eq(shelf.Numbers[1], 21, "a write reaches the C# array")
    t.eq(Shelf.SumArray(shelf.Numbers), 61, "the array goes back as itself")
end

function T.lists_read_nil_outside_and_have_a_length()
    local shelf = Shelf.New()
    local names = shelf.Names
    t.eq(#names, 3)
    t.eq(names.Count, 3)
    t.eq(names[0], "a")
    t.eq(names[2], "c")
    t.eq(names[3], nil, "list[Count] is nil")
    names[0] = "z"
    t.eq(shelf.Names[0], "z")
end

function T.writes_outside_name_the_index_and_count()
    local shelf = Shelf.New()
    t.raises(function() shelf.Names[3] = "d" end, "index 3 is out of range of List_String (Count 3)")
    t.raises(function() shelf.Numbers[-1] = 0 end, "index -1 is out of range of Int32[] (Count 3)")
    t.raises(function() shelf.Numbers[0] = "x" end, "bad value for [0]: integer (Int32) expected, got string \"x\"")
    t.raises(function() shelf.Fixed[0] = 1 end, "read-only")
    t.raises(function() return shelf.Numbers.Size end, "'Size' is not a member of Int32[]")
    t.raises(function() return shelf.Numbers[true] end, "an integer index expected")
end

function T.bound_lists_keep_their_methods()
    local shelf = Shelf.New()
    local counters = shelf.Counters
    t.eq(#counters, 2)
    t.eq(counters[1].Total, 2)
    t.eq(counters[2], nil)
    counters:Add(Counter.New(3))
    t.eq(#counters, 3)
    t.eq(counters[2].Total, 3)
    t.raises(function() counters[5] = Counter.New() end, "index 5 is out of range of List_Counter (Count 3)")
end

function T.ipairs_and_pairs_count_from_0()
    local seen = {}
    for i, v in ipairs(Shelf.Squares(3)) do seen[#seen + 1] = i .. "=" .. v end
    t.eq(table.concat(seen, " "), "0=0 1=1 2=4")
    seen = {}
    for i, v in pairs(Shelf.New().Names) do seen[#seen + 1] = i .. "=" .. v end
    t.eq(table.concat(seen, " "), "0=a 1=b 2=c")
    seen = {}
    for i, c in ipairs(Shelf.New().Counters) do seen[#seen + 1] = i .. "=" .. c.Total end
    t.eq(table.concat(seen, " "), "0=1 1=2")
    seen = {}
    for i, v in ipairs({ "x", "y" }) do seen[#seen + 1] = i .. "=" .. v end
    t.eq(table.concat(seen, " "), "1=x 2=y", "tables keep Lua's ipairs")
    for _ in ipairs(Shelf.Empty()) do error("an empty array has no elements") end
end

function T.sequences_convert_to_lists_and_arrays()
    t.eq(Shelf.JoinList({ "x", "y", "z" }), "x,y,z")
    t.eq(Shelf.JoinList({}), "")
    t.eq(Shelf.SumArray({ 1, 2, 3 }), 6)
    t.eq(Shelf.SumList({ 1, 2, 3 }), 6)
    t.eq(Shelf.SumReadOnly({ 4, 5 }), 9)
    t.eq(Shelf.SumEnumerable({ 6, 7 }), 13)
    local squares = Shelf.Squares(3)
    t.eq(Shelf.SumList(squares), 5, "an array where a list interface is taken")
    t.truthy(Shelf.IsSame(squares, squares), "passed as itself, not copied")
    t.eq(Shelf.JoinList(Shelf.New().Names), "a,b,c")
end

function T.element_errors_name_the_index()
    t.raises(function() Shelf.JoinList({ "x", {} }) end, "Shelf.JoinList", "bad argument #1 'parts[2]'", "string expected, got table")
    t.raises(function() Shelf.SumList({ 1, 2.5 }) end, "bad argument #1 'values[2]'", "2.5 has no integer representation")
    t.raises(function() Shelf.SumArray({ 1, "x" }) end, "bad argument #1 'values[2]'", "integer (Int32) expected")
    t.raises(function() Shelf.SumList(5) end, "bad argument #1 'values'", "table or list expected")
end

function T.a_table_chooses_the_list_overload()
    t.eq(Shelf.Write("f.txt", "hello"), "f.txt: text hello")
    t.eq(Shelf.Write("f.txt", { "one", "two" }), "f.txt: lines one|two")
    t.eq(Shelf.Write("f.txt", Shelf.New().Names), "f.txt: lines a|b|c")
end

return T
