-- Shuts the doors of the standard libraries that a state's profile keeps closed, before anything else
-- runs in it; the binding runtime then keeps the load found here. The argument says which stay open.
local open = ...
local load, select, pairs, remove = load, select, pairs, table.remove

-- Lists of what stays rather than of what goes, so that a newer Lua adds nothing unseen.
local function keep_only(library, names)
    for name in pairs(library) do
        if not names[name] then
            library[name] = nil
        end
    end
end

if not open.os then
    keep_only(os, { time = true, clock = true, date = true, difftime = true })
end

if not open.io then
    io = nil
    package.loaded.io = nil
end

if not open.debug then
    keep_only(debug, { traceback = true, getinfo = true })
end

-- The searchers Lua opens with: 1 package.preload, 2 Lua files, 3 C modules, 4 C modules by root name.
local searchers = package.searchers
if not open.native_modules then
    package.loadlib = nil
    package.cpath = ""
    remove(searchers, 4)
    remove(searchers, 3)
end
if not open.lua_files then
    dofile = nil
    loadfile = nil
    package.searchpath = nil
    package.path = ""
    remove(searchers, 2)
end

if not open.binary_chunks then
    -- Text only, whatever mode the caller asks for; an environment not given stays not given.
    function _G.load(chunk, name, _, ...)
        if select("#", ...) == 0 then
            return load(chunk, name, "t")
        end
        return load(chunk, name, "t", (...))
    end
end
