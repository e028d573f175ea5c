-- What a state made without a profile (confined) still offers; what it shuts is pinned door by door in
-- LuaProfileTests.cs, where each door is also opened.
local t = require("support.testing")
local T = {}

function T.os_keeps_time_clock_date_and_difftime()
    local keys = {}
    for name in pairs(os) do keys[#keys + 1] = name end
    table.sort(keys)
    t.eq(table.concat(keys, " "), "clock date difftime time")
    local now = os.time()
    t.eq(math.type(now), "integer")
    t.eq(os.time({ year = 2024, month = 1, day = 2, hour = 12 }) - os.time({ year = 2024, month = 1, day = 1, hour = 12 }), 86400)
    t.eq(os.date("!%Y-%m-%d %H:%M:%S", 0), "1970-01-01 00:00:00")
    t.eq(os.date("!*t", 86400).day, 2)
    t.eq(os.difftime(now + 5, now), 5.0)
    t.eq(math.type(os.clock()), "float")
end

function T.debug_keeps_traceback_and_getinfo()
    local keys = {}
    for name in pairs(debug) do keys[#keys + 1] = name end
    table.sort(keys)
    t.eq(table.concat(keys, " "), "getinfo traceback")
    local function inner() return debug.traceback("here", 1) end
    local trace = inner()
    t.truthy(trace:find("^here\nstack traceback:"), "the traceback: " .. trace)
    t.truthy(trace:find("in local 'inner'", 1, true), "the frame: " .. trace)
    local info = debug.getinfo(1, "Sl")
    t.eq(debug.getinfo(1, "l").currentline, info.currentline + 1)
    t.truthy(info.short_src:find("confined.lua", 1, true), "the source: " .. info.short_src)
    t.eq(debug.getinfo(inner, "S").what, "Lua")
    t.eq(debug.getinfo(string.rep, "S").what, "C")
end

function T.require_finds_scripts_of_the_loader_and_nothing_on_disk()
    t.eq(require("support.testing"), t, "a script from the loader, loaded once")
    t.eq(#package.searchers, 2, "package.preload and the script loader")
    t.eq(package.path, "")
    t.eq(package.cpath, "")
    package.preload["made.here"] = function(name) return { name = name } end
    t.eq(require("made.here").name, "made.here")
    local message = t.raises(function() require("no.such.script") end, "module 'no.such.script' not found",
        "no script 'no.such.script' from the script loader")
    t.truthy(not message:find("no file", 1, true), "no file was looked for: " .. message)
end

function T.load_takes_text_in_every_mode_and_keeps_its_environment()
    t.eq(load("return 1 + 1")(), 2)
    t.eq(load("return 2", "as binary", "b")(), 2, "mode b still loads text")
    t.eq(load("return 3", "either", "bt")(), 3)
    t.eq(load("return x", "env", "t", { x = 4 })(), 4, "a given environment")
    -- A nil environment stays nil.
    t.raises(load("return x", "no env", "t", nil), "attempt to index a nil value (upvalue '_ENV')")
    local pieces = { "return ", "5" }
    local i = 0
    t.eq(load(function() i = i + 1 return pieces[i] end)(), 5, "a reader function")
    local chunk, message = load("return +", "=broken")
    t.eq(chunk, nil)
    t.truthy(message:find("^broken:1:"), "the syntax error: " .. message)
end

function T.string_dump_stays_but_its_chunk_does_not_load()
    local dumped = string.dump(function() return 1 end)
    t.eq(dumped:byte(1), 27, "a precompiled chunk")
    for _, mode in ipairs({ "b", "bt", "t" }) do
        local chunk, message = load(dumped, "dumped", mode)
        t.eq(chunk, nil, "mode " .. mode)
        t.truthy(message:find("attempt to load a binary chunk", 1, true), "mode " .. mode .. ": " .. message)
    end
end

function T.string_table_math_utf8_and_coroutine_are_whole()
    t.eq(("%d-%s"):format(7, "x"):rep(2, ","), "7-x,7-x")
    t.eq(("a,b,c"):gsub(",", ";"), "a;b;c")
    t.eq(string.pack("<i4", 258):byte(2), 1)
    local list = { 3, 1, 2 }
    table.sort(list)
    t.eq(table.concat(list, ""), "123")
    t.eq(table.unpack(table.move({ 1, 2, 3 }, 2, 3, 1)), 2)
    t.eq(math.floor(math.pi * 100), 314)
    t.eq(math.tointeger(3.0), 3)
    t.eq(utf8.len("héllo"), 5)
    t.eq(utf8.char(0x4E2D), "中")
    local co = coroutine.wrap(function(a) local b = coroutine.yield(a + 1) return b * 2 end)
    t.eq(co(1), 2)
    t.eq(co(5), 10)
    t.eq(coroutine.isyieldable(), false)
end

function T.the_file_and_machine_doors_are_gone()
    t.eq(io, nil)
    t.eq(package.loaded.io, nil)
    t.eq(dofile, nil)
    t.eq(loadfile, nil)
    t.eq(package.loadlib, nil)
    t.eq(package.searchpath, nil)
end

return T
